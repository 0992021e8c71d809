using Pitlane.Svg;

namespace Pitlane.Server.Operator;

/// <summary>A bar chart as inline SVG: no script, no library, readable without a browser's help (each bar has a title).</summary>
public static class SvgChart
{
    public static Markup Bars(string title, IReadOnlyList<(string Label, long Value)> points, string colour)
    {
        const int width = 760, height = 220, left = 48, bottom = 28, top = 24;
        var max = Math.Max(1, points.Count == 0 ? 1 : points.Max(p => p.Value));
        var step = points.Count == 0 ? 0 : (double)(width - left - 8) / points.Count;
        var svg = new SvgWriter(width, height, $"class=\"chart\" role=\"img\" aria-label=\"{SvgWriter.Escape(title)}\"");
        svg.Text(left, 16, title, "class=\"chart-title\"");
        var plot = height - bottom - top;
        // Three grid lines with their values, so the bars can be read.
        for (var g = 0; g <= 2; g++)
        {
            var v = max * g / 2;
            var y = top + plot - plot * (double)v / max;
            svg.Line(left, y, width - 8, y, "class=\"grid\"");
            svg.Text(left - 6, y, v.ToString(System.Globalization.CultureInfo.InvariantCulture), "class=\"axis\" text-anchor=\"end\" dominant-baseline=\"middle\"");
        }
        var fill = $"fill=\"{SvgWriter.Escape(colour)}\"";
        for (var i = 0; i < points.Count; i++)
        {
            var (label, value) = points[i];
            var h = plot * (double)value / max;
            var x = left + i * step + step * 0.15;
            svg.Rect(x, top + plot - h, step * 0.7, h, fill, $"{label}: {value}");
            // A label under every few bars keeps them from overlapping.
            if (i % Math.Max(1, points.Count / 10) == 0 || i == points.Count - 1)
                svg.Text(x + step * 0.35, height - 10, label, "class=\"axis\" text-anchor=\"middle\"");
        }
        return new Markup(svg.ToString());
    }
}
