/*
 * Tests the prize wheel from the draw to the payout: the server draws a piece, and a later call
 * claims it either as a "Spinner" credit or through ClaimSpin with the spin's id. Most tests fix
 * the piece through FixedWheel.Args so that amounts can be checked exactly, and move the server's
 * clock by hand to pass intervals. Refusals mostly come back as status OK with success false, so
 * the helpers check the status and leave success to the caller. The abstract class holds the
 * scenarios, and the two sealed classes run them on SQLite and PostgreSQL.
 */
using System.Net;
using System.Text.Json.Nodes;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>The wheel drawn by the server, the Spinner credit that claims a drawn spin once, and idempotency keys.</summary>
public abstract class WheelTests
{
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// The caller owns both results and must dispose of them. Each test declares the server after
    /// the backend, so the server goes first.
    /// </summary>
    private async Task<(Backend Backend, RunningServer Server)> StartAsync(params string[] args)
    {
        var backend = await BackendAsync();
        return (backend, await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. args]));
    }

    /// <summary>
    /// Returns the result of a refused spin too, because a refusal also answers OK. A caller that
    /// needs a drawn spin has to check success.
    /// </summary>
    private static async Task<JsonNode> SpinAsync(Player p, string body = "{}")
    {
        var (status, answer) = await p.CallRawAsync("SpinWheel", body);
        Assert.Equal(HttpStatusCode.OK, status);
        return answer!["result"]!;
    }

    /// <summary>
    /// The last value is what reaches the sats balance. Cash 500 pays 0 there, because a BTC credit
    /// cannot claim a Cash piece.
    /// </summary>
    [SkippableTheory]
    [InlineData(6, "Money", 50, 50)]
    [InlineData(2, "Money", 10, 10)]
    [InlineData(1, "Cash", 500, 0)]
    public async Task The_server_draws_the_piece_and_the_Spinner_credit_pays_only_that_spin_once(int piece, string category, long amount, long paid)
    {
        var (backend, server) = await StartAsync(FixedWheel.Args(piece));
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        // Before any spin a client cannot claim the wheel's best piece.
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC" })).Success);
        var spin = await SpinAsync(p);
        // Comparing one tuple shows every differing field at once. The data text is empty on
        // success and holds the reason on a refusal.
        Assert.Equal((true, "", piece, category, amount), (spin["success"]!.GetValue<bool>(), spin["data"]!.GetValue<string>(),
            spin["piece"]!.GetValue<int>(), spin["category"]!.GetValue<string>(), spin["amount"]!.GetValue<long>()));
        Assert.False(string.IsNullOrEmpty(spin["spinId"]!.GetValue<string>()));
        // Another amount than drawn is refused; the drawn one pays once.
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = amount == 50 ? 20 : 50, type = "Spinner", symbol = "BTC" })).Success);
        var claim = new { amount, type = "Spinner", symbol = "BTC" };
        Assert.Equal(paid > 0, (await p.CallAsync("UpdateBalance", claim)).Success);
        Assert.False((await p.CallAsync("UpdateBalance", claim)).Success);
        Assert.Equal(paid, await p.SatsAsync());
    }

    [SkippableTheory]
    [InlineData("1,1,1,1,1,1,1,1")]
    [InlineData("0,3,0,0,0,0,1,0")]
    public async Task Draws_follow_the_configured_weights(string weights)
    {
        var w = weights.Split(',').Select(int.Parse).ToArray();
        // Sets category, amount and weight for each of the eight pieces. With "0,3,0,0,0,0,1,0"
        // piece 1 should come up in three of four draws, piece 6 in one of four, and the others
        // not at all.
        var args = w.SelectMany((x, i) => new[] { $"--Wheel:Pieces:{i}:Category=Cash", $"--Wheel:Pieces:{i}:Amount={i + 1}", $"--Wheel:Pieces:{i}:Weight={x}" });
        // Zero turns off both the interval and the cap, without which 240 spins in a row at one
        // clock time would be refused.
        var (backend, server) = await StartAsync([.. args, "--EarnPolicy:SpinIntervalSeconds=0", "--EarnPolicy:SpinDailyCap=0"]);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var seen = new int[8];
        // With eight equal weights, a given piece stays away with odds of (7/8)^240, about
        // 1.2e-14. For any of the eight that makes at most about 9.7e-14.
        for (var i = 0; i < 240; i++) seen[(await SpinAsync(p))["piece"]!.GetValue<int>()]++;
        // Every piece with a weight comes up (a miss has odds below 1e-13), none without one ever does.
        Assert.Equal(w.Select(x => x > 0), seen.Select(n => n > 0));
    }

    [SkippableFact]
    public async Task Spins_keep_the_interval_and_the_daily_cap_and_a_player_cannot_claim_another_players_spin()
    {
        // Piece 6 is worth 50 sats, so a cap of 100 has room for exactly two draws.
        var (backend, server) = await StartAsync([.. FixedWheel.Args(6), "--EarnPolicy:SpinIntervalSeconds=60", "--EarnPolicy:SpinDailyCap=100"]);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var other = await Player.LoginAsync(http);

        var first = await SpinAsync(p);
        Assert.True(first["success"]!.GetValue<bool>());
        var early = await SpinAsync(p);
        // A refused spin reports piece -1, so it cannot be mistaken for piece 0.
        Assert.Equal((false, -1), (early["success"]!.GetValue<bool>(), early["piece"]!.GetValue<int>()));
        Assert.Contains("Too soon", early["data"]!.GetValue<string>());
        // The amount and the id are both right, and the claim fails because the spin belongs to
        // the first player.
        Assert.False((await other.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC", spinId = first["spinId"]!.GetValue<string>() })).Success);

        // Exactly 60 seconds is enough, so the end of the interval counts as past. This draw
        // brings the day to 100, which still fits the cap.
        server.Time.Advance(TimeSpan.FromSeconds(60));
        Assert.True((await SpinAsync(p))["success"]!.GetValue<bool>());
        server.Time.Advance(TimeSpan.FromSeconds(60));
        // The interval has passed again, so this refusal is due to the cap: 100 plus 50 would be
        // 150. Nothing has been claimed yet, so the cap counts draws and not payouts.
        var capped = await SpinAsync(p);
        Assert.False(capped["success"]!.GetValue<bool>());
        Assert.Contains("daily limit of 100", capped["data"]!.GetValue<string>());
        // Both drawn spins are still there to claim, once each.
        for (var i = 0; i < 3; i++)
            Assert.Equal(i < 2, (await p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC" })).Success);
        // A new day by the server's clock starts the count again. The spin drawn here is not
        // claimed, so the balance stays at the 100 from the two earlier claims.
        server.Time.Set(new DateTimeOffset(2026, 12, 17, 0, 0, 0, TimeSpan.Zero));
        Assert.True((await SpinAsync(p))["success"]!.GetValue<bool>());
        Assert.Equal(100, await p.SatsAsync());
    }

    /// <summary>
    /// Like SpinAsync, this returns refused claims too, since they also answer OK. The reason is
    /// then in the data text.
    /// </summary>
    private static async Task<JsonNode> ClaimAsync(Player p, object args)
    {
        var (status, answer) = await p.SendAsync(HttpMethod.Post, "/v1/functions/ClaimSpin", args);
        Assert.Equal(HttpStatusCode.OK, status);
        return answer!["result"]!;
    }

    [SkippableTheory]
    [InlineData(6, "Money", 50)]
    [InlineData(3, "Kerit", 1)]
    [InlineData(1, "Cash", 500)]
    [InlineData(0, "Boost", 10)]
    public async Task A_claim_pays_each_kind_of_piece_once_and_a_watched_rewarded_video_doubles_one_claim_once(int piece, string category, long amount)
    {
        var (backend, server) = await StartAsync([.. FixedWheel.Args(piece), "--EarnPolicy:SpinIntervalSeconds=0", "--EarnPolicy:SpinDailyCap=0"]);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var other = await Player.LoginAsync(http);
        async Task<(long Sats, decimal Kerit)> Balances() => (await p.SatsAsync(), await p.KeritAsync());
        // Used for accepted claims. The tests read refused ones by success and data alone.
        static (bool, string, long, bool) Read(JsonNode c) =>
            (c["success"]!.GetValue<bool>(), c["category"]!.GetValue<string>(), c["amount"]!.GetValue<long>(), c["doubled"]!.GetValue<bool>());
        // What the ledger holds after paying n of this piece: sats and Kerit there, garage cash and boosts on the device.
        (long, decimal) Paid(long n) => category switch { "Money" => (n, 0m), "Kerit" => (0, n), _ => (0, 0m) };

        var plain = (await SpinAsync(p))["spinId"]!.GetValue<string>();
        // The other player gets the answer for a spin that does not exist, and the attempt leaves
        // the spin open for its owner on the next line.
        Assert.Equal("There is no such spin to claim.", (await ClaimAsync(other, new { spinId = plain }))["data"]!.GetValue<string>());
        Assert.Equal((true, category, amount, false), Read(await ClaimAsync(p, new { spinId = plain })));
        var again = await ClaimAsync(p, new { spinId = plain });
        Assert.Equal((false, "This spin was already claimed."), (again["success"]!.GetValue<bool>(), again["data"]!.GetValue<string>()));
        Assert.Equal(Paid(amount), await Balances());

        // The doubled claim needs a rewarded video the network filled for this player, shown to its end.
        var token = await AdViews.TokenAsync(p, "rewarded", "r_video");
        // The clock has to move on between the token and the claim for the video to count as
        // watched.
        server.Time.Advance(TimeSpan.FromSeconds(11));
        var doubledSpin = (await SpinAsync(p))["spinId"]!.GetValue<string>();
        // A bad token refuses the whole claim instead of paying it undoubled. The spin stays open,
        // as the next line claims it with the real token.
        Assert.False((await ClaimAsync(p, new { spinId = doubledSpin, impressionToken = "x.y" }))["success"]!.GetValue<bool>());
        Assert.Equal((true, category, 2 * amount, true), Read(await ClaimAsync(p, new { spinId = doubledSpin, impressionToken = token })));
        // The same video cannot double another spin; that spin is still there for its plain claim.
        var next = (await SpinAsync(p))["spinId"]!.GetValue<string>();
        var reused = await ClaimAsync(p, new { spinId = next, impressionToken = token });
        Assert.Equal((false, "The impression token was already used."), (reused["success"]!.GetValue<bool>(), reused["data"]!.GetValue<string>()));
        Assert.Equal((true, category, amount, false), Read(await ClaimAsync(p, new { spinId = next })));
        // The three paid claims add up to four times the piece: one plain, two for the doubled
        // one, one plain. For Money 50 that is 200 sats, for Kerit 1 it is 4, and for Cash and
        // Boost the server's balances stay at zero.
        Assert.Equal(Paid(4 * amount), await Balances());
    }

    /// <summary>
    /// The piece is worth 50, so doubling asks for a bonus of 50. A cap of 60 leaves room for 10 of
    /// it, which pays 60 and still counts as doubled. A cap of 50 leaves none, so the claim
    /// succeeds with the plain 50 and doubled is false.
    /// </summary>
    [SkippableTheory]
    [InlineData(60, 60, true, "left room for a bonus of 10 only")]
    [InlineData(50, 50, false, "leaves no room to double it")]
    public async Task A_doubled_sats_claim_pays_its_bonus_only_as_far_as_the_wheel_s_daily_cap_allows(long cap, long paid, bool doubled, string said)
    {
        var (backend, server) = await StartAsync([.. FixedWheel.Args(6), "--EarnPolicy:SpinIntervalSeconds=0", $"--EarnPolicy:SpinDailyCap={cap}"]);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var token = await AdViews.TokenAsync(p, "rewarded", "r_video");
        server.Time.Advance(TimeSpan.FromSeconds(11));

        var spin = (await SpinAsync(p))["spinId"]!.GetValue<string>();
        var claim = await ClaimAsync(p, new { spinId = spin, impressionToken = token });
        Assert.Equal((true, paid, doubled), (claim["success"]!.GetValue<bool>(), claim["amount"]!.GetValue<long>(), claim["doubled"]!.GetValue<bool>()));
        Assert.Contains(said, claim["data"]!.GetValue<string>(), StringComparison.Ordinal);
        // The bonus counts against the day: the next draw would go past the cap and is refused.
        var next = await SpinAsync(p);
        Assert.Contains($"daily limit of {cap} sats", next["data"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal(paid, await p.SatsAsync());
    }

    [SkippableFact]
    public async Task Concurrent_claims_of_one_spin_pay_once()
    {
        var (backend, server) = await StartAsync(FixedWheel.Args(6));
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        Assert.True((await SpinAsync(p))["success"]!.GetValue<bool>());
        // The claims name no spin id and race for the one open spin. One wins, so the balance is
        // 50 and not 1000.
        var claims = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC" })));
        Assert.Single(claims, c => c.Success);
        Assert.Equal(50, await p.SatsAsync());
    }

    /// <summary>
    /// Every row can use the key "k-1" because each case runs on a server of its own. The third
    /// text describes the row for the reader, and the test ignores it.
    /// </summary>
    public static TheoryData<string, string, string> Credits => new()
    {
        // function, body with the key, what a second call without the key does
        { "addPoint", "{\"amount\":10,\"idempotencyKey\":\"k-1\"}", "credits again" },
        { "addKerit", "{\"score\":5,\"type\":\"t\",\"timestamp\":0,\"isTournamentFee\":false,\"idempotencyKey\":\"k-1\"}", "credits again" },
        { "UpdateBalance", "{\"amount\":1,\"type\":\"Ad Watched\",\"symbol\":\"KRT\",\"idempotencyKey\":\"k-1\"}", "is refused (interval)" },
        { "UpdateBalance", "{\"amount\":50,\"type\":\"Spinner\",\"symbol\":\"BTC\",\"idempotencyKey\":\"k-1\"}", "is refused (no spin)" },
    };

    [SkippableTheory]
    [MemberData(nameof(Credits))]
    public async Task The_same_idempotency_key_credits_once_and_answers_as_the_first_time(string function, string body, string _)
    {
        var (backend, server) = await StartAsync(FixedWheel.Args(6));
        await using var __ = backend;
        await using var ___ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var other = await Player.LoginAsync(http);
        // A Spinner credit needs a drawn spin to claim, so one is made first. The other credits do
        // not depend on the wheel.
        if (function == "UpdateBalance" && body.Contains("Spinner")) Assert.True((await SpinAsync(p))["success"]!.GetValue<bool>());

        // An ad credit carries the impression token of its ad; retries carry the same one.
        if (body.Contains("Ad Watched")) body = body.TrimEnd('}') + $",\"impressionToken\":\"{await AdViews.TokenAsync(p)}\"}}";
        var first = await p.CallRawAsync(function, body);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Body!["result"]!["success"]!.GetValue<bool>(), first.Body.ToJsonString());
        var (sats, kerit) = (await p.SatsAsync(), await p.KeritAsync());
        // The retries run at the same time and must give the first answer word for word. For the
        // ad and Spinner rows a fresh evaluation would be refused, so a matching success can only
        // be the stored answer.
        var retries = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => p.CallRawAsync(function, body)));
        foreach (var retry in retries) Assert.Equal(first.Body.ToJsonString(), retry.Body!.ToJsonString());
        Assert.Equal((sats, kerit), (await p.SatsAsync(), await p.KeritAsync()));
        // Guards the comparison above, which would also hold if the first call had credited
        // nothing.
        Assert.True(sats + kerit > 0);
        // The key belongs to its player: another player's call with it is its own.
        if (function is "addPoint" or "addKerit")
        {
            // Limited to these two functions because the others would need a spin or an ad token
            // of the second player. The same body under the same key pays this player in full as
            // well.
            Assert.True((await other.CallRawAsync(function, body)).Body!["result"]!["success"]!.GetValue<bool>());
            Assert.Equal((sats, kerit), (await other.SatsAsync(), await other.KeritAsync()));
        }
    }

    [SkippableFact]
    public async Task A_spin_retried_with_its_key_answers_the_same_draw_and_a_declined_key_stays_usable()
    {
        var (backend, server) = await StartAsync([.. FixedWheel.Args(6), "--EarnPolicy:SpinIntervalSeconds=60"]);
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        var first = await SpinAsync(p, "{\"idempotencyKey\":\"spin-1\"}");
        // The clock has not moved, so a new draw would be refused as too early. The equal answer,
        // spin id included, is therefore the first draw given again.
        Assert.Equal(first.ToJsonString(), (await SpinAsync(p, "{\"idempotencyKey\":\"spin-1\"}")).ToJsonString());
        // The refusal is not kept under its key. Once the interval has passed, the same key draws
        // a new spin instead of repeating the refusal.
        var refused = await SpinAsync(p, "{\"idempotencyKey\":\"spin-2\"}");
        Assert.False(refused["success"]!.GetValue<bool>());
        server.Time.Advance(TimeSpan.FromSeconds(60));
        var later = await SpinAsync(p, "{\"idempotencyKey\":\"spin-2\"}");
        Assert.True(later["success"]!.GetValue<bool>());
        Assert.NotEqual(first["spinId"]!.GetValue<string>(), later["spinId"]!.GetValue<string>());
        // An empty key is rejected as a bad request and is not treated as if no key had been sent.
        Assert.Equal(HttpStatusCode.BadRequest, (await p.CallRawAsync("SpinWheel", "{\"idempotencyKey\":\"\"}")).Status);
    }
}

public sealed class SqliteWheelTests : WheelTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresWheelTests : WheelTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
