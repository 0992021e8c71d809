using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Units of work that run together keep their own outcome: commit, roll back or fail alone.</summary>
public abstract class StorageTests
{
    protected abstract Task<Backend> BackendAsync();

    [SkippableFact]
    public async Task Concurrent_units_commit_roll_back_or_fail_independently()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend);
        var db = server.Service<Database>();

        var units = Enumerable.Range(0, 300).Select(i => db.WriteAsync(async s =>
        {
            await s.ExecAsync("INSERT INTO analytics_events (player_id, name, params, client_time, received_at) VALUES (NULL, @n, '{}', NULL, 0)", ("@n", $"e{i}"));
            switch (i % 3)
            {
                case 1: s.Rollback(); break;
                case 2: throw new InvalidOperationException("unit " + i);
            }
            return i;
        })).ToArray();
        for (var i = 0; i < units.Length; i++)
        {
            if (i % 3 == 2) await Assert.ThrowsAsync<InvalidOperationException>(() => units[i]);
            else Assert.Equal(i, await units[i]);
        }

        var stored = await db.ReadAsync(s => s.ListAsync("SELECT name FROM analytics_events", r => r.GetString(0)));
        Assert.Equal(Enumerable.Range(0, 300).Where(i => i % 3 == 0).Select(i => $"e{i}").Order(), stored.Order());
    }
}

public sealed class SqliteStorageTests : StorageTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresStorageTests : StorageTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
