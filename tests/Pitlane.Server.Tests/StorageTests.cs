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

    /// <summary>A store from before the impression tokens joined the numbered migrations: at the previous
    /// version, with the tokens' table made beside the list (and its rows kept), or without it.</summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_store_from_before_the_ad_tokens_migration_upgrades_and_keeps_its_tokens(bool madeBesideTheList)
    {
        await using var backend = await BackendAsync();
        long latest;
        string playerId;
        await using (var first = await RunningServer.StartAsync(backend))
        {
            using var http = first.Client();
            playerId = (await Player.LoginAsync(http, "upgrader")).PlayerId;
            latest = (await first.Service<Database>().ReadAsync(s => s.LongAsync("SELECT MAX(version) FROM schema_version")))!.Value;
        }
        await using (var old = backend.Open())
        {
            await old.WriteAsync(async s =>
            {
                // Back to before the ad tokens: later migrations run again, and are written to allow it.
                await s.ExecAsync("DELETE FROM schema_version WHERE version >= @v", ("@v", (long)Schema.VersionCreating(old, "ad_impressions")));
                if (madeBesideTheList)
                    await s.ExecAsync("INSERT INTO ad_impressions (id, secret_hash, player_id, kind, placement, issued_at, expires_at, claimed_at) VALUES ('old-token', 'h', @p, 'rewarded', 'menu', 1, 2, NULL)", ("@p", playerId));
                else
                    await s.ExecAsync("DROP TABLE ad_impressions");
                return true;
            });
        }

        await using var second = await RunningServer.StartAsync(backend);
        var after = second.Service<Database>();
        Assert.Equal(latest, await after.ReadAsync(s => s.LongAsync("SELECT MAX(version) FROM schema_version")));
        Assert.Equal(madeBesideTheList ? 1 : 0, await after.ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ad_impressions")));
        using var http2 = second.Client();
        await AdViews.TokenAsync(await Player.LoginAsync(http2, "viewer"));
        Assert.Equal(madeBesideTheList ? 2 : 1, await after.ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ad_impressions")));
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
