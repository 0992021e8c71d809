namespace Pitlane.Desktop;

/// <summary>Something the player must hear of on the first screen (a save that could not be read, say).</summary>
public sealed record StartupNotice(string Title, string Text)
{
    // File and folder are named apart: the text wraps between words, and a whole path is one long word.
    public static StartupNotice SaveKeptAside(string file, string copy) => new(
        "Your saved game could not be read",
        $"The file {Path.GetFileName(file)} in {Path.GetDirectoryName(file)} could not be read. "
        + $"It was kept as {Path.GetFileName(copy)} in the same folder. A new game was started.");

    public static StartupNotice ServerDatabaseKeptAside(string file, string copy) => new(
        "The game server's data could not be read",
        $"The file {Path.GetFileName(file)} in {Path.GetDirectoryName(file)} could not be read. "
        + $"It was kept as {Path.GetFileName(copy)} in the same folder. The game server started afresh, with new accounts and balances.");
}
