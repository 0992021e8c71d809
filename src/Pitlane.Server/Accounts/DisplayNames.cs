using System.Text;

namespace Pitlane.Server.Accounts;

/// <summary>
/// Display names: 3 to 25 letters, digits, spaces, '_' and '-', stored trimmed with single spaces;
/// unique ignoring case, accents and look-alikes.
/// </summary>
public static class DisplayNames
{
    public const int MinLength = 3;
    public const int MaxLength = 25;

    /// <summary>The form of <see cref="Key"/>; a stored key of a lower version is recomputed at start-up.</summary>
    public const long KeyVersion = 2;

    /// <summary>The name as it is checked and stored: trimmed, each run of white space one space.</summary>
    public static string Normalise(string name) => string.Join(' ', name.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));

    public static string? Problem(string name)
    {
        if (name.Length < MinLength || name.Length > MaxLength)
            return $"A display name has {MinLength} to {MaxLength} characters.";
        foreach (var c in name)
            if (!(char.IsLetter(c) || char.IsAsciiDigit(c) || c is ' ' or '_' or '-'))
                return "A display name may hold only letters, digits, spaces, '_' and '-'.";
        if (string.IsNullOrWhiteSpace(name)) return "A display name cannot be only spaces.";
        return null;
    }

    /// <summary>The key that uniqueness is checked on, so "Ann", "aNN" and "Аnn" (Cyrillic А) collide.</summary>
    public static string Key(string name) => Confusables.Key(name);
}
