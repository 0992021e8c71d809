/*
 * Follows withdrawals to an address from the request through the transfer to the status the player
 * sees, including those that recovery has to finish. Ordinary withdrawals go over HTTP. For an
 * unclear outcome the test builds its own KeritWithdrawalService instances on the running server's
 * database and clock, so that only the wallet behind them differs and the HTTP list still shows
 * their rows. Amounts are hundredths in the service and the tables, but whole Kerit in requests
 * and answers.
 */
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Tests;

/// <summary>Kerit withdrawals go through the wallet stand-in exactly once, with a state the player can see and a refund on failure.</summary>
public abstract class KeritWithdrawalTests
{
    protected abstract Task<Backend> BackendAsync();

    private static readonly string Address = "0x" + new string('b', 40);

    private static object Ask(decimal amount) => new { address = Address, amountInKerit = amount, symbol = "KERIT", market = "ethereum", timestamp = 1L };

    /// <summary>
    /// The list comes back with the row inserted last at index 0, which the recovery tests rely on.
    /// </summary>
    private static async Task<JsonArray> ListAsync(Player p) =>
        (await p.SendAsync(HttpMethod.Get, "/v1/account/kerit-withdrawals")).Body!["withdrawals"]!.AsArray();

    /// <summary>
    /// Digits past the second decimal are cut and never rounded up, so 0.019 takes 0.01. A taken
    /// value of 0 marks a refusal: 0.009 is cut to nothing, and 20.01 is more than the 20 the
    /// player has.
    /// </summary>
    [SkippableTheory]
    [InlineData("3.7000000476837", 3.70)]
    [InlineData("0.019", 0.01)]
    [InlineData("7.5", 7.50)]
    [InlineData("20", 20.00)]
    [InlineData("0.009", 0)]
    [InlineData("20.01", 0)]
    public async Task A_withdrawal_takes_no_more_than_asked_truncated_to_hundredths_and_is_sent_once(string asked, decimal taken)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.KeritAsync(p, 20);

        // The body is built as text so that the digits arrive exactly as written, including the
        // long tail of 3.7000000476837.
        var answer = await p.CallRawAsync("withdrawKerit", $"{{\"address\":\"{Address}\",\"amountInKerit\":{asked},\"symbol\":\"KERIT\",\"market\":\"ethereum\",\"timestamp\":1}}");
        Assert.Equal(taken > 0, answer.Body!["result"]!["success"]!.GetValue<bool>());
        Assert.Equal(20m - taken, await p.KeritAsync());
        var list = await ListAsync(p);
        if (taken == 0)
        {
            Assert.Empty(list);
            return;
        }
        Assert.Equal(("sent", taken, Address), (list[0]!["status"]!.GetValue<string>(), list[0]!["amount"]!.GetValue<decimal>(), list[0]!["address"]!.GetValue<string>()));
        var transferred = await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT SUM(amount) FROM wallet_transfers"));
        // The sum over all transfers would double if the withdrawal were sent twice: 3.70 must
        // give 370, not 740.
        Assert.Equal((long)(taken * 100), transferred);
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_unknown_outcome_stays_pending_visibly_and_recovery_sends_it_once_or_refunds_it_once(bool walletRefuses)
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Logging:LogLevel:Default=None"]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.KeritAsync(p, 20);
        var db = server.Service<Database>();
        var clock = server.Service<Clock>();
        // The wallet fails on its first call, which leaves the service unable to tell whether the
        // money went out.
        var flaky = new KeritWithdrawalService(db, clock, new FlakyWallet(server.Service<WalletService>(), failures: 1), server.Service<IOptions<RedemptionOptions>>(), NullLogger<KeritWithdrawalService>.Instance);

        var first = await flaky.WithdrawAsync(p.PlayerId, Address, "ethereum", "KERIT", 500);
        Assert.False(first.Success);
        Assert.Contains("delayed", first.Text);
        Assert.Equal("pending", (await ListAsync(p))[0]!["status"]!.GetValue<string>());
        // The 5 Kerit stay deducted while the outcome is open. Returning them now could pay the
        // player twice if the transfer turned out to have gone through.
        Assert.Equal(15m, await p.KeritAsync());

        // Lets the withdrawal age before recovery is asked for rows older than the grace period.
        server.Time.Advance(TimeSpan.FromMinutes(3));
        IWalletPayouts later = walletRefuses ? new RefusingWallet(server.Service<WalletService>()) : server.Service<WalletService>();
        var recovery = new KeritWithdrawalService(db, clock, later, server.Service<IOptions<RedemptionOptions>>(), NullLogger<KeritWithdrawalService>.Instance);
        // Six recoveries run at once over the same row and have to settle it a single time. One
        // refund brings the balance from 15 back to 20, whereas six would make it 45.
        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => recovery.RecoverPendingAsync(PayoutRecoveryWorker.Grace)));
        Assert.Equal(walletRefuses ? "refunded" : "sent", (await ListAsync(p))[0]!["status"]!.GetValue<string>());
        Assert.Equal(walletRefuses ? 20m : 15m, await p.KeritAsync());
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task A_withdrawal_left_requested_by_an_older_version_is_sent_by_recovery()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.KeritAsync(p, 20);
        // A normal withdrawal goes first, so that recovery also meets a row that is already sent
        // and must leave it alone.
        Assert.True((await p.CallAsync("withdrawKerit", Ask(1m))).Success);
        // What the old code wrote: the balance taken and a row no process ever picked up.
        await server.Service<Database>().WriteAsync(s => s.ExecAsync(
            "INSERT INTO kerit_withdrawals (player_id, address, market, symbol, amount, status, created_at) VALUES (@p, @a, 'ethereum', 'KERIT', 300, 'requested', 0)",
            ("@p", p.PlayerId), ("@a", Address)));
        // The stored status "requested" is shown to the player as "pending". The inserted row
        // comes first although its created_at is 0, a time that also puts it far beyond any grace
        // period.
        Assert.Equal(["pending", "sent"], (await ListAsync(p)).Select(w => w!["status"]!.GetValue<string>()));
        await server.Service<KeritWithdrawalService>().RecoverPendingAsync(PayoutRecoveryWorker.Grace);
        Assert.Equal(["sent", "sent"], (await ListAsync(p)).Select(w => w!["status"]!.GetValue<string>()));
        // 100 from the normal withdrawal plus 300 from the recovered row. Sending the first one
        // again would give 500.
        Assert.Equal(400, await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT SUM(amount) FROM wallet_transfers")));
    }
}

public sealed class SqliteKeritWithdrawalTests : KeritWithdrawalTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

public sealed class PostgresKeritWithdrawalTests : KeritWithdrawalTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
