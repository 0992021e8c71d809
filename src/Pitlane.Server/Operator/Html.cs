using System.Globalization;
using System.Net;
using System.Runtime.CompilerServices;
using System.Text;

namespace Pitlane.Server.Operator;

/// <summary>Text already made safe as HTML (markup this code wrote); every other value is escaped.</summary>
public readonly record struct Markup(string Value)
{
    public override string ToString() => Value;
}

/// <summary>
/// Builds a page from interpolated strings whose literal parts are markup and whose holes are
/// escaped, unless a hole is <see cref="Markup"/>. Escaping is the default, so a value from the
/// store (a display name, a reason) can never become markup by someone forgetting to encode it.
/// </summary>
public sealed class Html
{
    private readonly StringBuilder _sb = new(8192);

    public void Add([InterpolatedStringHandlerArgument("")] ref HtmlHandler text) { }

    public void Add(Markup markup) => _sb.Append(markup.Value);

    public Markup ToMarkup() => new(_sb.ToString());

    public override string ToString() => _sb.ToString();

    internal StringBuilder Builder => _sb;

    public static string Escape(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>A value for a URL's path segment or query value (then escaped again as HTML by the hole).</summary>
    public static string Url(string text) => Uri.EscapeDataString(text);

    /// <summary>One fragment built by the same rules.</summary>
    public static Markup Of(ref HtmlHandler text) => text.ToMarkup();
}

[InterpolatedStringHandler]
public ref struct HtmlHandler
{
    private readonly StringBuilder _sb;
    private readonly bool _own;

    public HtmlHandler(int literalLength, int formattedCount, Html html)
    {
        _sb = html.Builder;
        _own = false;
    }

    public HtmlHandler(int literalLength, int formattedCount)
    {
        _sb = new StringBuilder(literalLength + formattedCount * 16);
        _own = true;
    }

    public void AppendLiteral(string s) => _sb.Append(s);

    public void AppendFormatted(Markup markup) => _sb.Append(markup.Value);

    public void AppendFormatted(string? text) => _sb.Append(Html.Escape(text));

    public void AppendFormatted<T>(T value, string? format = null) => _sb.Append(Html.Escape(value switch
    {
        null => "",
        IFormattable f => f.ToString(format, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    }));

    internal Markup ToMarkup() => _own ? new Markup(_sb.ToString()) : new Markup("");
}
