/*
 * Checks what becomes of a redemption whose sats have left the balance while the wallet payment is
 * missing or its outcome unknown. The tests reach that state either by writing the rows of a
 * half-done redemption straight into the store or by redeeming through a FlakyWallet that throws.
 * They then move the server's clock past the grace time and call RecoverPendingAsync, several
 * times or at once, as competing nodes would. The end must be one payment or one refund, seen in
 * the wallet statement, the player's sats and the payout row. Subclasses choose SQLite or
 * PostgreSQL.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Wallet;
using Pitlane.Server.Storage;
using Pitlane.Server.Tests.Support;
using Pitlane.Server.Time;

namespace Pitlane.Server.Tests;

/// <summary>
/// A node that stops after taking a redemption from the balance but before paying the wallet leaves a
/// pending payout; any node later pays it once (by its idempotency key) or refunds it.
/// </summary>
public abstract class PayoutRecoveryTests
{
    /// <summary>
    /// Supplies the store of one test; the test disposes it after the server that runs on it.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Takes the amount from the balance, books it in the ledger and adds a pending payout, all in
    /// one write, so the store never shows a part of it. The player needs a connected wallet and
    /// enough sats. The day's count is set to the amount, not raised by it, so use this for a
    /// player who has redeemed nothing that day.
    /// </summary>
    private static async Task<(string Key, string Account)> LeavePendingRedemptionAsync(RunningServer server, Player p, long amount)
    {
        // Exactly what the first transaction of a redemption writes, with no payment after it.
        var key = Guid.NewGuid().ToString("N");
        // Taken from the server's test clock, not the machine's, because recovery measures the
        // payout's age and the redemption day on that clock.
        var now = server.Time.GetUtcNow().ToUnixTimeMilliseconds();
        var account = await server.Service<Database>().WriteAsync(async s =>
        {
            var wallet = (await s.StringAsync("SELECT wallet_account_id FROM players WHERE id = @id", ("@id", p.PlayerId)))!;
            await s.ExecAsync("UPDATE players SET sats = sats - @x, redeemed_today = @x, redeem_day = @day WHERE id = @id",
                ("@x", amount), ("@day", Periods.Day(now)), ("@id", p.PlayerId));
            // Read after the update, so balance_after is the new balance: 150 less 100 gives 50.
            var sats = await s.LongAsync("SELECT sats FROM players WHERE id = @id", ("@id", p.PlayerId));
            await s.ExecAsync("INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) VALUES (@p, @at, 'BTC', @d, @after, 'redemption', @k)",
                ("@p", p.PlayerId), ("@at", now), ("@d", -amount), ("@after", sats), ("@k", key));
            await s.ExecAsync("INSERT INTO payouts (id, player_id, kind, symbol, amount, wallet_account_id, status, created_at, updated_at) VALUES (@k, @p, 'redeem', 'BTC', @x, @w, 'pending', @now, @now)",
                ("@k", key), ("@p", p.PlayerId), ("@x", amount), ("@w", wallet), ("@now", now));
            return wallet;
        });
        return (key, account);
    }

    [SkippableFact]
    public async Task A_pending_payout_is_paid_exactly_once_after_the_grace_time()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        await p.ConnectWalletAsync("crash@example.com");
        var (key, _) = await LeavePendingRedemptionAsync(server, p, 100);
        var payouts = server.Service<PayoutService>();

        // No time has passed since the payout was written, so this pass must leave it alone; the
        // node that wrote it might still be about to pay.
        await payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace);
        Assert.Contains("Balance:</b> 0 sats", await FlowTests.WalletStatementAsync(server, "crash@example.com"));

        // Three minutes take the payout past the grace time, which makes it due for recovery.
        server.Time.Advance(TimeSpan.FromMinutes(3));
        // Six passes compete for the same row. A double payment would show as 200 or more in the
        // wallet instead of 100.
        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace)));
        Assert.Contains("Balance:</b> 100 sats", await FlowTests.WalletStatementAsync(server, "crash@example.com"));
        Assert.Equal(50, await p.SatsAsync());
        // Recovery must not count the redemption a second time: the 100 were already booked when
        // the payout was written.
        Assert.Equal(100, await p.RedeemedTodayAsync());
        Assert.Equal("paid", await server.Service<Database>().ReadAsync(s => s.StringAsync("SELECT status FROM payouts WHERE id = @k", ("@k", key))));
        await Invariants.AssertHoldAsync(server);
    }

    [SkippableFact]
    public async Task A_payment_with_an_unknown_outcome_stays_pending_and_is_completed_later()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, [.. Funding.Args, "--Logging:LogLevel:Default=None"]);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        await p.ConnectWalletAsync("flaky@example.com");
        // The two failures are used up by the redemption itself and by the first recovery pass;
        // the third payment call reaches the real wallet.
        var flaky = new FlakyWallet(server.Service<WalletService>(), failures: 2);
        // Shares the server's store and clock, so the statement and the balance read over HTTP
        // show what this service does.
        var payouts = new PayoutService(server.Service<Database>(), server.Service<Clock>(), flaky,
            server.Service<IOptions<RedemptionOptions>>(), NullLogger<PayoutService>.Instance);

        var answer = await payouts.RedeemAsync(p.PlayerId, 100);
        // The player gets no success, yet the sats stay taken. Refunding here could pay twice if
        // the wallet had in fact carried out the payment.
        Assert.False(answer.Success);
        Assert.Contains("delayed", answer.Text);
        Assert.Equal(50, await p.SatsAsync()); // taken, neither refunded nor lost

        server.Time.Advance(TimeSpan.FromMinutes(3));
        await payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace); // fails again: still pending
        Assert.Contains("Balance:</b> 0 sats", await FlowTests.WalletStatementAsync(server, "flaky@example.com"));
        await payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace);
        // A further pass after the payment must change nothing, so the wallet still holds 100 and
        // not 200.
        await payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace);
        Assert.Contains("Balance:</b> 100 sats", await FlowTests.WalletStatementAsync(server, "flaky@example.com"));
        Assert.Equal(50, await p.SatsAsync());
        await Invariants.AssertHoldAsync(server);
    }

    /// <summary>
    /// A definite refusal during recovery ends in a refund. The balance goes from 150 to 50 when
    /// the payout is written and back to 150, and six competing passes must not credit it twice.
    /// </summary>
    [SkippableFact]
    public async Task A_pending_payout_the_wallet_refuses_is_refunded_once()
    {
        await using var backend = await BackendAsync();
        await using var server = await RunningServer.StartAsync(backend, null, Funding.Args);
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 150);
        await p.ConnectWalletAsync("refund@example.com");
        var (key, account) = await LeavePendingRedemptionAsync(server, p, 100);
        // The wallet already knows this key for another amount, so it refuses to pay it.
        await server.Service<Database>().WriteAsync(s => s.ExecAsync(
            "INSERT INTO wallet_payouts (idempotency_key, account_id, symbol, amount, memo, created_at) VALUES (@k, @a, 'BTC', 1, 'other', 0)",
            ("@k", key), ("@a", account)));

        server.Time.Advance(TimeSpan.FromMinutes(3));
        var payouts = server.Service<PayoutService>();
        await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => payouts.RecoverPendingAsync(PayoutRecoveryWorker.Grace)));
        Assert.Equal(150, await p.SatsAsync());
        // The refund also gives back the room under the daily cap, not just the sats.
        Assert.Equal(0, await p.RedeemedTodayAsync());
        Assert.Equal("refunded", await server.Service<Database>().ReadAsync(s => s.StringAsync("SELECT status FROM payouts WHERE id = @k", ("@k", key))));
        // Counts refunds over the whole ledger without naming a player, so it relies on a store in
        // which no other refund was booked.
        var refunds = await server.Service<Database>().ReadAsync(s => s.LongAsync("SELECT COUNT(*) FROM ledger WHERE reason = 'payout refund' AND currency = 'BTC'"));
        Assert.Equal(1, refunds);
    }
}

/// <summary>A wallet whose first payments fail after an unknown outcome, as a timed-out remote call would.</summary>
public sealed class FlakyWallet(WalletService inner, int failures) : IWalletPayouts
{
    /// <summary>
    /// Shared by payments and transfers, and left to fall below zero once the failures are spent.
    /// With 2 at the start, the calls see 1 and 0 and throw; the next sees -1 and goes through.
    /// </summary>
    private int _failuresLeft = failures;

    /// <summary>
    /// Throws before the inner wallet is called, so a failed call has moved no money; the outcome
    /// is unknown just to the caller. The interlocked decrement keeps two parallel calls from using
    /// the same failure.
    /// </summary>
    public Task<bool> PayAsync(string idempotencyKey, string accountId, Currency currency, long amount, string memo) =>
        Interlocked.Decrement(ref _failuresLeft) >= 0
            ? throw new TimeoutException("wallet did not answer")
            : inner.PayAsync(idempotencyKey, accountId, currency, amount, memo);

    public Task<WalletAccount?> AccountAsync(string accountId) => inner.AccountAsync(accountId);

    /// <summary>
    /// Draws on the same counter, so a failed transfer leaves one failure fewer for payments.
    /// </summary>
    public Task<bool> TransferAsync(string idempotencyKey, string address, string market, long units, string memo) =>
        Interlocked.Decrement(ref _failuresLeft) >= 0
            ? throw new TimeoutException("wallet did not answer")
            : inner.TransferAsync(idempotencyKey, address, market, units, memo);
}

public sealed class SqlitePayoutRecoveryTests : PayoutRecoveryTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// Repeats the inherited races on PostgreSQL, where the passes compete through a database server
/// instead of a SQLite store.
/// </summary>
public sealed class PostgresPayoutRecoveryTests : PayoutRecoveryTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
