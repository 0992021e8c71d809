using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Pitlane.Engine;

/// <summary>
/// One SQL statement prepared once on an open connection and run many times through the native
/// API: binding and stepping allocate nothing, unlike a command (which builds a reader per run).
/// Text is encoded into a buffer kept per parameter; SQLite copies bound text, so it may be reused.
/// </summary>
internal sealed class SqliteStatement : IDisposable
{
    private const int SqliteRow = 100;
    private const int SqliteDone = 101;

    private readonly sqlite3 _database;
    private readonly sqlite3_stmt _statement;
    private readonly byte[][] _textBuffers;

    public SqliteStatement(SqliteConnection connection, string sql, int parameterCount)
    {
        _database = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        var rc = raw.sqlite3_prepare_v2(_database, sql, out _statement);
        if (rc != raw.SQLITE_OK)
            throw new SqliteException($"cannot prepare '{sql}': {raw.sqlite3_errmsg(_database).utf8_to_string()}", rc);
        _textBuffers = new byte[parameterCount][];
        for (var i = 0; i < parameterCount; i++)
            _textBuffers[i] = new byte[64];
    }

    public void BindInt64(int index, long value) => raw.sqlite3_bind_int64(_statement, index, value);

    public void BindDouble(int index, double value) => raw.sqlite3_bind_double(_statement, index, value);

    public void BindNull(int index) => raw.sqlite3_bind_null(_statement, index);

    public void BindText(int index, string value)
    {
        ref var buffer = ref _textBuffers[index - 1];
        var needed = Encoding.UTF8.GetMaxByteCount(value.Length);
        if (buffer.Length < needed)
            buffer = new byte[Math.Max(needed, buffer.Length * 2)];
        var length = Encoding.UTF8.GetBytes(value, buffer);
        raw.sqlite3_bind_text(_statement, index, buffer.AsSpan(0, length));
    }

    /// <summary>Runs the statement to its end and readies it for the next run; the error text, or null.</summary>
    public string? Run()
    {
        int rc;
        do
            rc = raw.sqlite3_step(_statement);
        while (rc == SqliteRow);
        var error = rc == SqliteDone ? null : raw.sqlite3_errmsg(_database).utf8_to_string();
        raw.sqlite3_reset(_statement);
        raw.sqlite3_clear_bindings(_statement);
        return error;
    }

    public void Dispose() => _statement.Dispose();
}
