using System.Globalization;
using System.Security;
using System.Text;

namespace Pitlane.Svg;

/// <summary>
/// Writes one SVG document element by element: every number in the same invariant short form, every text
/// and title escaped. The attribute strings callers pass (colours, classes, anchors) are theirs, not data.
/// </summary>
public sealed class SvgWriter
{
    private readonly StringBuilder _sb = new();

    public SvgWriter(double width, double height, string attributes = "") =>
        _sb.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(width)}\" height=\"{N(height)}\" viewBox=\"0 0 {N(width)} {N(height)}\"{Attributes(attributes)}>\n");

    public SvgWriter Line(double x1, double y1, double x2, double y2, string attributes) =>
        Add($"<line x1=\"{N(x1)}\" y1=\"{N(y1)}\" x2=\"{N(x2)}\" y2=\"{N(y2)}\"{Attributes(attributes)}/>");

    /// <summary>A rectangle; with <paramref name="title"/>, one a reader's tooltip names.</summary>
    public SvgWriter Rect(double x, double y, double width, double height, string attributes, string? title = null) =>
        title is null
            ? Add($"<rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(width)}\" height=\"{N(height)}\"{Attributes(attributes)}/>")
            : Add($"<rect x=\"{N(x)}\" y=\"{N(y)}\" width=\"{N(width)}\" height=\"{N(height)}\"{Attributes(attributes)}><title>{Escape(title)}</title></rect>");

    public SvgWriter Circle(double cx, double cy, double r, string attributes) =>
        Add($"<circle cx=\"{N(cx)}\" cy=\"{N(cy)}\" r=\"{N(r)}\"{Attributes(attributes)}/>");

    public SvgWriter Text(double x, double y, string text, string attributes = "") =>
        Add($"<text x=\"{N(x)}\" y=\"{N(y)}\"{Attributes(attributes)}>{Escape(text)}</text>");

    public SvgWriter Polyline(IEnumerable<(double X, double Y)> points, string attributes)
    {
        _sb.Append("<polyline").Append(Attributes(attributes)).Append(" points=\"");
        foreach (var (x, y) in points) _sb.Append(N(x)).Append(',').Append(N(y)).Append(' ');
        return Add("\"/>");
    }

    /// <summary>Opens a group whose elements share <paramref name="title"/> as their tooltip.</summary>
    public SvgWriter BeginGroup(string? title = null) => Add(title is null ? "<g>" : $"<g><title>{Escape(title)}</title>");

    public SvgWriter EndGroup() => Add("</g>");

    /// <summary>The document, closed.</summary>
    public override string ToString() => _sb + "</svg>\n";

    /// <summary>A number as the documents write it: invariant, at most one decimal.</summary>
    public static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>Text made safe for an element's content or an attribute's value.</summary>
    public static string Escape(string text) => SecurityElement.Escape(text) ?? "";

    private static string Attributes(string attributes) => attributes.Length == 0 ? "" : " " + attributes;

    private SvgWriter Add(string element)
    {
        _sb.Append(element).Append('\n');
        return this;
    }
}
