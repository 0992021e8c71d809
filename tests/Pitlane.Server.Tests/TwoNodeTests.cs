/*
 * Runs two nodes against one PostgreSQL database and sends them conflicting requests at the same
 * time, to show that the rules hold across processes and not just within one. The nodes share a
 * ManualTime, so they agree on when a period ends. Since the winner of a race is not predictable,
 * the tests assert totals and counts that come out the same in any order. Without a configured
 * PostgreSQL they skip.
 */
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Tests;

/// <summary>Two server processes' worth of nodes on one PostgreSQL database, clients spread over both.</summary>
public sealed class TwoNodeTests
{
    [SkippableFact]
    public async Task Two_nodes_on_one_PostgreSQL_keep_every_invariant_under_concurrent_clients()
    {
        await using var backend = await Backend.PostgresAsync();
        var time = new ManualTime(new DateTimeOffset(2026, 12, 16, 10, 0, 0, TimeSpan.Zero));
        // Both start at once: the schema migration must serialise between them.
        string[] args = [.. Funding.Args, .. FixedWheel.Args(6)];
        var nodes = await Task.WhenAll(RunningServer.StartAsync(backend, time, args), RunningServer.StartAsync(backend, time, args));
        await using var a = nodes[0];
        await using var b = nodes[1];
        using var httpA = a.Client();
        using var httpB = b.Client();

        const int playerCount = 8;
        var players = new List<(Player OnA, Player OnB, string Token)>();
        for (var i = 0; i < playerCount; i++)
        {
            // The same device id signs in on both nodes and must reach the same account, giving
            // each player a session on either side.
            var onA = await Player.LoginAsync(httpA, $"node-device-{i}");
            var onB = await Player.LoginAsync(httpB, $"node-device-{i}");
            Assert.Equal(onA.PlayerId, onB.PlayerId);
            await Funding.SatsAsync(onA, 150);
            await Funding.KeritAsync(onB, 20);
            // Draws the one spin that the claims below compete for; claiming is left to the race.
            Assert.True((await onA.CallAsync("SpinWheel")).Success);
            players.Add((onA, onB, await onA.ConnectWalletAsync($"node{i}@example.com")));
        }

        var work = new List<Task<Player.Result>>();
        // Each player sends 24 calls, four of each kind, which makes 192 in flight together. As k
        // % 6 is even exactly when k is, kinds 0, 2 and 4 go to node A and the others to node B.
        // The two ways to withdraw therefore meet across the nodes.
        foreach (var (onA, onB, token) in players)
            for (var k = 0; k < 24; k++)
            {
                var p = k % 2 == 0 ? onA : onB;
                work.Add((k % 6) switch
                {
                    0 => p.CallAsync("withdraw", new { amount = 100 }),
                    1 => p.CallAsync("UserWithdraw", new { token, amount = "100", symbol = "BTC" }),
                    2 => p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" }),
                    3 => AdViews.WatchAndCreditAsync(p),
                    4 => p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC" }),
                    _ => p.CallAsync("GetBalance", new { symbol = "BTC" }),
                });
            }
        // The answers are not checked one by one, because many calls must be refused and which
        // ones depends on timing. The store is judged instead.
        await Task.WhenAll(work);

        await Invariants.AssertHoldAsync(a);
        await a.Service<Database>().ReadAsync(async s =>
        {
            // Four attempts per player at enrolling, at the ad credit and at the spin claim must
            // each have taken effect exactly once.
            Assert.Equal(playerCount, await s.LongAsync("SELECT COUNT(*) FROM tournament_entries WHERE board = 'PlayerScore'"));
            Assert.Equal(playerCount, await s.LongAsync("SELECT COUNT(*) FROM earn_state WHERE reason = 'Ad Watched' AND count = 1"));
            Assert.Equal(playerCount, await s.LongAsync("SELECT COUNT(*) FROM wheel_spins WHERE claimed_at IS NOT NULL"));
            return true;
        });
        foreach (var (onA, _, _) in players)
        {
            // 150 funded and one wheel win of 50: what is left plus what reached the wallet is 200, whatever won the races.
            var paidOut = await a.Service<Database>().ReadAsync(s => s.LongAsync(
                "SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE player_id = @p AND symbol = 'BTC' AND status = 'paid'", ("@p", onA.PlayerId)));
            Assert.Equal(200, await onA.SatsAsync() + paidOut);
            // 20 funded, less one fee of 10, plus 1 for the single ad credit that got through.
            Assert.Equal(11m, await onA.KeritAsync());
        }

        // Only a wheel win claimed after enrolling scores, so whether anybody scored depends on the races.
        var scored = await a.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM tournament_entries WHERE board = 'PlayerScore' AND score > 0")) > 0;
        // The week ends; both nodes race to settle it, many times over.
        time.Set(new DateTimeOffset(2026, 12, 21, 0, 0, 1, TimeSpan.Zero));
        // Twenty settlements run at once, ten on each node. Each returns how many periods it
        // settled, so a sum of 1 means that one call did the work and the rest found nothing left
        // to do.
        var settled = await Task.WhenAll(Enumerable.Range(0, 20).Select(i =>
            (i % 2 == 0 ? a : b).Service<TournamentService>().SettleEndedPeriodsAsync()));
        Assert.Equal(1, settled.Sum());
        await a.Service<Database>().ReadAsync(async s =>
        {
            Assert.Equal(1, await s.LongAsync("SELECT COUNT(*) FROM tournament_settlements WHERE board = 'PlayerScore'"));
            // One prize row at most: a second would mean a double payment, and without any score
            // no prize is due.
            Assert.Equal(scored ? 1 : 0, await s.LongAsync("SELECT COUNT(*) FROM ledger WHERE reason = 'tournament prize'"));
            return true;
        });
        // Checked again through the other node, now that a prize may have changed a balance: it
        // must have its ledger row too.
        await Invariants.AssertHoldAsync(b);
    }

    [SkippableFact]
    public async Task Racing_first_log_ins_and_display_names_across_nodes_create_one_owner()
    {
        await using var backend = await Backend.PostgresAsync();
        var time = new ManualTime(new DateTimeOffset(2026, 12, 16, 10, 0, 0, TimeSpan.Zero));
        var nodes = await Task.WhenAll(RunningServer.StartAsync(backend, time), RunningServer.StartAsync(backend, time));
        await using var a = nodes[0];
        await using var b = nodes[1];
        using var httpA = a.Client();
        using var httpB = b.Client();

        // Thirty first log-ins with one device id, fifteen per node. All must succeed with the
        // same player id, and exactly one may report that it created the account.
        var logins = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => Player.LoginRawAsync(i % 2 == 0 ? httpA : httpB, "racing-device", true)));
        Assert.All(logins, l => Assert.Equal(System.Net.HttpStatusCode.OK, l.Status));
        Assert.Single(logins.Select(l => l.Body!["playerId"]!.GetValue<string>()).Distinct());
        Assert.Single(logins, l => l.Body!["newlyCreated"]!.GetValue<bool>());

        var players = new List<Player>();
        for (var i = 0; i < 20; i++) players.Add(await Player.LoginAsync(i % 2 == 0 ? httpA : httpB));
        // Twenty players ask for one name in two spellings, one spelling per node. A single winner
        // shows that names differing only in case count as the same, and the other nineteen must
        // get a 409 rather than a server error.
        var claims = await Task.WhenAll(players.Select((p, i) =>
            p.SendAsync(HttpMethod.Put, "/v1/account/display-name", new { displayName = i % 2 == 0 ? "Pole Sitter" : "pole sitter" })));
        Assert.Single(claims, c => c.Status == System.Net.HttpStatusCode.OK);
        Assert.All(claims.Where(c => c.Status != System.Net.HttpStatusCode.OK), c => Assert.Equal(System.Net.HttpStatusCode.Conflict, c.Status));
    }
}
