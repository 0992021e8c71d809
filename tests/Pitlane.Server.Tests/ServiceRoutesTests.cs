/*
 * Covers three service-level behaviours on SQLite: the world time route, the analytics events with
 * their operator view, and starting again on an existing store. Each test starts a real server and
 * talks to it over HTTP, reading the database directly only where the schema's version rows
 * matter. The time tests rely on the server's controlled clock, and the restart test runs two
 * servers one after the other on the same backend.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class ServiceRoutesTests
{
    /// <summary>
    /// The clock stands at 10:00 UTC, so Kolkata at +05:30 reads 15:30 and New York in winter at
    /// -05:00 reads 05:00. No zone means UTC, and six decimals are written even when they are zero.
    /// </summary>
    [Theory]
    [InlineData("", "2026-12-16T10:00:00.000000+00:00")]
    [InlineData("?tz=UTC", "2026-12-16T10:00:00.000000+00:00")]
    [InlineData("?tz=Europe/Berlin", "2026-12-16T11:00:00.000000+01:00")]
    [InlineData("?tz=America/New_York", "2026-12-16T05:00:00.000000-05:00")]
    [InlineData("?tz=Asia/Kolkata", "2026-12-16T15:30:00.000000+05:30")]
    public async Task World_time_answers_in_the_named_zone_in_the_fixed_form(string query, string expected)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var body = JsonNode.Parse(await http.GetStringAsync("/v1/time" + query))!;
        var text = body["datetime"]!.GetValue<string>();
        Assert.Equal(expected, text);
        // Parsing the text back must give the same instant, which catches a local time paired with
        // the wrong offset.
        Assert.Equal(server.Time.GetUtcNow(), DateTimeOffset.Parse(text, CultureInfo.InvariantCulture));
    }

    [Fact]
    public async Task Analytics_batches_are_stored_and_the_operator_reads_them_with_the_key()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // The second event has neither parameters nor timestamp and must still be accepted, so
        // both are optional.
        var batch = new { events = new object[] { new { name = "level_up", parameters = new { level = 3 }, timestamp = 1766000000000L }, new { name = "ad_shown" } } };
        var (status, body) = await p.SendAsync(HttpMethod.Post, "/v1/analytics/events", batch);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(2, body!["accepted"]!.GetValue<int>());
        await p.CallRawAsync("getPoints", "{}"); // no flag: no server event
        // The flag in the query makes the server record an event of its own, named
        // server_function, with the called function in its parameters.
        await p.CallRawAsync("getsatRedeemed?generateEvent=true", "{}");

        // A separate client keeps the operator's key off the player's requests. The first call
        // goes out before the header is added, to show the refusal without a key.
        using var op = server.Client();
        Assert.Equal(HttpStatusCode.Forbidden, (await op.GetAsync("/v1/operator/analytics")).StatusCode);
        op.DefaultRequestHeaders.Add("X-Operator-Key", "operator-secret");
        var all = JsonNode.Parse(await op.GetStringAsync("/v1/operator/analytics"))!["events"]!.AsArray();
        // The events come back in the order they were recorded, which the index-based checks below
        // depend on.
        Assert.Equal(["level_up", "ad_shown", "server_function"], all.Select(e => e!["name"]!.GetValue<string>()));
        Assert.Equal(3, all[0]!["parameters"]!["level"]!.GetValue<int>());
        Assert.Equal("getsatRedeemed", all[2]!["parameters"]!["function"]!.GetValue<string>());
        Assert.Equal(p.PlayerId, all[0]!["playerId"]!.GetValue<string>());
        var named = JsonNode.Parse(await op.GetStringAsync("/v1/operator/analytics?name=ad_shown"))!["events"]!.AsArray();
        Assert.Single(named);
    }

    [Fact]
    public async Task The_schema_migration_runs_again_on_an_existing_store_without_change()
    {
        await using var backend = Backend.Sqlite();
        // Declared outside the block because the first server must be disposed before the second
        // opens the same store, and these values are compared across the two.
        string id;
        long? before;
        await using (var first = await RunningServer.StartAsync(backend, null, Funding.Args))
        {
            using var http = first.Client();
            var p = await Player.LoginAsync(http, "persisted");
            await Funding.SatsAsync(p, 10);
            id = p.PlayerId;
            before = await first.Service<Pitlane.Server.Storage.Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM schema_version"));
        }
        // This start leaves out the funding arguments, so the 10 sats read below can only come
        // from the store.
        await using var second = await RunningServer.StartAsync(backend);
        using var http2 = second.Client();
        var again = await Player.LoginAsync(http2, "persisted");
        Assert.Equal(id, again.PlayerId);
        Assert.Equal(10, await again.SatsAsync());
        var versions = await second.Service<Pitlane.Server.Storage.Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM schema_version"));
        // A migration applied twice and recorded again would raise the number of version rows.
        Assert.Equal(before, versions);
    }
}
