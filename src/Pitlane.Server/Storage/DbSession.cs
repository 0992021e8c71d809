using System.Data.Common;

namespace Pitlane.Server.Storage;

/// <summary>
/// One unit of work on one connection: inside <see cref="Database.WriteAsync{T}"/> it is a single
/// transaction that commits when the work returns, unless the work called <see cref="Rollback"/>.
/// Every value goes in as a parameter; SQL text is always a constant of the caller.
/// </summary>
public sealed class DbSession
{
    private readonly Func<string, DbCommand> _command;

    internal DbSession(SqlDialect dialect, Func<string, DbCommand> command)
    {
        Dialect = dialect;
        _command = command;
    }

    public SqlDialect Dialect { get; }

    /// <summary>Set by <see cref="Rollback"/>: the transaction is rolled back instead of committed.</summary>
    public bool RollbackRequested { get; private set; }

    /// <summary>Undo everything this unit of work wrote (a declined request changes nothing).</summary>
    public void Rollback() => RollbackRequested = true;

    // SQLite does its work synchronously anyway, so it is called synchronously: no task per statement.
    private bool Sync => Dialect == SqlDialect.Sqlite;

    public async Task<int> ExecAsync(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Prepare(sql, args);
        return Sync ? cmd.ExecuteNonQuery() : await cmd.ExecuteNonQueryAsync().ConfigureAwait(false);
    }

    public async Task<long?> LongAsync(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Prepare(sql, args);
        var value = Sync ? cmd.ExecuteScalar() : await cmd.ExecuteScalarAsync().ConfigureAwait(false);
        return value is null or DBNull ? null : Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture);
    }

    public async Task<string?> StringAsync(string sql, params (string Name, object? Value)[] args)
    {
        var cmd = Prepare(sql, args);
        var value = Sync ? cmd.ExecuteScalar() : await cmd.ExecuteScalarAsync().ConfigureAwait(false);
        return value is null or DBNull ? null : (string)value;
    }

    public async Task<T?> FirstAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
        where T : class
    {
        var cmd = Prepare(sql, args);
        if (Sync)
        {
            using var r = cmd.ExecuteReader();
            return r.Read() ? map(r) : null;
        }
        await using var reader = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        return await reader.ReadAsync().ConfigureAwait(false) ? map(reader) : null;
    }

    public async Task<List<T>> ListAsync<T>(string sql, Func<DbDataReader, T> map, params (string Name, object? Value)[] args)
    {
        var cmd = Prepare(sql, args);
        var list = new List<T>();
        if (Sync)
        {
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(map(r));
            return list;
        }
        await using var reader = await cmd.ExecuteReaderAsync().ConfigureAwait(false);
        while (await reader.ReadAsync().ConfigureAwait(false)) list.Add(map(reader));
        return list;
    }

    private DbCommand Prepare(string sql, (string Name, object? Value)[] args)
    {
        var cmd = _command(sql);
        var parameters = cmd.Parameters;
        if (parameters.Count == args.Length)
        {
            // A cached command called again: set the values on its parameters when the names line up.
            var same = true;
            for (var i = 0; i < args.Length && same; i++) same = parameters[i].ParameterName == args[i].Name;
            if (same)
            {
                for (var i = 0; i < args.Length; i++) parameters[i].Value = args[i].Value ?? DBNull.Value;
                return cmd;
            }
        }
        parameters.Clear();
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = name;
            p.Value = value ?? DBNull.Value;
            parameters.Add(p);
        }
        return cmd;
    }
}
