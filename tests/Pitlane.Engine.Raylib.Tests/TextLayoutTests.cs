/*
 * Checks line breaking with a made-up text measure, so the expected lines follow from character
 * counts and no font is needed.
 */
using Pitlane.Engine.Raylib.UI;

namespace Pitlane.Engine.Raylib.Tests;

public class TextLayoutTests
{
    // Every character 10 units wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// A line that fits exactly is kept: "three four" is 10 characters, so 100 units, and stays
    /// whole at width 100 but splits at 95. A word wider than the box gets its own line, and width
    /// 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("one two three four", 100f, new[] { "one two", "three four" })]
    [InlineData("one two three four", 95f, new[] { "one two", "three", "four" })]
    [InlineData("first\nsecond line here", 110f, new[] { "first", "second line", "here" })]
    [InlineData("unbreakableword ok", 50f, new[] { "unbreakableword", "ok" })]
    [InlineData("", 50f, new[] { "" })]
    [InlineData("no box to fit", 0f, new[] { "no box to fit" })]
    [InlineData("a\n\nb\n", 100f, new[] { "a", "", "b", "" })]
    [InlineData("\n", 100f, new[] { "", "" })]
    public void Lines_break_at_newlines_and_between_words_that_overflow(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextLayout.Wrap(text, width, Measure, lines);
        Assert.Equal(expected, lines);
    }

    [Theory]
    [InlineData("one", new[] { "one" })]
    [InlineData("", new[] { "" })]
    [InlineData("top\nmiddle line\n", new[] { "top", "middle line", "" })]
    public void Best_fit_lines_are_the_texts_own_lines(string text, string[] expected)
    {
        // The list starts with an old entry to show that SplitLines replaces the contents instead
        // of adding to them.
        var lines = new List<string> { "left over" };
        TextLayout.SplitLines(text, lines);
        Assert.Equal(expected, lines);
    }
}
