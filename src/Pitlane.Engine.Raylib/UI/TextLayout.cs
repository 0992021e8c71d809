namespace Pitlane.Engine.Raylib.UI;

/// <summary>Breaks a text into the lines it is drawn in: at its own line breaks, then between words where a line would be wider than the box.</summary>
public static class TextLayout
{
    public static void Wrap(string text, float maxWidth, Func<string, float> measure, List<string> into)
    {
        into.Clear();
        var start = 0;
        while (true)
        {
            var paragraph = NextParagraph(text, ref start, out var last);
            if (maxWidth <= 0f || measure(paragraph) <= maxWidth) into.Add(paragraph);
            else WrapParagraph(paragraph, maxWidth, measure, into);
            if (last) return;
        }
    }

    /// <summary>The text's own lines, split at '\n'.</summary>
    public static void SplitLines(string text, List<string> into)
    {
        into.Clear();
        var start = 0;
        while (true)
        {
            into.Add(NextParagraph(text, ref start, out var last));
            if (last) return;
        }
    }

    // A text without line breaks is its own single paragraph: no copy, which matters for texts that
    // change every frame (counters, timers).
    private static string NextParagraph(string text, ref int start, out bool last)
    {
        var end = text.IndexOf('\n', start);
        last = end < 0;
        if (last) end = text.Length;
        var paragraph = start == 0 && last ? text : text[start..end];
        start = end + 1;
        return paragraph;
    }

    private static void WrapParagraph(string paragraph, float maxWidth, Func<string, float> measure, List<string> into)
    {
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
