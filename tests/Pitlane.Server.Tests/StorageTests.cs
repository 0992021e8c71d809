/*
 * Tests the store beneath the server: many write units running at once, and upgrades of databases
 * left at an earlier schema version. The upgrade tests open the backend directly, migrate to just
 * before one version, insert old-style rows, dispose that handle and then start a server, whose
 * start brings the schema up to date. They then use the upgraded store through ordinary player
 * calls as well as SQL. Subclasses supply SQLite or PostgreSQL, so SQL written here must suit both
 * or branch on the dialect.
 */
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

        // The remainder by 3 picks the outcome: 0 commits, 1 rolls back, 2 throws. ToArray starts
        // all 300 units before any is awaited; a lazy sequence would start each one only when
        // reached, and would start it anew on every pass.
        var units = Enumerable.Range(0, 300).Select(i => db.WriteAsync(async s =>
        {
            // The insert comes before the outcome is chosen, so units that roll back or throw have
            // a row to undo.
            await s.ExecAsync("INSERT INTO analytics_events (player_id, name, params, client_time, received_at) VALUES (NULL, @n, '{}', NULL, 0)", ("@n", $"e{i}"));
            switch (i % 3)
            {
                // Rolling back is not an error to the caller: the unit still returns its number,
                // and only the missing row shows the difference.
                case 1: s.Rollback(); break;
                case 2: throw new InvalidOperationException("unit " + i);
            }
            return i;
        })).ToArray();
        for (var i = 0; i < units.Length; i++)
        {
            // Each task is awaited by itself, so a result or exception delivered to the wrong unit
            // shows up as a wrong number or a wrong outcome.
            if (i % 3 == 2) await Assert.ThrowsAsync<InvalidOperationException>(() => units[i]);
            else Assert.Equal(i, await units[i]);
        }

        var stored = await db.ReadAsync(s => s.ListAsync("SELECT name FROM analytics_events", r => r.GetString(0)));
        // The 100 names e0, e3 up to e297 must remain. The query sets no order, so both sides are
        // sorted in the same way before comparing.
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
        const string playerId = "old-player";
        await using (var old = backend.Open())
        {
            // Stops one version short, so the ad tokens migration is the first one the server's
            // start still has to apply.
            await Schema.MigrateAsync(old, Schema.AdTokensVersion - 1);
            // Taken while the old store is open and compared later with the highest version
            // recorded, so the test needs no change when migrations are added.
            latest = Schema.LatestVersion(old);
            await old.WriteAsync(async s =>
            {
                // The player must exist before the token row, whose player_id refers to it.
                await s.ExecAsync("INSERT INTO players (id, custom_id, created_at) VALUES (@p, 'upgrader', 0)", ("@p", playerId));
                if (madeBesideTheList)
                {
                    // What the older code made beside the numbered list.
                    await s.ExecAsync($"CREATE TABLE ad_impressions (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), kind TEXT NOT NULL, placement TEXT NOT NULL, issued_at {old.BigInt} NOT NULL, expires_at {old.BigInt} NOT NULL, claimed_at {old.BigInt} NULL)");
                    await s.ExecAsync("INSERT INTO ad_impressions (id, secret_hash, player_id, kind, placement, issued_at, expires_at, claimed_at) VALUES ('old-token', 'h', @p, 'rewarded', 'menu', 1, 2, NULL)", ("@p", playerId));
                }
                return true;
            });
        }

        await using var second = await RunningServer.StartAsync(backend);
        var after = second.Service<Database>();
        Assert.Equal(latest, await after.ReadAsync(s => s.LongAsync("SELECT MAX(version) FROM schema_version")));
        // A table that already existed must survive with its one row, and otherwise the migration
        // creates an empty one.
        Assert.Equal(madeBesideTheList ? 1 : 0, await after.ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ad_impressions")));
        using var http2 = second.Client();
        // Issuing a token through the server shows that the table is usable on either path: the
        // count goes from 1 to 2, or from 0 to 1.
        await AdViews.TokenAsync(await Player.LoginAsync(http2, "viewer"));
        Assert.Equal(madeBesideTheList ? 2 : 1, await after.ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ad_impressions")));
    }

    /// <summary>A store from before sessions ended by their account's generation: its sessions stay
    /// valid, end one by one or all together as before, and the rows of ended ones are cleaned up.</summary>
    [SkippableFact]
    public async Task Sessions_from_before_the_session_generations_stay_valid_and_end_as_before()
    {
        await using var backend = await BackendAsync();
        const string playerId = "old-player";
        string[] tokens = ["old-token-a", "old-token-b", "old-token-c"];
        await using (var old = backend.Open())
        {
            // Leaves the sessions table as it was just before generations, so the rows below carry
            // no generation and depend on the migration to remain valid.
            await Schema.MigrateAsync(old, Schema.SessionEpochVersion - 1);
            await old.WriteAsync(async s =>
            {
                await s.ExecAsync("INSERT INTO players (id, custom_id, created_at) VALUES (@p, 'old-device', 0)", ("@p", playerId));
                // The server looks sessions up by hash, so the hashes are stored and the plain
                // tokens are kept for the requests. The huge expiry rules out age as a reason for
                // any later refusal.
                foreach (var token in tokens)
                    await s.ExecAsync("INSERT INTO sessions (token_hash, player_id, created_at, expires_at) VALUES (@h, @p, 0, @e)",
                        ("@h", Pitlane.Server.Accounts.Tokens.Hash(token)), ("@p", playerId), ("@e", long.MaxValue / 2));
                return true;
            });
        }

        await using var server = await RunningServer.StartAsync(backend);
        var db = server.Service<Database>();
        // Each database lists its indexes in its own catalogue, so the query depends on the
        // dialect.
        var indexes = db.Dialect == SqlDialect.Postgres
            ? "SELECT indexname FROM pg_indexes WHERE tablename = 'sessions'"
            : "SELECT name FROM sqlite_master WHERE type = 'index' AND tbl_name = 'sessions'";
        // The upgraded sessions table must not have an index of this name.
        Assert.DoesNotContain("sessions_player", await db.ReadAsync(s => s.ListAsync(indexes, r => r.GetString(0))));

        using var http = server.Client();
        var (a, b, c) = (new Player(http, tokens[0], playerId), new Player(http, tokens[1], playerId), new Player(http, tokens[2], playerId));
        // Any authenticated call would do here, as only the status matters: OK for a live session,
        // Unauthorized for an ended one.
        async Task<System.Net.HttpStatusCode> Status(Player p) => (await p.CallRawAsync("GetBalance", "{\"symbol\":\"BTC\"}")).Status;
        foreach (var p in new[] { a, b, c }) Assert.Equal(System.Net.HttpStatusCode.OK, await Status(p));

        // A plain logout ends only the session that sent it, so c, of the same player, must still
        // work.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Post, "/v1/auth/logout")).Status);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await Status(a));
        Assert.Equal(System.Net.HttpStatusCode.OK, await Status(c));
        // Sent by b with everywhere set, this must end c too, although c never logged out itself.
        Assert.Equal(System.Net.HttpStatusCode.OK, (await b.SendAsync(HttpMethod.Post, "/v1/auth/logout", new { everywhere = true })).Status);
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await Status(b));
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await Status(c));

        // The account logs in again: a session of the new generation, valid; the ended row goes with the cleanup.
        var fresh = await Player.LoginAsync(http, "old-device");
        // The device name leads back to the migrated player, so the new session belongs to the
        // account whose old sessions were just ended.
        Assert.Equal(playerId, fresh.PlayerId);
        Assert.Equal(System.Net.HttpStatusCode.OK, await Status(fresh));
        // Must run after the new login, to show that cleanup tells the ended row from the live
        // session of the same player.
        Assert.Equal(1, await server.Service<CleanupService>().RunAsync());
        Assert.Equal([Pitlane.Server.Accounts.Tokens.Hash(fresh.Token)], await db.ReadAsync(s => s.ListAsync("SELECT token_hash FROM sessions", r => r.GetString(0))));
        Assert.Equal(System.Net.HttpStatusCode.OK, await Status(fresh));
        // Removing its row must not bring the ended session back, and the new login must not
        // revive it either.
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, await Status(c));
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
