using System.Globalization;

namespace Pitlane.Server.Operator;

/// <summary>A bar chart as inline SVG: no script, no library, readable without a browser's help (each bar has a title).</summary>
public static class SvgChart
{
    public static Markup Bars(string title, IReadOnlyList<(string Label, long Value)> points, string colour)
    {
        const int width = 760, height = 220, left = 48, bottom = 28, top = 24;
        var max = Math.Max(1, points.Count == 0 ? 1 : points.Max(p => p.Value));
        var step = points.Count == 0 ? 0 : (double)(width - left - 8) / points.Count;
        var html = new Html();
        html.Add($"<svg class=\"chart\" role=\"img\" aria-label=\"{title}\" viewBox=\"0 0 {width} {height}\" width=\"{width}\" height=\"{height}\" xmlns=\"http://www.w3.org/2000/svg\">");
        html.Add($"<text x=\"{left}\" y=\"16\" class=\"chart-title\">{title}</text>");
        var plot = height - bottom - top;
        // Three grid lines with their values, so the bars can be read.
        for (var g = 0; g <= 2; g++)
        {
            var v = max * g / 2;
            var y = F(top + plot - plot * (double)v / max);
            html.Add($"<line x1=\"{left}\" x2=\"{width - 8}\" y1=\"{y}\" y2=\"{y}\" class=\"grid\"/><text x=\"{left - 6}\" y=\"{y}\" class=\"axis\" text-anchor=\"end\" dominant-baseline=\"middle\">{v}</text>");
        }
        for (var i = 0; i < points.Count; i++)
        {
            var (label, value) = points[i];
            var h = plot * (double)value / max;
            var x = left + i * step + step * 0.15;
            html.Add($"<rect x=\"{F(x)}\" y=\"{F(top + plot - h)}\" width=\"{F(step * 0.7)}\" height=\"{F(h)}\" fill=\"{colour}\"><title>{label}: {value}</title></rect>");
            // A label under every few bars keeps them from overlapping.
            if (i % Math.Max(1, points.Count / 10) == 0 || i == points.Count - 1)
                html.Add($"<text x=\"{F(x + step * 0.35)}\" y=\"{height - 10}\" class=\"axis\" text-anchor=\"middle\">{label}</text>");
        }
        html.Add($"</svg>");
        return html.ToMarkup();
    }

    private static string F(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
}
