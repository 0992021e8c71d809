using System.Collections.Concurrent;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Pitlane.Server.Storage;

/// <summary>
/// SQLite in WAL mode: one writer connection behind an async lock (SQLite allows one writer at a time
/// anyway, and waiting on our lock is far cheaper than SQLite's busy-retry), plus a pool of reader
/// connections. Each connection keeps its prepared commands, so hot statements are compiled once.
/// Writes still start with BEGIN IMMEDIATE so that a second process on the same file stays safe.
/// </summary>
public sealed class SqliteDatabase : Database
{
    private readonly string _connectionString;
    private readonly SemaphoreSlim _writeLock = new(1, 1);
    private readonly SemaphoreSlim _readSlots;
    private readonly ConcurrentBag<PreparedConnection> _readers = [];
    private readonly PreparedConnection _writer;

    public SqliteDatabase(string path, int readers)
    {
        var full = System.IO.Path.GetFullPath(path);
        var dir = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();
        _readSlots = new SemaphoreSlim(Math.Max(1, readers));
        _writer = Open();
        using var wal = _writer.Connection.CreateCommand();
        wal.CommandText = "PRAGMA journal_mode=WAL;";
        wal.ExecuteNonQuery();
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work)
    {
        await _readSlots.WaitAsync().ConfigureAwait(false);
        var conn = _readers.TryTake(out var c) ? c : Open();
        try
        {
            return await work(new DbSession(SqlDialect.Sqlite, conn.Command)).ConfigureAwait(false);
        }
        finally
        {
            _readers.Add(conn);
            _readSlots.Release();
        }
    }

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        await _writeLock.WaitAsync().ConfigureAwait(false);
        try
        {
            _writer.Command("BEGIN IMMEDIATE").ExecuteNonQuery();
            var session = new DbSession(SqlDialect.Sqlite, _writer.Command);
            T result;
            try
            {
                result = await work(session).ConfigureAwait(false);
            }
            catch
            {
                _writer.Command("ROLLBACK").ExecuteNonQuery();
                throw;
            }
            _writer.Command(session.RollbackRequested ? "ROLLBACK" : "COMMIT").ExecuteNonQuery();
            return result;
        }
        finally
        {
            _writeLock.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        _writer.Dispose();
        while (_readers.TryTake(out var c)) c.Dispose();
        return ValueTask.CompletedTask;
    }

    private PreparedConnection Open()
    {
        var conn = new SqliteConnection(_connectionString);
        conn.Open();
        using var cmd = conn.CreateCommand();
        // NORMAL is durable against process crashes in WAL mode; only an OS crash can lose the last commits.
        cmd.CommandText = "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=30000;";
        cmd.ExecuteNonQuery();
        return new PreparedConnection(conn);
    }

    /// <summary>A connection with its own cache of compiled commands, keyed by SQL text.</summary>
    private sealed class PreparedConnection(SqliteConnection connection) : IDisposable
    {
        private readonly Dictionary<string, SqliteCommand> _commands = new(StringComparer.Ordinal);

        public SqliteConnection Connection { get; } = connection;

        public DbCommand Command(string sql)
        {
            if (!_commands.TryGetValue(sql, out var cmd))
            {
                cmd = Connection.CreateCommand();
                cmd.CommandText = sql;
                _commands[sql] = cmd;
            }
            return cmd;
        }

        public void Dispose()
        {
            foreach (var cmd in _commands.Values) cmd.Dispose();
            Connection.Dispose();
        }
    }
}
