/*
 * Checks how advertisements lead to Kerit: a decision request may hand out an impression token,
 * and UpdateBalance pays an "Ad Watched" credit only against a token that is the player's own,
 * unused, unexpired and of the right kind. AdViews fetches tokens and Ad builds the credit request
 * from one. The tests then compare the answer with the player's Kerit and the rows in the store,
 * so a refusal that still changed something is caught. Each test has its own SQLite store and
 * server, and moves the server's clock to get past intervals and lifetimes.
 */
using System.Net;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

public sealed class AdNetworkTests
{
    /// <summary>
    /// These names are also the input: the test switches on the text to prepare its token. A new
    /// name without an arm of its own would fall through to the made-up token.
    /// </summary>
    public static TheoryData<string> Refused => new() { "no token", "reused token", "another player's token", "banner token", "expired token", "made-up token" };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task An_ad_credit_without_a_valid_impression_token_is_refused_and_changes_nothing(string proof)
    {
        await using var backend = Backend.Sqlite();
        // With a lifetime of 30 minutes, the 31-minute step below expires a token, while the
        // 101-second step does not.
        await using var server = await RunningServer.StartAsync(backend, null, "--AdNetwork:TokenLifetimeMinutes=30");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var other = await Player.LoginAsync(http);

        // A valid view credits once; the interval passes, so only the token can refuse what follows.
        var used = await AdViews.TokenAsync(p);
        Assert.True((await p.CallAsync("UpdateBalance", Ad(used))).Success);
        // The used token is only 101 seconds old after this, well inside its 30 minutes, so the
        // "reused token" case is refused for its reuse and not for its age.
        server.Time.Advance(TimeSpan.FromSeconds(101));
        // Each arm spoils one thing. The other player's token is fresh but not p's, the banner
        // token is p's but of the wrong kind, and the made-up one is a real token with its first
        // character replaced, so it keeps the usual length.
        string? token = proof switch
        {
            "no token" => null,
            "reused token" => used,
            "another player's token" => await AdViews.TokenAsync(other),
            "banner token" => await AdViews.TokenAsync(p, "banner"),
            "expired token" => await AdViews.TokenAsync(p),
            _ => "x" + used[1..],
        };
        // The clock moves after the token was issued; moving it earlier would leave the token
        // fresh.
        if (proof == "expired token") server.Time.Advance(TimeSpan.FromMinutes(31));
        // Counted just before the refused call, because the first credit has already written to
        // the ledger.
        var ledgerRows = await LedgerRowsAsync(server);

        // Without a token the property is left out of the body altogether instead of being sent as
        // null.
        var refused = await p.CallAsync("UpdateBalance", token is null ? new { amount = 1, type = "Ad Watched", symbol = "KRT" } : Ad(token));

        Assert.False(refused.Success);
        Assert.Contains("impression token", refused.Text);
        // The one Kerit is from the first, valid credit.
        Assert.Equal(1m, await p.KeritAsync());
        Assert.Equal(ledgerRows, await LedgerRowsAsync(server));
        // The refusal did not count against the interval: a fresh view still credits at once.
        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        Assert.Equal(2m, await p.KeritAsync());
        // The refused attempt by p must not have spent the token either: its owner can still be
        // paid for it.
        if (proof == "another player's token") Assert.True((await other.CallAsync("UpdateBalance", Ad(token!))).Success);
    }

    [Fact]
    public async Task A_credit_refused_for_its_interval_leaves_the_token_unused_and_a_rewarded_view_counts_too()
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // This credit starts the interval that the next one runs into.
        Assert.True((await AdViews.WatchAndCreditAsync(p)).Success);

        // A new, valid token, so the interval is the only ground for refusing it. Its kind is
        // "rewarded", which must earn the credit as well.
        var early = await AdViews.TokenAsync(p, "rewarded");
        var tooSoon = await p.CallAsync("UpdateBalance", Ad(early));
        Assert.False(tooSoon.Success);
        Assert.Contains("Too soon", tooSoon.Text);
        // Exactly 100 seconds is enough, so the end of the interval counts as passed. The same
        // token is sent again, which works only if the refusal did not mark it as used.
        server.Time.Advance(TimeSpan.FromSeconds(100));
        Assert.True((await p.CallAsync("UpdateBalance", Ad(early))).Success);
        Assert.Equal(2m, await p.KeritAsync());
        await Invariants.AssertHoldAsync(server);
    }

    [Fact]
    public async Task Concurrent_credits_with_one_token_pass_once()
    {
        await using var backend = Backend.Sqlite();
        // An interval of zero takes the time rule out of play; what stops the other eleven calls
        // has to be the token's single use.
        await using var server = await RunningServer.StartAsync(backend, null, "--EarnPolicy:Rules:Ad Watched:MinIntervalSeconds=0");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var token = await AdViews.TokenAsync(p);

        // WhenAll walks the whole sequence before it waits, so all twelve calls are started
        // without waiting for one another's answers.
        var results = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => p.CallAsync("UpdateBalance", Ad(token))));

        // Which call wins is left open. One success and a balance of 1 together show that no
        // losing call was paid in silence.
        Assert.Single(results, r => r.Success);
        Assert.Equal(1m, await p.KeritAsync());
        await Invariants.AssertHoldAsync(server);
    }

    /// <summary>
    /// Rates of 0 and 1 make the outcome certain, so no row depends on chance. A stall is still a
    /// fill: its token is issued, and only the creative is marked as stalling.
    /// </summary>
    public static TheoryData<string[], bool, string?, bool> Decisions => new()
    {
        // settings, fill, failure, creative stalls
        { [], true, null, false },
        { ["--AdNetwork:FillRate=0"], false, "no_fill", false },
        { ["--AdNetwork:LoadFailureRate=1"], false, "load_failed", false },
        { ["--AdNetwork:StallRate=1"], true, null, true },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public async Task The_network_fills_fails_or_stalls_as_its_settings_say_and_only_a_fill_gets_a_token(string[] settings, bool fill, string? failure, bool stalls)
    {
        await using var backend = Backend.Sqlite();
        // The row's settings are added to the common ones, which fix the range of the delay and
        // the length of the creative for the assertions below.
        await using var server = await RunningServer.StartAsync(backend, null, ["--AdNetwork:MinLoadDelayMs=200", "--AdNetwork:MaxLoadDelayMs=400", "--AdNetwork:InterstitialSeconds=6", .. settings]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        var (status, body) = await p.SendAsync(HttpMethod.Post, "/v1/ads/decisions", new { kind = "interstitial", placement = "b1" });

        Assert.Equal(HttpStatusCode.OK, status);
        // The failure is null for a fill, and the lookup accepts a missing property as well as a
        // JSON null.
        Assert.Equal((fill, failure), (body!["fill"]!.GetValue<bool>(), body["failure"]?.GetValue<string>()));
        // The delay is expected in every answer, including those without an ad.
        Assert.InRange(body["loadDelayMs"]!.GetValue<int>(), 200, 400);
        Assert.Equal(fill, body["impressionToken"] is not null);
        if (fill)
        {
            var creative = body["creative"]!;
            // An interstitial set to 6 seconds must report a length of 6 and allow closing after
            // 3.
            Assert.Equal((6.0, 3.0, stalls), (creative["durationSeconds"]!.GetValue<double>(), creative["closeAfterSeconds"]!.GetValue<double>(), creative["stalls"]!.GetValue<bool>()));
        }
        var stored = await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ad_impressions"));
        // The impression is stored when the token is handed out, before any credit is asked for; a
        // decision without a fill leaves no row.
        Assert.Equal(fill ? 1 : 0, stored);
    }

    /// <summary>
    /// An unknown kind, an empty placement, a missing placement, and a body that is no object.
    /// </summary>
    [Theory]
    [InlineData("{\"kind\":\"popup\",\"placement\":\"b1\"}", 400)]
    [InlineData("{\"kind\":\"banner\",\"placement\":\"\"}", 400)]
    [InlineData("{\"kind\":\"banner\"}", 400)]
    [InlineData("[]", 400)]
    public async Task A_bad_ad_request_is_refused(string body, int status)
    {
        await using var backend = Backend.Sqlite();
        await using var server = await RunningServer.StartAsync(backend);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // The raw body goes out as written, which lets a row send an array.
        Assert.Equal((HttpStatusCode)status, (await p.SendAsync(HttpMethod.Post, "/v1/ads/decisions", rawBody: body)).Status);
        // This body is a good one, so the 401 is owed to the missing session alone.
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.PostAsync("/v1/ads/decisions", Player.Json(new { kind = "banner", placement = "b1" }))).StatusCode);
    }

    /// <summary>
    /// One KRT is the amount an ad view pays; tests that need a body without a token write it out
    /// themselves.
    /// </summary>
    private static object Ad(string token) => new { amount = 1, type = "Ad Watched", symbol = "KRT", impressionToken = token };

    /// <summary>
    /// Counts the rows of all players, which is enough because the store belongs to one test.
    /// </summary>
    private static Task<long?> LedgerRowsAsync(RunningServer server) =>
        server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ledger"));
}
