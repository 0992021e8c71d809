/*
 * Checks how much Kerit can be earned from ads and paid out, by wallet (UserWithdraw) or by
 * address (withdrawKerit), on SQLite and PostgreSQL. The tests move the server's clock by hand to
 * cross the ad length, token expiry and account age. Payouts are then compared from two sides:
 * SentAsync reads what the wallet tables received, and the players' balances must have fallen by
 * the same amount. The tables count hundredths of a Kerit while the calls and balances use whole
 * Kerit, hence the factor of 100 between them.
 */
using Microsoft.Extensions.DependencyInjection;
using Pitlane.Server.Storage;
using Pitlane.Server.Wallet;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>
/// Kerit leaves under the same payout budget as sats (account age, per-account and per-destination
/// daily caps, the service budget), and an ad credit needs an ad that could have played to its end.
/// </summary>
public abstract class KeritPayoutBudgetTests
{
    protected abstract Task<Backend> BackendAsync();

    private static readonly string Address = "0x" + new string('c', 40);
    private static readonly string OtherAddress = "0x" + new string('d', 40);

    private static object ToAddress(string address, decimal amount) =>
        new { address, amountInKerit = amount, symbol = "KERIT", market = "ethereum", timestamp = 1L };

    /// <summary>
    /// Adds up both paths in hundredths: wallet_payouts holds the payments to a wallet,
    /// wallet_transfers those to an address. COALESCE turns the sum over an empty table into 0.
    /// </summary>
    private static Task<long> SentAsync(RunningServer server) => server.Service<Database>().ReadAsync(async s =>
        (await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wallet_payouts WHERE symbol = 'KRT'") ?? 0)
        + (await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wallet_transfers") ?? 0));

    /// <summary>
    /// The lower bound is inclusive and the upper one exclusive: an interstitial of 6 seconds is
    /// refused at 5.9 and credited at 6, and a token that lives 60 minutes is already refused at
    /// exactly 3600 seconds.
    /// </summary>
    public static TheoryData<string, double, bool> AdLengths => new()
    {
        // kind, seconds between the ad being handed out and its credit, credited
        { "interstitial", 0, false },
        { "interstitial", 5.9, false },
        { "interstitial", 6, true },
        { "rewarded", 9.9, false },
        { "rewarded", 10, true },
        { "interstitial", 60 * 60, false }, // expired
    };

    [SkippableTheory]
    [MemberData(nameof(AdLengths))]
    public async Task An_ad_credit_is_claimable_only_after_the_ad_s_own_length_and_before_it_expires(string kind, double afterSeconds, bool credited)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null,
            "--AdNetwork:InterstitialSeconds=6", "--AdNetwork:RewardedSeconds=10", "--AdNetwork:TokenLifetimeMinutes=60");
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var token = await AdViews.TokenAsync(p, kind);
        // The token is handed out before the clock moves, so afterSeconds is exactly the age it
        // has when it is claimed.
        server.Time.Advance(TimeSpan.FromSeconds(afterSeconds));

        var answer = await p.CallAsync("UpdateBalance", new { amount = 1, type = "Ad Watched", symbol = "KRT", impressionToken = token });

        Assert.Equal(credited, answer.Success);
        Assert.Equal(credited ? 1m : 0m, await p.KeritAsync());
        // The expired case, at 3600 seconds, is left out here because it is refused for its age
        // and not for an ad cut short.
        if (!credited && afterSeconds < 60) Assert.Contains("not played to its end", answer.Text);
    }

    /// <summary>
    /// The numbers sit just around the limits. With an account cap of 20, 15 to the wallet leaves
    /// 5, so 6 to the address is refused and 5 then passes, which also shows that a refusal uses up
    /// no room. In the service case the second 15 goes to another address from another account, so
    /// only the budget of 25 can stop it (15 + 15 = 30), and 10 fills it exactly. Case settings are
    /// passed last, so that they override the 24-hour age.
    /// </summary>
    public static TheoryData<string, string[], string[], bool[], string> Paths => new()
    {
        // settings beyond the defaults; each step is "account:path:amount"; which steps pass; text of the first refusal
        { "young account, wallet", [], ["0:wallet:1"], new[] { false }, "Kerit becomes withdrawable 24 hours" },
        { "young account, address", [], ["0:address:1"], new[] { false }, "Kerit becomes withdrawable 24 hours" },
        { "over the account cap", ["--Redemption:WithdrawableAfterHours=0"], ["0:wallet:21"], new[] { false }, "20 more Kerit today" },
        { "account cap over both paths", ["--Redemption:WithdrawableAfterHours=0"], ["0:wallet:15", "0:address:6", "0:address:5"], new[] { true, false, true }, "5 more Kerit today" },
        { "one address, two accounts", ["--Redemption:WithdrawableAfterHours=0"], ["0:address:15", "1:address:6", "1:address:5"], new[] { true, false, true }, "This destination can receive 5 more Kerit" },
        { "one wallet, two accounts", ["--Redemption:WithdrawableAfterHours=0"], ["0:wallet:15", "1:wallet:6"], new[] { true, false }, "This destination can receive 5 more Kerit" },
        { "service budget", ["--Redemption:WithdrawableAfterHours=0", "--Redemption:KeritServiceDailyBudget=25"], ["0:address:15", "1:other:15", "1:other:10"], new[] { true, false, true }, "Kerit payout budget of the service is spent" },
    };

    [SkippableTheory]
    [MemberData(nameof(Paths))]
    public async Task Kerit_leaves_only_inside_the_payout_budget_by_either_path(string name, string[] settings, string[] steps, bool[] passes, string refusal)
    {
        await using var backend = await BackendAsync();
        // The production age rule, unless the case sets it off.
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Redemption:WithdrawableAfterHours=24", .. settings]);
        using var http = server.Client();
        var players = new List<(Player Player, string Token)>();
        for (var i = 0; i < 2; i++)
        {
            var p = await Player.LoginAsync(http);
            // Each account gets 40 Kerit, more than the daily cap, so asking for 21 fails on the
            // cap and not on the balance.
            await Funding.KeritAsync(p, 20, 20);
            // Both accounts connect the same wallet, which the case of one wallet and two accounts
            // needs to reach the destination cap.
            players.Add((p, await p.ConnectWalletAsync("kerit-farm@example.com")));
        }
        string? firstRefusal = null;
        long expected = 0;
        for (var i = 0; i < steps.Length; i++)
        {
            var parts = steps[i].Split(':');
            var (p, token) = players[int.Parse(parts[0])];
            var amount = decimal.Parse(parts[2]);
            // The wallet path takes the amount as text along with the wallet token, the address
            // path as a number. The step kind "other" differs from "address" only in its
            // destination.
            var answer = parts[1] == "wallet"
                ? await p.CallAsync("UserWithdraw", new { token, amount = parts[2], symbol = "KRT" })
                : await p.CallAsync("withdrawKerit", ToAddress(parts[1] == "other" ? OtherAddress : Address, amount));
            Assert.True(passes[i] == answer.Success, $"{name}, step {steps[i]}: {answer.Text}");
            // Expected payouts are kept in hundredths to match SentAsync, so a passed step of 15
            // adds 1500.
            if (answer.Success) expected += (long)(amount * 100);
            else firstRefusal ??= answer.Text;
        }
        // Each case has at least one refused step, so firstRefusal is set by now.
        Assert.Contains(refusal, firstRefusal);
        Assert.Equal(expected, await SentAsync(server));
        // The two accounts started with 80 Kerit together. After steps of 15 and 5 have passed,
        // expected is 2000 and 60 must remain, so refused steps may not cost anything.
        Assert.Equal(80m - expected / 100m, (await players[0].Player.KeritAsync()) + (await players[1].Player.KeritAsync()));
    }

    [SkippableFact]
    public async Task A_refused_transfer_gives_its_room_under_the_caps_back()
    {
        await using var backend = await BackendAsync();
        // The wallet is replaced by one that refuses, so both withdrawals pass the server's own
        // checks and fail only at the transfer.
        await using var server = await RunningServer.StartWithAsync(backend,
            services => services.AddSingleton<IWalletPayouts>(sp => new RefusingWallet(sp.GetRequiredService<WalletService>())), null, [.. Funding.Args]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.KeritAsync(p, 20);
        var token = await p.ConnectWalletAsync("refused@example.com");
        Assert.False((await p.CallAsync("UserWithdraw", new { token, amount = "20", symbol = "KRT" })).Success);
        Assert.False((await p.CallAsync("withdrawKerit", ToAddress(Address, 20))).Success);
        Assert.Equal(20m, await p.KeritAsync());
        // Summing the totals accepts rows that were counted up and back down to 0, as well as no
        // rows at all.
        var left = await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM payout_day_totals"));
        Assert.Equal(0, left);
    }

    [SkippableFact]
    public async Task A_farm_of_twenty_new_accounts_sends_out_no_more_Kerit_than_the_budget_allows_and_none_before_the_account_age()
    {
        await using var backend = await BackendAsync();
        // Default money settings: the test node's shortcuts for age and ad length are set back.
        await using var server = await RunningServer.StartAsync(backend, null,
            "--Redemption:WithdrawableAfterHours=24", "--AdNetwork:InterstitialSeconds=6", "--AdNetwork:RewardedSeconds=10");
        using var http = server.Client();
        var farm = new List<(Player Player, string Token)>();
        for (var i = 0; i < 20; i++)
        {
            var p = await Player.LoginAsync(http, $"kerit-farm-{i}");
            farm.Add((p, await p.ConnectWalletAsync("kerit-farm@example.com")));
        }
        // Three rounds of ad views, each claimed once its ad could have played and the interval has passed.
        for (var round = 0; round < 3; round++)
        {
            var tokens = await Task.WhenAll(farm.Select(f => AdViews.TokenAsync(f.Player)));
            // This claim comes before the clock moves and must fail, yet the same token is
            // credited below: a claim made too early does not use the token up.
            var early = await farm[0].Player.CallAsync("UpdateBalance", new { amount = 1, type = "Ad Watched", symbol = "KRT", impressionToken = tokens[0] });
            Assert.False(early.Success);
            server.Time.Advance(TimeSpan.FromSeconds(101));
            // Task.WhenAll keeps the order of its inputs, so tokens[i] belongs to farm[i].
            var credits = await Task.WhenAll(farm.Select((f, i) =>
                f.Player.CallAsync("UpdateBalance", new { amount = 1, type = "Ad Watched", symbol = "KRT", impressionToken = tokens[i] })));
            Assert.All(credits, c => Assert.True(c.Success, c.Text));
        }
        // Each account asks for all of its 3 Kerit at once, 2 to the shared wallet and 1 to the
        // shared address. Across 20 accounts that is 40 for the wallet and 20 for the address, all
        // in flight together, so the caps must hold under concurrent requests.
        Task<Player.Result[]> SendAllAsync() => Task.WhenAll(farm.SelectMany(f => new[]
        {
            f.Player.CallAsync("UserWithdraw", new { token = f.Token, amount = "2", symbol = "KRT" }),
            f.Player.CallAsync("withdrawKerit", ToAddress(Address, 1)),
        }));

        var young = await SendAllAsync();
        Assert.All(young, r => Assert.Contains("withdrawable 24 hours after the account was created", r.Text));
        Assert.Equal(0, await SentAsync(server));

        server.Time.Advance(TimeSpan.FromHours(24));
        await SendAllAsync();
        // 60 Kerit were earned; one wallet and one address may each receive 20 a day.
        var sent = await SentAsync(server);
        // The wallet stops at 20 of the 40 asked and the address takes its full 20, which makes 40
        // Kerit or 4000 hundredths and leaves 20 of the 60 earned in the accounts.
        Assert.Equal(4000, sent);
        Assert.Equal(60m - sent / 100m, (await Task.WhenAll(farm.Select(f => f.Player.KeritAsync()))).Sum());
        // The address half is checked alone, so the remaining 2000 must have gone to the wallet.
        Assert.Equal(2000, await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT SUM(amount) FROM wallet_transfers")));
    }
}

public sealed class SqliteKeritPayoutBudgetTests : KeritPayoutBudgetTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresKeritPayoutBudgetTests : KeritPayoutBudgetTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
