namespace Pitlane.Server.Storage;

/// <summary>
/// The database file exists but is not a database SQLite can read (damaged, or another kind of
/// file). Nothing was written to it; what to do with it is the caller's decision.
/// </summary>
public sealed class DatabaseUnreadableException(string path, Exception inner)
    : Exception($"the database '{path}' cannot be read ({inner.Message.TrimEnd('.')})", inner)
{
    public string FilePath { get; } = path;
}
