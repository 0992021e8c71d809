/*
 * Guards four separate limits on earning and paying out sats, each at the point where it is
 * easiest to get wrong: the exact hour, a repeated claim, a cap that does not divide evenly, and a
 * wallet with less room than the account. Every test starts its own server with the switches that
 * bring the limit within reach, acts as a player over HTTP and checks the answer together with the
 * remaining sats. Subclasses repeat them on SQLite and PostgreSQL.
 */
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>Money rules that held with nothing to show it: the sats age on UserWithdraw, a named spin paying once, the wheel's cap off the pieces' multiples, and the wallet cap below the account cap.</summary>
public abstract class PinnedMoneyRulesTests
{
    /// <summary>
    /// Supplies the store for one test, which owns it and disposes it after the server.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// The limit is inclusive: 23.9 hours, six minutes short, is refused, and exactly 24 hours
    /// pays.
    /// </summary>
    [SkippableTheory]
    [InlineData(23.9, false)]
    [InlineData(24, true)]
    public async Task UserWithdraw_in_sats_waits_for_the_account_age(double hours, bool pays)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Redemption:WithdrawableAfterHours=24"]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        var token = await p.ConnectWalletAsync("age@example.com");
        // The account is funded and connected before the clock moves, so its age is the one thing
        // that differs between the rows.
        server.Time.Advance(TimeSpan.FromHours(hours));

        var answer = await p.CallAsync("UserWithdraw", new { token, amount = "100", symbol = "BTC" });

        // The server's answer is passed as the message, so a failing run shows why the payout was
        // refused or paid.
        Assert.True(pays == answer.Success, answer.Text);
        if (!pays) Assert.Contains("withdrawable 24 hours after the account was created", answer.Text);
        Assert.Equal(pays ? 50 : 150, await p.SatsAsync());
    }

    [SkippableFact]
    public async Task A_Spinner_claim_naming_its_spin_pays_once()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, FixedWheel.Args(6));
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        var spin = (await p.CallRawAsync("SpinWheel", "{}")).Body!["result"]!;
        var claim = new { amount = 50, type = "Spinner", symbol = "BTC", spinId = spin["spinId"]!.GetValue<string>() };

        // Four identical claims race for one spin. One may win, and the later repeat must fail as
        // well, so the balance ends at 50 and not at a multiple of it.
        var answers = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => p.CallAsync("UpdateBalance", claim)));
        var again = await p.CallAsync("UpdateBalance", claim);

        Assert.Single(answers, a => a.Success);
        Assert.False(again.Success);
        Assert.Equal(50, await p.SatsAsync());
    }

    /// <summary>
    /// With a cap of 60 and a piece worth 50, the first spin leaves room for 10. A second win would
    /// bring the day to 100, so the draw itself is refused rather than paid in part.
    /// </summary>
    [SkippableFact]
    public async Task No_draw_takes_the_day_s_wheel_total_above_a_cap_that_is_not_a_multiple_of_the_pieces()
    {
        await using var backend = await BackendAsync();
        // An interval of 0 seconds lets the second spin follow at once, so the daily cap is what
        // stops it.
        await using var server = await RunningServer.StartAsync(backend, null, [.. FixedWheel.Args(6), "--EarnPolicy:SpinDailyCap=60", "--EarnPolicy:SpinIntervalSeconds=0"]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);

        Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
        var second = (await p.CallRawAsync("SpinWheel", "{}")).Body!["result"]!;

        Assert.False(second["success"]!.GetValue<bool>());
        Assert.Contains("daily limit of 60 sats", second["data"]!.GetValue<string>());
        Assert.Equal(50, await p.SatsAsync());
    }

    /// <summary>
    /// Two accounts share a wallet that may receive 120 a day. The first sends 100, so the second's
    /// request for 200 is cut to 20, although its own account cap would have allowed all of it.
    /// </summary>
    [SkippableFact]
    public async Task A_redemption_is_cut_to_what_the_wallet_may_still_receive_below_the_account_cap()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Redemption:WalletDailyCap=120"]);
        using var http = server.Client();
        var first = await Player.LoginAsync(http);
        var second = await Player.LoginAsync(http);
        foreach (var p in new[] { first, second })
        {
            await Funding.SatsAsync(p, 500);
            await p.ConnectWalletAsync("small-wallet@example.com");
        }

        Assert.True((await first.CallAsync("withdraw", new { amount = 100 })).Success);
        var cut = await second.CallAsync("withdraw", new { amount = 200 });

        // A cut payout still counts as a success; the text names the amount actually paid.
        Assert.True(cut.Success, cut.Text);
        Assert.Contains("Redeemed 20 sats", cut.Text);
        // Just the paid amounts leave the balances: 500 - 100 and 500 - 20.
        Assert.Equal((400L, 480L), (await first.SatsAsync(), await second.SatsAsync()));
        Assert.Contains("Balance:</b> 120 sats", await FlowTests.WalletStatementAsync(server, "small-wallet@example.com"));
    }
}

public sealed class SqlitePinnedMoneyRulesTests : PinnedMoneyRulesTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresPinnedMoneyRulesTests : PinnedMoneyRulesTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
