/*
 * Checks that sats leave the service under one shared set of daily limits, whichever of the two
 * payout calls a client uses. A test starts a server over the store its subclass supplies, logs
 * players in over HTTP, funds them and connects a wallet, which yields the token that UserWithdraw
 * needs. It then pays out and compares the player's sats with the wallet statement, often also
 * with the day's redeemed count and the shared invariants. Two subclasses run the same tests on
 * SQLite and PostgreSQL, and RefusingWallet replaces the wallet where a payment has to be turned
 * down.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;
using Pitlane.Server.Tests.Support;

namespace Pitlane.Server.Tests;

/// <summary>One payout budget across <c>withdraw</c> and <c>UserWithdraw</c>: account cap, wallet cap, service budget, account age.</summary>
public abstract class PayoutBudgetTests
{
    /// <summary>
    /// Called once per test through StartAsync, so the subclass alone decides which database the
    /// server runs on.
    /// </summary>
    protected abstract Task<Backend> BackendAsync();

    /// <summary>
    /// Hands both objects to the caller, who must dispose them. The test's own switches follow the
    /// funding and wheel arguments that the tests here share.
    /// </summary>
    private async Task<(Backend Backend, RunningServer Server)> StartAsync(params string[] args)
    {
        var backend = await BackendAsync();
        return (backend, await RunningServer.StartAsync(backend, null, [.. Funding.Args, .. FixedWheel.Args(6), .. args]));
    }

    /// <summary>
    /// Twenty accounts earn 50 from the spin and 10 from the follow reward, 1200 sats in total, and
    /// ask for all of it into one wallet. The wallet may take 200 a day, so 1000 must stay on the
    /// accounts.
    /// </summary>
    [SkippableFact]
    public async Task Farming_with_twenty_new_accounts_on_one_wallet_pays_at_most_the_wallet_cap()
    {
        var (backend, server) = await StartAsync("--Redemption:WithdrawableAfterHours=24");
        // Declared before the server because using declarations are disposed in reverse order: the
        // server has to stop before its store goes away.
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var farm = new List<(Player Player, string Token)>();
        for (var i = 0; i < 20; i++)
        {
            var p = await Player.LoginAsync(http, $"throwaway-{i}");
            // A client that claims the best piece without a draw gets nothing; the drawn spin and the follow reward pay.
            Assert.False((await p.CallAsync("UpdateBalance", new { amount = 50, type = "Spinner", symbol = "BTC", idempotencyKey = "x" })).Success);
            Assert.True((await FixedWheel.SpinAndClaimAsync(p)).Success);
            Assert.True((await p.CallAsync("UpdateBalance", new { amount = 10, type = "Follow", symbol = "BTC" })).Success);
            farm.Add((p, await p.ConnectWalletAsync("farm@example.com")));
        }
        // Refused for the account's age alone, as the account does own 60 sats. The sum at the end
        // also proves that this refusal took nothing.
        var young = await farm[0].Player.CallAsync("withdraw", new { amount = 60 });
        Assert.False(young.Success);
        Assert.Contains("withdrawable 24 hours after the account was created", young.Text);

        server.Time.Advance(TimeSpan.FromHours(24));
        // The calls run at the same time and alternate between the two paths, so a cap that is
        // checked apart from the booking would be overrun. Three full payouts make 180; the last
        // 20 come from a withdraw that is cut to the room left.
        await Task.WhenAll(farm.Select((f, i) => i % 2 == 0
            ? f.Player.CallAsync("withdraw", new { amount = 60 })
            : f.Player.CallAsync("UserWithdraw", new { token = f.Token, amount = "60", symbol = "BTC" })));
        Assert.Contains("Balance:</b> 200 sats", await FlowTests.WalletStatementAsync(server, "farm@example.com"));
        Assert.Equal(20 * 60 - 200, (await Task.WhenAll(farm.Select(f => f.Player.SatsAsync()))).Sum());
        await Invariants.AssertHoldAsync(server);
    }

    /// <summary>
    /// In the second row 150 are paid first, so the withdraw of 100 still succeeds but is cut to
    /// the remaining 50. In the first and third rows the cap of 200 is already full and the second
    /// call fails. In the last row 120 and 80 fit exactly.
    /// </summary>
    public static TheoryData<string, long, string, long, bool, long> CapPaths => new()
    {
        // first path, amount, second path, amount, second succeeds, sats in the wallet at the end
        { "withdraw", 200, "UserWithdraw", 100, false, 200 },
        { "UserWithdraw", 150, "withdraw", 100, true, 200 },
        { "UserWithdraw", 200, "UserWithdraw", 1, false, 200 },
        { "withdraw", 120, "UserWithdraw", 80, true, 200 },
    };

    [SkippableTheory]
    [MemberData(nameof(CapPaths))]
    public async Task Both_payout_paths_count_against_one_daily_cap(string first, long a, string second, long b, bool secondPays, long received)
    {
        var (backend, server) = await StartAsync();
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 500);
        var token = await p.ConnectWalletAsync("cap-paths@example.com");
        // The two calls take different bodies: withdraw wants a number, UserWithdraw the wallet
        // token and the amount as text. The invariant culture keeps that text independent of the
        // machine's settings.
        Task<Player.Result> Pay(string path, long amount) => path == "withdraw"
            ? p.CallAsync("withdraw", new { amount })
            : p.CallAsync("UserWithdraw", new { token, amount = amount.ToString(System.Globalization.CultureInfo.InvariantCulture), symbol = "BTC" });

        Assert.True((await Pay(first, a)).Success);
        var again = await Pay(second, b);
        Assert.Equal(secondPays, again.Success);
        // The day's count, the wallet and the balance must agree on the same figure; a difference
        // would mean sats that were lost or paid without being booked.
        Assert.Equal(received, await p.RedeemedTodayAsync());
        Assert.Contains($"Balance:</b> {received} sats", await FlowTests.WalletStatementAsync(server, "cap-paths@example.com"));
        Assert.Equal(500 - received, await p.SatsAsync());
        // Kerit is not sats: the cap does not hold it back.
        await Funding.KeritAsync(p, 5);
        Assert.True((await p.CallAsync("UserWithdraw", new { token, amount = "5", symbol = "KRT" })).Success);
    }

    /// <summary>
    /// With a budget of 100, the first player's 80 leave room for 20, and the second player's 50 do
    /// not fit. The payout is not cut to 20 but put off or refused as a whole.
    /// </summary>
    [SkippableTheory]
    [InlineData("refuse")]
    [InlineData("queue")]
    public async Task Past_the_service_budget_payouts_are_refused_or_queued_as_the_operator_chooses(string mode)
    {
        var (backend, server) = await StartAsync("--Redemption:ServiceDailyBudget=100", $"--Redemption:OverBudget={mode}");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var a = await Player.LoginAsync(http);
        var b = await Player.LoginAsync(http);
        await Funding.SatsAsync(a, 150);
        await Funding.SatsAsync(b, 150);
        await a.ConnectWalletAsync("budget-a@example.com");
        var tokenB = await b.ConnectWalletAsync("budget-b@example.com");

        Assert.True((await a.CallAsync("withdraw", new { amount = 80 })).Success);
        var over = await b.CallAsync("UserWithdraw", new { token = tokenB, amount = "50", symbol = "BTC" });
        // A queued payout also answers without success, because nothing has reached the wallet
        // yet. The modes differ in the balance: queueing takes the 50 at once (150 to 100),
        // refusing leaves 150.
        Assert.False(over.Success);
        Assert.Contains("payout budget of the service is spent", over.Text);
        Assert.Equal(mode == "queue" ? 100 : 150, await b.SatsAsync());

        // The next day's budget pays the queue first; a refused payout was never taken.
        server.Time.Advance(TimeSpan.FromDays(1));
        // Four passes run together to show that the queued 50 are paid once. In refuse mode they
        // find nothing to pay, and the wallet stays at 0.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => server.Service<PayoutService>().RecoverPendingAsync(PayoutRecoveryWorker.Grace)));
        Assert.Contains(mode == "queue" ? "Balance:</b> 50 sats" : "Balance:</b> 0 sats", await FlowTests.WalletStatementAsync(server, "budget-b@example.com"));
        Assert.Equal(mode == "queue" ? 100 : 150, await b.SatsAsync());
        await Invariants.AssertHoldAsync(server);
    }

    /// <summary>
    /// The amount of 200 fills the account cap, the wallet cap and the service budget alike. The
    /// second attempt can therefore succeed only if the refused one released its room under all
    /// three.
    /// </summary>
    [SkippableFact]
    public async Task A_payment_the_wallet_refuses_gives_back_the_room_under_every_cap()
    {
        var (backend, server) = await StartAsync("--Redemption:ServiceDailyBudget=200");
        await using var _ = backend;
        await using var __ = server;
        using var http = server.Client();
        var p = await Player.LoginAsync(http);
        await Funding.SatsAsync(p, 500);
        await p.ConnectWalletAsync("refused@example.com");
        // Built by hand on the server's own database, clock and options, so it books against the
        // same rows and limits as the HTTP calls; just the wallet differs.
        var refusing = new PayoutService(server.Service<Database>(), server.Service<Clock>(), new RefusingWallet(server.Service<WalletService>()),
            server.Service<IOptions<RedemptionOptions>>(), NullLogger<PayoutService>.Instance);

        Assert.False((await refusing.RedeemAsync(p.PlayerId, 200)).Success);
        // The 500 sats are back and the day's count is 0, so the refusal was undone within the
        // call, without waiting for a recovery pass.
        Assert.Equal((500, 0), (await p.SatsAsync(), await p.RedeemedTodayAsync()));
        Assert.True((await p.CallAsync("withdraw", new { amount = 200 })).Success);
        Assert.Contains("Balance:</b> 200 sats", await FlowTests.WalletStatementAsync(server, "refused@example.com"));
        await Invariants.AssertHoldAsync(server);
    }
}

/// <summary>A wallet that refuses every payment.</summary>
public sealed class RefusingWallet(WalletService inner) : IWalletPayouts
{
    /// <summary>
    /// False is a definite no, which lets the payout be refunded at once. An exception would leave
    /// the outcome open and the payout pending, as FlakyWallet shows.
    /// </summary>
    public Task<bool> PayAsync(string idempotencyKey, string accountId, Currency currency, long amount, string memo) => Task.FromResult(false);

    /// <summary>
    /// Lookups still reach the real wallet, so the accounts look the same as they do to the server.
    /// </summary>
    public Task<WalletAccount?> AccountAsync(string accountId) => inner.AccountAsync(accountId);

    public Task<bool> TransferAsync(string idempotencyKey, string address, string market, long units, string memo) => Task.FromResult(false);
}

public sealed class SqlitePayoutBudgetTests : PayoutBudgetTests
{
    protected override Task<Backend> BackendAsync() => Task.FromResult(Backend.Sqlite());
}

/// <summary>
/// The skippable attributes on the inherited tests allow a run to end as skipped instead of failed.
/// </summary>
public sealed class PostgresPayoutBudgetTests : PayoutBudgetTests
{
    protected override Task<Backend> BackendAsync() => Backend.PostgresAsync();
}
