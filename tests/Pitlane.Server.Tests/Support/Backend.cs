/*
 * Gives each caller a store of its own in two forms: command-line settings for a server node, and
 * a Database opened directly. Both forms point at the same store, so a test can read what a server
 * wrote. The factories choose the provider; the PostgreSQL one also creates the database before it
 * returns. Dispose the servers first and the backend last, because disposal deletes the store.
 */
using Npgsql;

namespace Pitlane.Server.Tests.Support;

/// <summary>
/// A fresh, empty store for one test: a SQLite file in a temporary directory, or a new PostgreSQL
/// database (dropped at the end) on the server named by PITLANE_TEST_POSTGRES.
/// </summary>
public abstract class Backend : IAsyncDisposable
{
    public abstract string[] StorageArgs { get; }

    public abstract ValueTask DisposeAsync();

    /// <summary>The store opened directly, without a server (its schema as the last server left it).</summary>
    public abstract Pitlane.Server.Storage.Database Open();

    public static Backend Sqlite() => new SqliteBackend();

    /// <summary>Skips the test without PITLANE_TEST_POSTGRES, but fails it under CI.</summary>
    public static async Task<Backend> PostgresAsync()
    {
        var cs = Environment.GetEnvironmentVariable("PITLANE_TEST_POSTGRES");
        if (string.IsNullOrWhiteSpace(cs))
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
                throw new InvalidOperationException("PITLANE_TEST_POSTGRES is not set, and CI requires the PostgreSQL tests to run.");
            // Skip.If throws here, so the code below runs only with a connection string, which is
            // why cs! holds.
            Skip.If(true, "PITLANE_TEST_POSTGRES is not set");
        }
        var backend = new PostgresBackend(cs!);
        await backend.CreateAsync();
        return backend;
    }

    private sealed class SqliteBackend : Backend
    {
        private readonly string _dir = Directory.CreateTempSubdirectory("pitlane-server-test-").FullName;

        public override string[] StorageArgs => ["--Storage:Provider=sqlite", $"--Storage:Path={Path.Combine(_dir, "server.db")}"];

        public override Pitlane.Server.Storage.Database Open() => new Pitlane.Server.Storage.SqliteDatabase(Path.Combine(_dir, "server.db"), 1);

        public override ValueTask DisposeAsync()
        {
            // Idle pooled connections keep server.db open, and on Windows an open file cannot be
            // deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            // A directory that cannot be deleted stays behind in the temporary folder rather than
            // failing a finished test.
            try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return ValueTask.CompletedTask;
        }
    }

    private sealed class PostgresBackend(string adminConnectionString) : Backend
    {
        /// <summary>
        /// The random part keeps runs that share one PostgreSQL server from meeting in the same
        /// database.
        /// </summary>
        private readonly string _database = "pitlane_test_" + Guid.NewGuid().ToString("N")[..16];

        public string ConnectionString => new NpgsqlConnectionStringBuilder(adminConnectionString) { Database = _database }.ConnectionString;

        public override string[] StorageArgs => ["--Storage:Provider=postgres", $"--Storage:ConnectionString={ConnectionString}"];

        public override Pitlane.Server.Storage.Database Open() => new Pitlane.Server.Storage.PostgresDatabase(ConnectionString);

        public async Task CreateAsync()
        {
            await using var conn = new NpgsqlConnection(adminConnectionString);
            await conn.OpenAsync();
            // A database name cannot be an SQL parameter. This one holds only lowercase letters,
            // digits and underscores, so quoting it is enough.
            await using var cmd = new NpgsqlCommand($"CREATE DATABASE \"{_database}\"", conn);
            await cmd.ExecuteNonQueryAsync();
        }

        public override async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await using var conn = new NpgsqlConnection(adminConnectionString);
            await conn.OpenAsync();
            // PostgreSQL refuses to drop a database that is in use; FORCE ends the remaining
            // sessions first. The connection is to the admin string's own database, since a
            // session cannot drop the one it is in.
            await using var cmd = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{_database}\" WITH (FORCE)", conn);
            await cmd.ExecuteNonQueryAsync();
        }
    }
}
