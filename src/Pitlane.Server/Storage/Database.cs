namespace Pitlane.Server.Storage;

/// <summary>
/// The one storage abstraction of the server. Two dialects sit behind it (SQLite and PostgreSQL);
/// callers write portable SQL and read <see cref="DbSession.Dialect"/> only where the two differ.
/// </summary>
public abstract class Database : IAsyncDisposable
{
    public abstract SqlDialect Dialect { get; }

    /// <summary>Runs read-only work on a pooled connection, outside any write transaction.</summary>
    public abstract Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work);

    /// <summary>
    /// Runs work as one transaction. PostgreSQL work may run again after a serialization failure or a
    /// deadlock, so it must not have effects outside the database.
    /// </summary>
    public abstract Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work);

    public abstract ValueTask DisposeAsync();

    /// <summary>Column type for 64-bit integers in this dialect.</summary>
    public string BigInt => Dialect == SqlDialect.Postgres ? "BIGINT" : "INTEGER";

    /// <summary>
    /// Auto-numbered primary key column in this dialect. SQLite's rowid alias without AUTOINCREMENT:
    /// the tables that use it are append-only, so ids are never reused, and the sequence table is not
    /// written on every insert.
    /// </summary>
    public string AutoId => Dialect == SqlDialect.Postgres
        ? "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY"
        : "INTEGER PRIMARY KEY";

    /// <summary>Table option for tables looked up by a text key: SQLite then keeps one B-tree, not two.</summary>
    public string KeyedTable => Dialect == SqlDialect.Postgres ? "" : " WITHOUT ROWID";
}
