/*
 * Fires dozens of overlapping calls at one player's balance and checks what is left against what
 * was paid out. The abstract class holds the tests and asks BackendAsync for a database; the two
 * sealed classes at the end supply SQLite and PostgreSQL, so the same races run on both. A test
 * starts a server, funds a fresh player, releases the calls through Task.WhenAll, then compares
 * balances, successes or database sums. Invariants.AssertHoldAsync comes last, once the calls have
 * finished.
 */
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Many requests at once against one balance: it is spent at most once.</summary>
public abstract class ConcurrencyTests
{
    /// <summary>
    /// Called at the start of a test, which owns the returned backend and disposes it after its
    /// server.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    [SkippableFact]
    public async Task Fifty_concurrent_redemptions_and_withdrawals_spend_a_balance_at_most_once()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        var token = await p.ConnectWalletAsync("race@example.com");

        // 25 redemptions and 25 wallet withdrawals, all for the full 150 sats, so whichever is
        // served first leaves nothing for the other 49.
        var calls = Enumerable.Range(0, 50).Select(i => i % 2 == 0
            ? p.CallAsync("withdraw", new { amount = 150 })
            : p.CallAsync("UserWithdraw", new { token, amount = "150", symbol = "BTC" }));
        var results = await Task.WhenAll(calls);

        Assert.Single(results, r => r.Success);
        Assert.Equal(0, await p.SatsAsync());
        // The 150 sats must show up in the wallet whichever of the two routes won the race.
        Assert.Contains("150 sats, 0.00 Kerit", await FlowTests.WalletStatementAsync(server, "race@example.com"));
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task Concurrent_redemptions_never_pass_the_daily_cap()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // 500 sats would cover sixteen redemptions of 30, so it is the cap of 200 and not the
        // balance that stops them: 6 × 30 + 20 = 200, which leaves 300.
        await Funding.SatsAsync(p, 500);
        await p.ConnectWalletAsync("cap@example.com");

        var results = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => p.CallAsync("withdraw", new { amount = 30 })));

        Assert.Equal(200, await p.RedeemedTodayAsync());
        Assert.Equal(300, await p.SatsAsync());
        Assert.Equal(7, results.Count(r => r.Success)); // six of 30 and the last 20, cut to the cap
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task Concurrent_entry_fees_and_ad_credits_each_pass_once()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        // 20 Kerit would pay the fee of 10 twice, so a single success shows that the repeat entry
        // was refused for another reason than an empty balance.
        await Funding.KeritAsync(p, 20);

        // Left unawaited on purpose: the fees are in flight while the ad views are prepared and
        // may still overlap the ad credits.
        var fees = Task.WhenAll(Enumerable.Range(0, 50).Select(_ =>
            p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = "PlayerScore" })));
        var views = await Task.WhenAll(Enumerable.Range(0, 50).Select(_ => AdViews.CreditAsync(p)));
        var ads = Task.WhenAll(views.Select(view => p.CallAsync("UpdateBalance", view)));

        Assert.Single(await fees, r => r.Success);
        Assert.Single(await ads, r => r.Success);
        // 20 Kerit less one fee of 10 plus one ad credit of 1 gives 11.
        Assert.Equal(11m, await p.KeritAsync());
        var entries = await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM tournament_entries"));
        Assert.Equal(1, entries);
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task Entry_fees_Kerit_withdrawals_and_wallet_payouts_racing_for_one_Kerit_balance_spend_it_at_most_once()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.KeritAsync(p, 20);
        var token = await Player.WalletLoginAsync(server.Address, "kerit-race@example.com");
        // 0x and 40 hex digits, the shape of an Ethereum address.
        var address = "0x" + new string('b', 40);

        // Each call alone would pass; together at most 20 Kerit can leave.
        await Task.WhenAll(Enumerable.Range(0, 48).Select(i => (i % 4) switch
        {
            0 => p.CallAsync("subtractKeritForTournament", new { amount = 10, isTournamentFee = true, leaderBoard = i % 8 == 0 ? "Daily" : "PlayerScore" }),
            1 => p.CallAsync("withdrawKerit", new { address, amountInKerit = 15.0, symbol = "KERIT", market = "ethereum", timestamp = 1L }),
            2 => p.CallAsync("UserWithdraw", new { token, amount = "15", symbol = "KRT" }),
            _ => p.CallAsync("UserWithdraw", new { token, amount = "0.5", symbol = "KRT" }),
        }));

        // Which calls win depends on their order, so the test checks the sum and not the number of
        // successes.
        var left = await p.KeritAsync();
        // Adds up in hundredths of a Kerit what left the balance, with an entry counted as 1000
        // for its fee of 10. COALESCE turns the sum over an empty table into 0. Payouts that are
        // not marked paid stay out.
        var spent = await server.Service<Database>().ReadAsync(async s =>
            (await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM kerit_withdrawals") ?? 0)
            + (await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE symbol = 'KRT' AND status = 'paid'") ?? 0)
            + 1000 * (await s.LongAsync("SELECT COUNT(*) FROM tournament_entries") ?? 0));
        Assert.True(left >= 0);
        // 20 Kerit is 2000 hundredths. If one entry and twelve payouts of 0.5 went through, spent
        // would be 1000 + 600 and the 4 Kerit left would add the missing 400.
        Assert.Equal(2000, spent + (long)(left * 100));
        await Invariants.AssertHoldAsync(server);
    }
}

public sealed class SqliteConcurrencyTests : ConcurrencyTests
{
    /// <summary>
    /// Backend.Sqlite returns its backend directly, so it is wrapped in a finished task to fit the
    /// asynchronous signature.
    /// </summary>
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresConcurrencyTests : ConcurrencyTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
