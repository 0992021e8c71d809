using Npgsql;

namespace Pitlane.Server.Storage;

/// <summary>
/// PostgreSQL through a pooled Npgsql data source. Transactions run at READ COMMITTED; every balance
/// rule is a conditional UPDATE (re-checked by PostgreSQL on the locked row) or a unique key, so
/// concurrent nodes cannot both spend the same balance. Deadlocks and serialization failures retry.
/// </summary>
public sealed class PostgresDatabase : Database
{
    private const int MaxAttempts = 6;
    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0) builder.MaxAutoPrepare = 64;
        // The server keeps no state on a connection beyond its transaction (no SET, LISTEN, temporary
        // table or session lock), so a pooled connection needs no reset before its next use; an open
        // transaction is still rolled back when a connection goes back to the pool. A connection
        // string may say otherwise.
        if (!connectionString.Contains("No Reset On Close", StringComparison.OrdinalIgnoreCase) && !connectionString.Contains("NoResetOnClose", StringComparison.OrdinalIgnoreCase))
            builder.NoResetOnClose = true;
        _source = NpgsqlDataSource.Create(builder.ConnectionString);
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work)
    {
        await using var conn = await _source.OpenConnectionAsync().ConfigureAwait(false);
        var session = new DbSession(SqlDialect.Postgres, sql => new NpgsqlCommand(sql, conn));
        return await work(session).ConfigureAwait(false);
    }

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        for (var attempt = 1; ; attempt++)
        {
            await using var conn = await _source.OpenConnectionAsync().ConfigureAwait(false);
            await using var tx = await conn.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted).ConfigureAwait(false);
            try
            {
                var session = new DbSession(SqlDialect.Postgres, sql => new NpgsqlCommand(sql, conn, tx));
                var result = await work(session).ConfigureAwait(false);
                if (session.RollbackRequested) await tx.RollbackAsync().ConfigureAwait(false);
                else await tx.CommitAsync().ConfigureAwait(false);
                return result;
            }
            catch (PostgresException e) when (attempt < MaxAttempts && e.SqlState is "40001" or "40P01")
            {
                await Task.Delay(Random.Shared.Next(1, 5 * attempt)).ConfigureAwait(false);
            }
        }
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
