/*
 * Pins the exact markup SvgWriter produces for a small drawing with one rectangle, one text and
 * one polyline.
 */
using Pitlane.Svg;

namespace Pitlane.Server.Tests;

public sealed class SvgWriterTests
{
    [Fact]
    public void Texts_and_titles_are_escaped_and_numbers_take_one_invariant_form()
    {
        // The inputs are chosen to show rounding to one decimal without a trailing zero: 50.26
        // gives 50.3, 3.04 gives 3, and 0.06 gives 0.1.
        var svg = new SvgWriter(100, 50.26, "class=\"chart\"")
            .Rect(1.24, 2, 3.04, 4, "fill=\"red\"", "<b> & \"c\"")
            .Text(0.06, 10, "a < b & c")
            .Polyline([(1, 2.54), (3.5, 4)], "fill=\"none\"")
            .ToString();

        Assert.StartsWith("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"100\" height=\"50.3\" viewBox=\"0 0 100 50.3\" class=\"chart\">", svg);
        Assert.Contains("<rect x=\"1.2\" y=\"2\" width=\"3\" height=\"4\" fill=\"red\"><title>&lt;b&gt; &amp; &quot;c&quot;</title></rect>", svg);
        Assert.Contains("<text x=\"0.1\" y=\"10\">a &lt; b &amp; c</text>", svg);
        // Each point is followed by a space, the last one too.
        Assert.Contains("<polyline fill=\"none\" points=\"1,2.5 3.5,4 \"/>", svg);
        Assert.EndsWith("</svg>\n", svg);
        Assert.DoesNotContain("<b>", svg);
    }
}
