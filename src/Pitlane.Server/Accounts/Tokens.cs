/*
 * Makes random session secrets and ids; hashing is unsalted, so equal tokens give equal hashes and
 * a row can be found by hash.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pitlane.Server.Accounts;

/// <summary>Bearer tokens: 32 random bytes, base64url; only their SHA-256 is ever stored.</summary>
public static class Tokens
{
    public static string New() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string token) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    /// <summary>
    /// Version 7 ids begin with a timestamp, so later ones sort after earlier ones.
    /// </summary>
    public static string NewId() => Guid.CreateVersion7().ToString("N");

    private static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
