/*
 * Plays the Daily tournament over HTTP on a manual clock and checks the board, the settlement and
 * the players' balances. Each test starts a node, enrols players, scores through wheel spins and,
 * where prizes matter, moves the clock to the day's end and settles by hand. The abstract class
 * holds the tests, and two subclasses run them on SQLite and on PostgreSQL.
 */
using Pitlane.Server.Tests.Support;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Tests;

/// <summary>Tournament scores from server-decided earnings only, ties to who reached first, and MinEntrants.</summary>
public abstract class TournamentScoreTests
{
    /// <summary>
    /// Called once per test, so no two tests share a store. The PostgreSQL version may skip from in
    /// here, which is why the tests are Skippable.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Midnight UTC after the node's default start of 16 December, 10:00, and so the moment the
    /// Daily period in play ends.
    /// </summary>
    private static readonly DateTimeOffset DayEnd = new(2026, 12, 17, 0, 0, 0, TimeSpan.Zero);

    private async Task<(Backend Backend, RunningServer Server)> StartAsync(params string[] args)
    {
        var backend = await BackendAsync();
        // Only wheel piece 6 can be drawn, so each win is the 50 sats that the tests count on.
        return (backend, await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6), .. args]));
    }

    private static async Task EnrolDailyAsync(Player p)
    {
        // Funds 20 kerit and pays 10 of it as the fee. Fees are in kerit, so enrolling leaves the
        // sats balance untouched.
        await Funding.KeritAsync(p, 20);
        Assert.True((await p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "Daily" })).Success);
    }

    [SkippableFact]
    public async Task Credits_a_client_claims_or_an_operator_funds_score_nothing_so_a_script_wins_no_prize()
    {
        var (backend, server) = await StartAsync();
        // Variables are disposed in reverse order: the server stops before its store is removed.
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await EnrolDailyAsync(p);
        // No spin was drawn, so a claimed wheel win is refused even though 50 is a real prize.
        Assert.False((await p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC" })).Success);
        await Funding.SatsAsync(p, 500);
        Assert.True((await p.CallAsync("UpdateBalance", await AdViews.CreditAsync(p))).Success);
        var board = (await p.SendAsync(HttpMethod.Get, "/v1/leaderboards/Daily")).Body!;
        Assert.Equal(0, board["entries"]![0]!["value"]!.GetValue<long>());

        // Read after the funding and before settlement, so any prize would show up as a
        // difference.
        var sats = await p.SatsAsync();
        server.Time.Set(DayEnd);
        await server.Service<TournamentService>().SettleEndedPeriodsAsync();
        Assert.Equal(sats, await p.SatsAsync());
    }

    /// <summary>
    /// The claims come 9, 11, 9 and 4321 minutes after the draw; those at 9 are credited and the
    /// later ones are not. In the third case the draw is at 23:55 and the claim at 00:04, so the
    /// sats are paid but the new day's board stays at 0.
    /// </summary>
    public static TheoryData<string, double, double, bool, bool> Hoarded => new()
    {
        // case, minutes from the day's end to the draw, to the claim, credited, scored on the Daily board
        { "claimed soon, inside the period", -30, -21, true, true },
        { "claimed after the spin expired", -30, -19, false, false },
        { "drawn before the period began", -5, 4, true, false },
        { "hoarded for days", -3 * 24 * 60, 1, false, false },
    };

    [SkippableTheory]
    [MemberData(nameof(Hoarded))]
    public async Task A_drawn_spin_expires_unless_claimed_soon_and_scores_only_if_drawn_inside_the_period(string name, double drawAt, double claimAt, bool credited, bool scored)
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        server.Time.Set(DayEnd.AddMinutes(drawAt));
        var p = await Player.LoginAsync(http);
        var spin = (await p.CallRawAsync("SpinWheel", "{}")).Body!["result"]!;
        Assert.True(spin["success"]!.GetValue<bool>(), spin.ToJsonString());

        server.Time.Set(DayEnd.AddMinutes(claimAt));
        // Enrolment happens at claim time, so the entry belongs to the period of the claim. The
        // first case still scores, which shows that a spin may be drawn before its player enrols.
        await EnrolDailyAsync(p);
        var claim = await p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC", spinId = spin["spinId"]!.GetValue<string>() });

        Assert.True(credited == claim.Success, $"{name}: {claim.Text}");
        Assert.Equal(credited ? 50 : 0, await p.SatsAsync());
        var board = (await p.SendAsync(HttpMethod.Get, "/v1/leaderboards/Daily")).Body!;
        // The board read is that of the current period, where the player is the sole entrant, so
        // entry 0 is theirs even with a score of 0.
        Assert.Equal(scored ? 50 : 0, board["entries"]![0]!["value"]!.GetValue<long>());
    }

    [SkippableTheory]
    [InlineData(1, 1, true)]
    [InlineData(2, 1, false)]
    [InlineData(2, 2, true)]
    public async Task A_prize_is_paid_only_when_the_board_has_its_minimum_of_entrants(int minEntrants, int entrants, bool paid)
    {
        var (backend, server) = await StartAsync($"--Tournaments:Daily:MinEntrants={minEntrants}");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var players = new List<Player>();
        for (var i = 0; i < entrants; i++)
        {
            var p = await Player.LoginAsync(http);
            await EnrolDailyAsync(p);
            players.Add(p);
        }
        // Only the first player scores. Other entrants stay at 0 and serve just to reach the
        // minimum.
        Assert.True((await FixedWheel.SpinAndClaimAsync(players[0])).Success);
        server.Time.Set(DayEnd);
        // The period counts as settled, and the result is 1, even when too few entrants mean that
        // no prize is paid.
        Assert.Equal(1, await server.Service<TournamentService>().SettleEndedPeriodsAsync());
        // 12550 is the 50 won on the wheel plus a prize of 12500.
        Assert.Equal(paid ? 12550 : 50, await players[0].SatsAsync());
    }

    [SkippableFact]
    public async Task Equal_scores_go_to_whoever_reached_the_score_first_not_to_the_earlier_entrant()
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var early = await Player.LoginAsync(http);
        var late = await Player.LoginAsync(http);
        await EnrolDailyAsync(early);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        await EnrolDailyAsync(late);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        // Enrolment and scoring run in opposite order: early enrols first, but late reaches 50 a
        // minute before early does. Ranking by entry time would put early on top.
        Assert.True((await FixedWheel.SpinAndClaimAsync(late)).Success);
        server.Time.Advance(TimeSpan.FromMinutes(1));
        Assert.True((await FixedWheel.SpinAndClaimAsync(early)).Success);

        var entries = (await early.SendAsync(HttpMethod.Get, "/v1/leaderboards/Daily")).Body!["entries"]!.AsArray();
        Assert.Equal([late.PlayerId, early.PlayerId], entries.Select(e => e!["playerId"]!.GetValue<string>()));
        var around = (await early.SendAsync(HttpMethod.Get, "/v1/leaderboards/Daily/around-me?count=1")).Body!;
        Assert.Equal(1, around["entries"]![0]!["position"]!.GetValue<int>());
        server.Time.Set(DayEnd);
        await server.Service<TournamentService>().SettleEndedPeriodsAsync();
        // The tie is not shared: late gets the whole 12500 on top of its 50, and early keeps only
        // its own 50.
        Assert.Equal((12550L, 50L), (await late.SatsAsync(), await early.SatsAsync()));
    }
}

public sealed class SqliteTournamentScoreTests : TournamentScoreTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresTournamentScoreTests : TournamentScoreTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
