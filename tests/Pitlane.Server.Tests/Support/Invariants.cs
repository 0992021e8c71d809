using Pitlane.Server.Storage;

namespace Pitlane.Server.Tests.Support;

/// <summary>Checks, straight in the store, the money rules that must hold after any mix of requests.</summary>
public static class Invariants
{
    public static Task AssertHoldAsync(RunningServer server, long dailyCap = 200) => server.Service<Database>().ReadAsync(async s =>
    {
        // Every balance equals the sum of its ledger rows, and none is negative.
        var players = await s.ListAsync("SELECT id, sats, kerit, redeemed_today FROM players",
            r => (Id: r.GetString(0), Sats: r.GetInt64(1), Kerit: r.GetInt64(2), Redeemed: r.GetInt64(3)));
        foreach (var p in players)
        {
            Assert.True(p.Sats >= 0 && p.Kerit >= 0 && p.Redeemed >= 0, p.ToString());
            Assert.True(p.Redeemed <= dailyCap, $"{p.Id} redeemed {p.Redeemed} in one day");
            var satsLedger = await s.LongAsync("SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE player_id = @p AND currency = 'BTC'", ("@p", p.Id));
            var keritLedger = await s.LongAsync("SELECT COALESCE(SUM(delta), 0) FROM ledger WHERE player_id = @p AND currency = 'KRT'", ("@p", p.Id));
            Assert.Equal(p.Sats, satsLedger);
            Assert.Equal(p.Kerit, keritLedger);
        }
        // What the wallets received is exactly what the game paid out, once per key.
        foreach (var symbol in new[] { "BTC", "KRT" })
        {
            var paid = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE status = 'paid' AND symbol = @s", ("@s", symbol));
            var received = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wallet_payouts WHERE symbol = @s AND idempotency_key NOT LIKE 'api:%'", ("@s", symbol));
            Assert.Equal(paid, received);
        }
        var pending = await s.LongAsync("SELECT COUNT(*) FROM payouts WHERE status = 'pending'");
        Assert.Equal(0, pending);
        // Kerit sent to outside addresses is exactly what left the balances, once per transfer.
        var sent = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM kerit_withdrawals WHERE status = 'sent'");
        var transferred = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wallet_transfers");
        Assert.Equal(sent, transferred);
        Assert.Equal(0, await s.LongAsync("SELECT COUNT(*) FROM kerit_withdrawals WHERE status NOT IN ('sent', 'refunded')"));
        var walletTotal = await s.LongAsync("SELECT COALESCE(SUM(sats), 0) FROM wallet_accounts");
        var walletIn = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wallet_payouts WHERE symbol = 'BTC'");
        Assert.Equal(walletIn, walletTotal);
        return true;
    });
}
