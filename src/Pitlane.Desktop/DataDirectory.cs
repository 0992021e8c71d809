/*
 * Resolve picks the data path without creating it, and ResolveAndCreate feeds it the process
 * environment and user profile, then creates the directory.
 */
namespace Pitlane.Desktop;

/// <summary>Where local data lives: --data-dir, else PITLANE_DATA_DIR, else $XDG_DATA_HOME/pitlane, else ~/.local/share/pitlane.</summary>
public static class DataDirectory
{
    public static string Resolve(string? commandLine, Func<string, string?> environment, string homeDirectory)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return Path.GetFullPath(commandLine);
        // An empty variable counts as unset; a relative value is taken from the current directory.
        if (environment("PITLANE_DATA_DIR") is { Length: > 0 } fromEnv) return Path.GetFullPath(fromEnv);
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (environment("XDG_DATA_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "pitlane");
        return Path.Combine(homeDirectory, ".local", "share", "pitlane");
    }

    public static string ResolveAndCreate(string? commandLine)
    {
        var dir = Resolve(commandLine, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        // Does nothing when the directory already exists, so repeated starts are fine.
        Directory.CreateDirectory(dir);
        return dir;
    }
}
