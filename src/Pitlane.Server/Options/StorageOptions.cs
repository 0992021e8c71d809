namespace Pitlane.Server.Options;

/// <summary>Where the server keeps its data. SQLite by default; PostgreSQL for several nodes.</summary>
public sealed class StorageOptions
{
    public const string Section = "Storage";

    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Provider { get; set; } = "sqlite";

    /// <summary>
    /// SQLite database file; relative paths are taken from the working directory. Empty means
    /// server.db in the data directory (PITLANE_DATA_DIR, else $XDG_DATA_HOME/pitlane, else
    /// ~/.local/share/pitlane).
    /// </summary>
    public string Path { get; set; } = "";

    public string EffectivePath()
    {
        if (!string.IsNullOrWhiteSpace(Path)) return Path;
        var dir = Environment.GetEnvironmentVariable("PITLANE_DATA_DIR");
        if (string.IsNullOrEmpty(dir))
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            var root = string.IsNullOrEmpty(xdg)
                ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
                : xdg;
            dir = System.IO.Path.Combine(root, "pitlane");
        }
        return System.IO.Path.Combine(dir, "server.db");
    }

    /// <summary>Npgsql connection string when <see cref="Provider"/> is "postgres".</summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Open SQLite reader connections kept ready.</summary>
    public int SqliteReaders { get; set; } = Math.Max(8, Environment.ProcessorCount * 2);

    public bool IsPostgres => string.Equals(Provider, "postgres", StringComparison.OrdinalIgnoreCase)
        || string.Equals(Provider, "postgresql", StringComparison.OrdinalIgnoreCase);
}
