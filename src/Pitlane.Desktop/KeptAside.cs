using System.Globalization;

namespace Pitlane.Desktop;

/// <summary>Moves a file that cannot be read out of the way, with its SQLite journal files, so a fresh one can start in its place.</summary>
internal static class KeptAside
{
    /// <summary>Moves the file to <c>NAME.corrupt-STAMP</c> beside it and returns that path.</summary>
    public static string Move(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        File.Move(path, target);
        // The journal files belong to the broken database; a fresh one must not replay them.
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        }
        return target;
    }
}
