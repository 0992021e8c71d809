/*
 * Checks the length of wallet passwords, turns them into self-describing hash strings and verifies
 * a password against such a string. Hash stores the iteration count and salt beside the key, and
 * Verify reads them back, so raising Iterations leaves older hashes verifiable.
 */
using System.Security.Cryptography;
using System.Text;

namespace Pitlane.Server.Wallet;

/// <summary>Owner passwords of the wallet stand-in: PBKDF2-SHA256 with a random salt, compared in fixed time.</summary>
public static class WalletPasswords
{
    public const int MinLength = 8;
    public const int MaxLength = 128;
    private const int Iterations = 100_000;

    /// <summary>
    /// Null means acceptable. Both bounds are inclusive: 7 characters are refused, 8 and 128 pass.
    /// </summary>
    public static string? Problem(string password) =>
        password.Length is < MinLength or > MaxLength ? $"A password has {MinLength} to {MaxLength} characters." : null;

    public static string Hash(string password)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, 32);
        // Base64 contains no '$', so splitting on it yields exactly the four parts Verify expects.
        return $"pbkdf2-sha256${Iterations}${Convert.ToBase64String(salt)}${Convert.ToBase64String(key)}";
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != "pbkdf2-sha256" || !int.TryParse(parts[1], out var iterations)) return false;
        var salt = Convert.FromBase64String(parts[2]);
        var expected = Convert.FromBase64String(parts[3]);
        // Recomputes with the stored count, salt and key length, not with the current constants.
        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(key, expected);
    }
}
