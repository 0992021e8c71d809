using System.Net;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Wallet;

/// <summary>
/// Where the log-in page may send a token: loopback addresses (the desktop app's own listener) and the
/// addresses of the allow list, compared by scheme, exact host, port and normalised path (equal, or
/// below it on a segment boundary when <see cref="WalletOptions.AllowRedirectSubpaths"/> is set),
/// never as plain text; a path with an encoded slash or backslash is refused, as it may mean another
/// path to the receiving server. An address that already carries a parameter that any parser could
/// read as <c>response</c> is refused: the app would get two.
/// </summary>
public sealed class RedirectPolicy(IOptions<WalletOptions> options)
{
    public Uri? Allowed(string? redirectUrl)
    {
        if (string.IsNullOrEmpty(redirectUrl) || redirectUrl.Length > 2048) return null;
        if (!Uri.TryCreate(redirectUrl, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        if (uri.UserInfo.Length > 0 || uri.Fragment.Length > 0) return null;
        if (HasParameter(uri, "response")) return null;
        if (IsLoopback(uri)) return uri;
        var path = uri.AbsolutePath;
        if (path.Contains("%2f", StringComparison.OrdinalIgnoreCase) || path.Contains("%5c", StringComparison.OrdinalIgnoreCase)) return null;
        var subpaths = options.Value.AllowRedirectSubpaths;
        foreach (var allowed in options.Value.AllowedRedirects)
        {
            if (!Uri.TryCreate(allowed, UriKind.Absolute, out var p)) continue;
            if (p.Scheme != uri.Scheme || !string.Equals(p.Host, uri.Host, StringComparison.OrdinalIgnoreCase) || p.Port != uri.Port) continue;
            if (path == p.AbsolutePath || (subpaths && path.StartsWith(p.AbsolutePath.TrimEnd('/') + "/", StringComparison.Ordinal)))
                return uri;
        }
        return null;
    }

    /// <summary>
    /// Whether any query parameter's name reads as <paramref name="name"/> to some parser: split on
    /// "&amp;" and ";", decoded, and compared on its letters and digits alone (so "response[]",
    /// "response%00" and "response+" all count).
    /// </summary>
    public static bool HasParameter(Uri uri, string name) =>
        uri.Query.TrimStart('?').Split(['&', ';'], StringSplitOptions.RemoveEmptyEntries)
            .Any(p => string.Equals(Core(Uri.UnescapeDataString(p.Split('=', 2)[0].Replace('+', ' '))), name, StringComparison.OrdinalIgnoreCase));

    private static string Core(string name) => string.Concat(name.Where(char.IsAsciiLetterOrDigit));

    private static bool IsLoopback(Uri uri) =>
        string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
