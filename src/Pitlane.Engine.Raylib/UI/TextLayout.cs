namespace Pitlane.Engine.Raylib.UI;

/// <summary>Breaks a text into the lines it is drawn in: at its own line breaks, then between words where a line would be wider than the box.</summary>
public static class TextLayout
{
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth)
            {
                into.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measure(candidate) > maxWidth)
                {
                    into.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            // A single word wider than the box stays whole on its own line.
            into.Add(line);
        }
    }
}
