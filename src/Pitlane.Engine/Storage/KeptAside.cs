using System.Globalization;

namespace Pitlane.Engine;

/// <summary>
/// Moves a database file that cannot be read out of the way, with its SQLite journal files, so that a
/// fresh one can start in its place: the preferences store and the desktop's embedded server both use it.
/// </summary>
public static class KeptAside
{
    private static readonly string[] JournalSuffixes = ["-wal", "-shm"];

    /// <summary>Moves the file to <c>NAME.corrupt-STAMP</c> beside it and returns that path.</summary>
    public static string Move(string path) => Move(path, DateTimeOffset.UtcNow);

    /// <summary>
    /// As <see cref="Move(string)"/>, stamped with <paramref name="at"/>. A file kept aside earlier in the
    /// same second keeps its name: this one becomes <c>NAME.corrupt-STAMP-N</c>.
    /// </summary>
    public static string Move(string path, DateTimeOffset at)
    {
        var stamp = at.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; Taken(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
        // The journal files belong to the broken database; a fresh one must not replay them.
        foreach (var suffix in JournalSuffixes)
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    private static bool Taken(string target) => File.Exists(target) || JournalSuffixes.Any(s => File.Exists(target + s));
}
