using System.Net;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Wallet;

/// <summary>
/// Where the log-in page may send a token: loopback addresses (the desktop app's own listener) and the
/// prefixes of the allow list, compared by scheme, exact host, port and path, never as plain text.
/// An address that already carries a <c>response</c> parameter is refused: the app would get two.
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
        foreach (var prefix in options.Value.AllowedRedirects)
        {
            if (!Uri.TryCreate(prefix, UriKind.Absolute, out var p)) continue;
            if (p.Scheme == uri.Scheme && string.Equals(p.Host, uri.Host, StringComparison.OrdinalIgnoreCase) && p.Port == uri.Port
                && uri.AbsolutePath.StartsWith(p.AbsolutePath, StringComparison.Ordinal))
                return uri;
        }
        return null;
    }

    public static bool HasParameter(Uri uri, string name) =>
        uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Any(p => string.Equals(Uri.UnescapeDataString(p.Split('=', 2)[0].Replace('+', ' ')), name, StringComparison.OrdinalIgnoreCase));

    private static bool IsLoopback(Uri uri) =>
        string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)
        || (IPAddress.TryParse(uri.IdnHost.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip));
}
