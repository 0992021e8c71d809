using System.Security.Cryptography;
using System.Text;

namespace Pitlane.Server.Accounts;

/// <summary>Bearer tokens: 32 random bytes, base64url; only their SHA-256 is ever stored.</summary>
public static class Tokens
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) => Hash(token.AsSpan());

    /// <summary>The hash of a token as it stands in a request (a bearer token is at most a few hundred bytes).</summary>
    public static string Hash(ReadOnlySpan<char> token)
    {
        var most = Encoding.UTF8.GetMaxByteCount(token.Length);
        Span<byte> utf8 = most <= 1024 ? stackalloc byte[most] : new byte[most];
        var length = Encoding.UTF8.GetBytes(token, utf8);
        Span<byte> digest = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(utf8[..length], digest);
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>
    /// Version 7 ids begin with a timestamp, so later ones sort after earlier ones.
    /// </summary>
    public static string NewId() => Guid.CreateVersion7().ToString("N");

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
