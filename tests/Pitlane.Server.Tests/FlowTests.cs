/*
 * Drives the server the way the game does: log in, call functions and account routes, then check
 * balances, boards and wallet statements. The abstract class holds the tests, and two small
 * subclasses supply the database, so each flow runs against both. Tests start from a shared helper
 * that opens the backend and a server with operator funding and a fixed wheel. Time is the
 * server's own test clock, moved by hand, which makes intervals, daily caps and tournament periods
 * exact. Most steps build on the balance left by the one before, so their order matters.
 */
using System.Net;
using Pitlane.Server.Tests.Support;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Tests;

/// <summary>The game's main flows over real HTTP; run once on SQLite and once on PostgreSQL.</summary>
public abstract class FlowTests
{
    /// <summary>
    /// Called once per test, so each test asks for its own backend, which the test then disposes.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Starts the server on the subclass's backend with funding, a wheel fixed on piece 6 and the
    /// test's own arguments last. The caller owns both returned objects and should declare the
    /// backend first: await using disposes in reverse order, so the server stops before its
    /// database goes away.
    /// </summary>
    private async Task<(Backend Backend, RunningServer Server)> StartAsync(params string[] args)
    {
        var backend = await BackendAsync();
        return (backend, await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6), .. args]));
    }

    [SkippableFact]
    public async Task Second_login_with_the_same_custom_id_reaches_the_same_account()
    {
        var (backend, server) = await StartAsync();
        // In a using declaration the underscore is an ordinary variable and not a discard, which
        // is why the server needs a second name.
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();

        // The last argument asks for the account to be created when the id is unknown; passing
        // false further down turns an unknown id into a 404.
        var first = await Player.LoginRawAsync(http, "device-A", true);
        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Body!["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(0, first.Body["currencies"]!["PT"]!.GetValue<long>());
        Assert.Equal(0, first.Body["currencies"]!["SR"]!.GetValue<long>());
        var p1 = new Player(http, first.Body["sessionToken"]!.GetValue<string>(), first.Body["playerId"]!.GetValue<string>());
        // Gives the account something recognisable, so the second login can prove that it reached
        // the same data and not merely the same id.
        await Funding.SatsAsync(p1, 150);

        var second = await Player.LoginRawAsync(http, "device-A", true);
        Assert.False(second.Body!["newlyCreated"]!.GetValue<bool>());
        Assert.Equal(p1.PlayerId, second.Body["playerId"]!.GetValue<string>());
        // Each login issues a token of its own, and both tokens then read the same 150 sats.
        Assert.NotEqual(p1.Token, second.Body["sessionToken"]!.GetValue<string>());
        Assert.Equal(150, second.Body["currencies"]!["PT"]!.GetValue<long>());
        var p2 = new Player(http, second.Body["sessionToken"]!.GetValue<string>(), p1.PlayerId);
        Assert.Equal(150, await p2.SatsAsync());
        Assert.Equal(150, await p1.SatsAsync()); // the first session stays valid

        var missing = await Player.LoginRawAsync(http, "device-unknown", false);
        Assert.Equal(HttpStatusCode.NotFound, missing.Status);
        Assert.Equal("account_not_found", missing.Body!["error"]!.GetValue<string>());
    }

    [SkippableFact]
    public async Task A_display_name_taken_ignoring_case_is_refused()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);

        // A new account has a null display name, the state the refused player must still be in
        // later.
        var (none, account) = await a.SendAsync(HttpMethod.Get, "/v1/account");
        Assert.Equal(HttpStatusCode.OK, none);
        Assert.Null(account!["displayName"]);

        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "Speedy_Ann-1" })).Status);
        // Differs from the taken name in letter case alone, and the conflict must come with a
        // readable message as well as its code.
        var (status, body) = await b.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "sPEEDY_aNN-1" });
        Assert.Equal(HttpStatusCode.Conflict, status);
        Assert.Equal("display_name_taken", body!["error"]!.GetValue<string>());
        Assert.False(string.IsNullOrWhiteSpace(body["message"]!.GetValue<string>()));

        // The owner may keep or re-case its own name; the other keeps none.
        Assert.Equal(HttpStatusCode.OK, (await a.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "SPEEDY_ANN-1" })).Status);
        Assert.Equal("SPEEDY_ANN-1", (await a.SendAsync(HttpMethod.Get, "/v1/account")).Body!["displayName"]!.GetValue<string>());
        Assert.Null((await b.SendAsync(HttpMethod.Get, "/v1/account")).Body!["displayName"]);
        // A refused attempt does not block the player from choosing a free name.
        Assert.Equal(HttpStatusCode.OK, (await b.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "Bea 2" })).Status);
    }

    [SkippableFact]
    public async Task An_ad_credit_is_accepted_then_refused_inside_its_interval()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        var first = await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p));
        Assert.Equal(("UpdateBalance", true), (first.Type, first.Success));
        Assert.Equal(1m, await p.KeritAsync());

        // No time has passed since the first credit. A new credit is prepared for each attempt, so
        // the refusal comes from the interval and not from reusing the earlier one.
        var tooSoon = await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p));
        Assert.False(tooSoon.Success);
        Assert.Contains("Too soon", tooSoon.Text);
        // At 99 seconds the credit is still refused, and one second later it is accepted, so the
        // interval is 100 seconds with the boundary included. The refused attempts do not restart
        // the wait.
        server.Time.Advance(TimeSpan.FromSeconds(99));
        Assert.False((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        Assert.Equal(1m, await p.KeritAsync());

        server.Time.Advance(TimeSpan.FromSeconds(1));
        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        Assert.Equal(2m, await p.KeritAsync());
        Assert.Equal(2m, (await p.CallAsync("getKerit")).Data.GetValue<decimal>());
    }

    [SkippableFact]
    public async Task The_follow_reward_pays_once_per_configured_link()
    {
        // The order of the links matters: index 0 is the one that a credit without a link is
        // counted against.
        var (backend, server) = await StartAsync("--EarnPolicy:FollowLinks:0=https://a.example/x", "--EarnPolicy:FollowLinks:1=https://b.example/y");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // In order, on one account: what each follow credit gets. A credit naming no link (an older game's) counts for the first link.
        foreach (var (link, paid, reason) in new (string? Link, bool Paid, string Reason)[]
        {
            ("https://b.example/y", true, "Credited 10 BTC"),
            ("https://b.example/y", false, "already granted"),
            ("https://elsewhere.example/z", false, "only for the game's own links"),
            (null, true, "Credited 10 BTC"),
            ("https://a.example/x", false, "already granted"),
        })
        {
            var answer = await p.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC", link });
            // Puts the link and the server's text in the failure message, since a bare assertion
            // inside the loop would not say which row failed.
            Assert.True(paid == answer.Success, $"{link}: {answer.Text}");
            Assert.Contains(reason, answer.Text, StringComparison.Ordinal);
        }
        // Five requests, two of them paid at 10 sats each: one for each configured link.
        Assert.Equal(20, await p.SatsAsync());
    }

    [SkippableFact]
    public async Task A_redemption_is_cut_to_the_daily_cap_and_the_cap_renews_the_next_UTC_day()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // More than the daily cap of 200, so the cap and not the balance is what limits the
        // redemptions below.
        await Funding.SatsAsync(p, 500);

        // Without a connected wallet the request is refused before any sats leave the balance.
        var noWallet = await p.CallAsync("withdraw", new { amount = 50 });
        Assert.Equal(("withdraw", false), (noWallet.Type, noWallet.Success));
        Assert.Equal("Please log in with your Lightning wallet to redeem sats.", noWallet.Text);
        Assert.Equal(500, await p.SatsAsync());

        await p.ConnectWalletAsync("ann@example.com");
        var first = await p.CallAsync("withdraw", new { amount = 150 });
        Assert.Equal(("withdraw", true), (first.Type, first.Success));
        // 150 of the 200 allowed today are used, so a request for 300 is cut to the remaining 50
        // and still reported as a success.
        var cut = await p.CallAsync("withdraw", new { amount = 300 });
        Assert.True(cut.Success, cut.Text);
        Assert.Contains("Redeemed 50 sats", cut.Text);
        // 500 less 150 and 50 leaves 300; the part that was cut stays with the player.
        Assert.Equal(300, await p.SatsAsync());
        Assert.Equal(200, await p.RedeemedTodayAsync());

        // With nothing left of the cap, a positive amount is refused outright instead of being cut
        // to zero.
        var over = await p.CallAsync("withdraw", new { amount = 10 });
        Assert.False(over.Success);
        // Asking 0 with the cap used up is the client's way to learn the day is done: success, nothing paid.
        var zero = await p.CallAsync("withdraw", new { amount = 0 });
        Assert.Equal(("withdraw", true), (zero.Type, zero.Success));
        Assert.Equal(300, await p.SatsAsync());
        Assert.False((await p.CallAsync("hasDayPassed")).Success);
        Assert.Equal("200", (await p.CallAsync("setsatRedeemed")).Text); // cannot clear the counter within the day

        // The wallet side must show the same total that left the game: 150 plus 50.
        var statement = await WalletStatementAsync(server, "ann@example.com");
        Assert.Contains("200 sats", statement);

        server.Time.Advance(TimeSpan.FromDays(1));
        Assert.True((await p.CallAsync("hasDayPassed")).Success);
        // The counter reads 0 as soon as the date changes, before any new redemption is made.
        Assert.Equal(0, await p.RedeemedTodayAsync());
        // Asking for 0 on the new day is answered with the type hasDayPassed instead of withdraw,
        // so a client has to look at the type as well as the success flag.
        var staleZero = await p.CallAsync("withdraw", new { amount = 0 });
        Assert.Equal(("hasDayPassed", true), (staleZero.Type, staleZero.Success));
        Assert.True((await p.CallAsync("withdraw", new { amount = 120 })).Success);
        Assert.Equal(180, await p.SatsAsync());
        Assert.Equal(120, await p.RedeemedTodayAsync());
        // The statement adds up across days, 200 plus 120, while the daily counter shows only the
        // 120.
        Assert.Contains("320 sats", await WalletStatementAsync(server, "ann@example.com"));
    }

    [SkippableFact]
    public async Task Wallet_withdrawal_checks_the_token_and_pays_sats_or_Kerit_into_the_wallet()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        await Funding.KeritAsync(p, 20);
        // The token comes from a separate wallet login and is sent with each withdrawal; the
        // player's game session alone is not enough.
        var token = await Player.WalletLoginAsync(server.Address, "bo@example.com");

        var bad = await p.CallAsync("UserWithdraw", new { token = "not-a-token", amount = "10", symbol = "BTC" });
        Assert.False(bad.Success);
        // Amounts travel as strings in this function, unlike the numeric amounts of withdraw and
        // withdrawKerit.
        var sats = await p.CallAsync("UserWithdraw", new { token, amount = "100", symbol = "BTC" });
        Assert.True(sats.Success, sats.Text);
        var kerit = await p.CallAsync("UserWithdraw", new { token, amount = "2.5", symbol = "KRT" });
        Assert.True(kerit.Success, kerit.Text);
        // One more than the 50 sats left after the first withdrawal, so it must fail and change
        // nothing.
        var tooMuch = await p.CallAsync("UserWithdraw", new { token, amount = "51", symbol = "BTC" });
        Assert.False(tooMuch.Success);
        Assert.Equal(50, await p.SatsAsync());
        // 20 less 2.5; the refused calls took neither currency.
        Assert.Equal(17.5m, await p.KeritAsync());
        var statement = await WalletStatementAsync(server, "bo@example.com");
        Assert.Contains("100 sats, 2.50 Kerit", statement);

        // This function pays to an address instead of a wallet login. Taking 7.5 from 17.5 leaves
        // exactly 10, which sets up the next request.
        var kw = await p.CallAsync("withdrawKerit", new { address = "0x" + new string('a', 40), amountInKerit = 7.5, symbol = "KERIT", market = "ethereum", timestamp = 1L });
        Assert.Equal(("withdrawKerit", true), (kw.Type, kw.Success));
        Assert.Equal(10m, await p.KeritAsync());
        // Exceeds the balance by a single hundredth, so rounding the amount down to 10 would
        // wrongly let it through.
        var kwOver = await p.CallAsync("withdrawKerit", new { address = "0x" + new string('a', 40), amountInKerit = 10.01, symbol = "KERIT", market = "ethereum", timestamp = 1L });
        Assert.False(kwOver.Success);
        Assert.Equal(10m, await p.KeritAsync());
    }

    [SkippableFact]
    public async Task A_tournament_entry_is_paid_once_per_period()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // Enough for exactly two weekly fees of 10, one for each period played below.
        await Funding.KeritAsync(p, 20);
        var fee = new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" };

        Assert.False((await p.CallAsync("isEnrolledInTournament", new { leaderBoard = "PlayerScore" })).Success);
        // The amount must match the board's fee: an offer of 5 is refused, with nothing taken and
        // no enrolment.
        Assert.False((await p.CallAsync("subtractKeritForTournament", new { amount = 5, isTournamentFee = true, leaderBoard = "PlayerScore" })).Success);
        Assert.Equal(20m, await p.KeritAsync());

        var paid = await p.CallAsync("subtractKeritForTournament", fee);
        Assert.Equal(("subtractKeritForTournament", true), (paid.Type, paid.Success));
        Assert.Equal(10m, await p.KeritAsync());
        // Paying again within the same period is refused and the balance stays at 10, so a
        // repeated request cannot charge the player twice.
        Assert.False((await p.CallAsync("subtractKeritForTournament", fee)).Success);
        Assert.Equal(10m, await p.KeritAsync());
        Assert.True((await p.CallAsync("isEnrolledInTournament", new { leaderBoard = "PlayerScore" })).Success);
        // Enrolment belongs to one leaderboard; paying for PlayerScore opens no other.
        Assert.False((await p.CallAsync("isEnrolledInTournament", new { leaderBoard = "Daily" })).Success);

        // Not enough for the monthly fee: refused and nothing enrolled.
        Assert.False((await p.CallAsync("subtractKeritForTournament", new { amount = 500, isTournamentFee = true, leaderBoard = "Monthly" })).Success);
        Assert.False((await p.CallAsync("isEnrolledInTournament", new { leaderBoard = "Monthly" })).Success);
        Assert.Equal(10m, await p.KeritAsync());

        // The next week is a new period with a new fee.
        server.Time.Advance(TimeSpan.FromDays(7));
        // Enrolment lapses with its period, so the player must pay again, which uses up the last
        // 10 Kerit.
        Assert.False((await p.CallAsync("isEnrolledInTournament", new { leaderBoard = "PlayerScore" })).Success);
        Assert.True((await p.CallAsync("subtractKeritForTournament", fee)).Success);
        Assert.Equal(0m, await p.KeritAsync());
    }

    [SkippableFact]
    public async Task The_period_prize_goes_to_the_top_player_exactly_once()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);
        await a.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = "Ann" });
        // Both players pay the entry fee first, because the tournament board lists enrolled
        // players.
        foreach (var p in new[] { a, b })
        {
            await Funding.KeritAsync(p, 20);
            Assert.True((await p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" })).Success);
        }
        // Scores come from earnings the server decided: a drawn wheel win (50) beats the follow reward (10);
        // operator funding and an unverified ad credit add nothing.
        Assert.True((await a.CallAsync("UpdateBalance", await AdViews.CreditAsync(a))).Success);
        Assert.True((await FixedWheel.SpinAndClaimAsync(a)).Success);
        // Ten times what the winner earns, so if funding counted towards the score the order of
        // the board would flip.
        await Funding.SatsAsync(b, 500);
        Assert.True((await b.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC" })).Success);
        // A player cannot post a tournament score directly; the server alone derives it from
        // earnings.
        Assert.Equal(HttpStatusCode.Forbidden, (await b.SendAsync(HttpMethod.Post, "/v1/stats", new { name = "PlayerScore", value = 999999 })).Status);

        var (status, board) = await b.SendAsync(HttpMethod.Get, "/v1/leaderboards/PlayerScore?start=0&count=50");
        Assert.Equal(HttpStatusCode.OK, status);
        var entries = board!["entries"]!.AsArray();
        Assert.Equal(2, entries.Count);
        // Positions count from zero: the spin winner stands at 0 with 50 points and the follower
        // at 1 with 10.
        Assert.Equal((0, a.PlayerId, "Ann", 50L), (entries[0]!["position"]!.GetValue<int>(), entries[0]!["playerId"]!.GetValue<string>(),
            entries[0]!["displayName"]!.GetValue<string>(), entries[0]!["value"]!.GetValue<long>()));
        Assert.Equal((1, b.PlayerId, 10L), (entries[1]!["position"]!.GetValue<int>(), entries[1]!["playerId"]!.GetValue<string>(), entries[1]!["value"]!.GetValue<long>()));
        // Monday at midnight UTC, the end of the weekly period that the test clock is in.
        var weekEnd = new DateTimeOffset(2026, 12, 21, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(weekEnd, board["nextReset"]!.GetValue<DateTimeOffset>());
        // With a count of 1 the neighbourhood shrinks to the caller's own row, which keeps its
        // real position of 1.
        var around = (await b.SendAsync(HttpMethod.Get, "/v1/leaderboards/PlayerScore/around-me?count=1")).Body!;
        Assert.Equal((1, b.PlayerId), (around["entries"]![0]!["position"]!.GetValue<int>(), around["entries"]![0]!["playerId"]!.GetValue<string>()));
        Assert.Equal(weekEnd, around["nextReset"]!.GetValue<DateTimeOffset>());

        // Taken before the period ends, so the prize can be checked as a difference whatever the
        // earlier credits added up to.
        var satsBefore = (await a.SatsAsync(), await b.SatsAsync());
        server.Time.Set(weekEnd);
        // Eight settlements race for the same ended period. Their returned counts, plus that of
        // one later call, must add up to 1, so a single caller settles it and the rest find
        // nothing to do.
        var settlements = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Service<TournamentService>().SettleEndedPeriodsAsync()));
        var viaRoute = await b.SendAsync(HttpMethod.Get, "/v1/leaderboards/PlayerScore");
        Assert.Equal(1, settlements.Sum() + (await server.Service<TournamentService>().SettleEndedPeriodsAsync()));
        Assert.Empty(viaRoute.Body!["entries"]!.AsArray()); // a new week, nobody enrolled yet
        // The winner receives the 17000 prize once, and the runner-up's balance does not move.
        Assert.Equal(satsBefore.Item1 + 17000, await a.SatsAsync());
        Assert.Equal(satsBefore.Item2, await b.SatsAsync());
        server.Time.Advance(TimeSpan.FromDays(40)); // later periods do not pay the old one again
        // Settling again much later must leave the winner's balance as it was, which shows that
        // the paid period stays marked as settled.
        await server.Service<TournamentService>().SettleEndedPeriodsAsync();
        Assert.Equal(satsBefore.Item1 + 17000, await a.SatsAsync());
    }

    [SkippableFact]
    public async Task Plain_statistics_form_a_leaderboard_without_reset()
    {
        // Naming the statistic in the settings gives it a board, and players may post values to it
        // themselves, unlike the tournament score.
        var (backend, server) = await StartAsync("--Leaderboards:Statistics:0=Laps");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var players = new List<Player>();
        for (var i = 0; i < 4; i++)
        {
            var p = await Player.LoginAsync(http);
            players.Add(p);
            // The four players post 10, 20, 30 and 40, so the last to log in leads and the first
            // comes last.
            Assert.Equal(HttpStatusCode.OK, (await p.SendAsync(HttpMethod.Post, "/v1/stats", new { name = "Laps", value = 10 * (i + 1) })).Status);
        }
        // Start is a zero-based position: skipping the leader with 40 and taking two rows gives 30
        // and 20.
        var top = (await players[0].SendAsync(HttpMethod.Get, "/v1/leaderboards/Laps?start=1&count=2")).Body!;
        Assert.Equal([(1, 30L), (2, 20L)], top["entries"]!.AsArray().Select(e => (e!["position"]!.GetValue<int>(), e["value"]!.GetValue<long>())));
        Assert.Null(top["nextReset"]);
        // The caller has 20 and stands at position 2; three rows centre on that, giving 1, 2 and 3
        // with the caller in the middle.
        var around = (await players[1].SendAsync(HttpMethod.Get, "/v1/leaderboards/Laps/around-me?count=3")).Body!;
        Assert.Equal([1, 2, 3], around["entries"]!.AsArray().Select(e => e!["position"]!.GetValue<int>()));
        Assert.Equal(players[1].PlayerId, around["entries"]![1]!["playerId"]!.GetValue<string>());
        await players[0].CallAsync("UpdateHighScore", new { amount = 70 });
        // A lower score sent later does not replace the best one, so the board still shows 70.
        await players[0].CallAsync("UpdateHighScore", new { amount = 40 });
        var high = (await players[0].SendAsync(HttpMethod.Get, "/v1/leaderboards/HighScore")).Body!;
        Assert.Equal(70, high["entries"]![0]!["value"]!.GetValue<long>());
    }

    /// <summary>
    /// Signs in to the wallet page with a form post and returns the page text, in which callers
    /// look for totals such as "200 sats". It uses the shared test password, so it works for
    /// wallets opened with that password. It sends no player session, so the figures come from the
    /// wallet's side and not from the game account.
    /// </summary>
    internal static async Task<string> WalletStatementAsync(RunningServer server, string email)
    {
        using var http = server.Client();
        var response = await http.PostAsync("/wallet/account", new FormUrlEncodedContent(new Dictionary<string, string> { ["email"] = email, ["password"] = Player.WalletPassword }));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }
}

/// <summary>
/// Runs the inherited tests on SQLite; the backend is ready at once, so it is wrapped in a
/// completed task.
/// </summary>
public sealed class SqliteFlowTests : FlowTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// Runs the same inherited tests on PostgreSQL, where obtaining the backend is asynchronous; this
/// is why the base method returns a task.
/// </summary>
public sealed class PostgresFlowTests : FlowTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
