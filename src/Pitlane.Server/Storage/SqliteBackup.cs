using Microsoft.Data.Sqlite;

namespace Pitlane.Server.Storage;

/// <summary>
/// A consistent copy of a SQLite database while servers write to it: <c>VACUUM INTO</c> reads one
/// snapshot of the database (WAL readers never block the writer, nor it them) and writes it whole to a
/// new file, which is then a database of its own, ready to be put back in place of a lost one.
/// </summary>
public static class SqliteBackup
{
    /// <summary>Copies <paramref name="database"/> into <paramref name="target"/>, which must not exist yet.</summary>
    public static void Run(string database, string target)
    {
        if (!File.Exists(database)) throw new FileNotFoundException($"there is no database at {database}", database);
        if (File.Exists(target)) throw new IOException($"{target} exists already; a backup never overwrites a file");
        var connection = new SqliteConnectionStringBuilder { DataSource = database, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 30 }.ToString();
        using var c = new SqliteConnection(connection);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "VACUUM INTO @target";
        cmd.Parameters.AddWithValue("@target", Path.GetFullPath(target));
        cmd.ExecuteNonQuery();
        using var check = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        check.Open();
        using var integrity = check.CreateCommand();
        integrity.CommandText = "PRAGMA integrity_check";
        var answer = integrity.ExecuteScalar() as string;
        if (answer != "ok") throw new InvalidDataException($"the backup {target} failed its integrity check: {answer}");
    }
}
