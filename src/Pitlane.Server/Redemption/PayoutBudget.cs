using Pitlane.Server.Storage;

namespace Pitlane.Server.Redemption;

/// <summary>
/// The per-wallet and service-wide day totals of sats paid out, changed inside the payout's own
/// transaction. Each take is one conditional upsert, so concurrent payouts on any node cannot both
/// pass a cap that only one of them fits under.
/// </summary>
public static class PayoutBudget
{
    /// <summary>
    /// What the wallet received today. On PostgreSQL the day's row is locked until the transaction
    /// ends, so payouts to one wallet from many accounts are decided one after the other on what is
    /// really left (locks are taken player first, then wallet, then service, everywhere).
    /// </summary>
    public static async Task<long> WalletUsedAsync(DbSession s, string walletId, long day)
    {
        if (s.Dialect != SqlDialect.Postgres)
            return await s.LongAsync("SELECT amount FROM wallet_day_totals WHERE wallet_account_id = @w AND day = @day", ("@w", walletId), ("@day", day)) ?? 0;
        await s.ExecAsync("INSERT INTO wallet_day_totals (wallet_account_id, day, amount) VALUES (@w, @day, 0) ON CONFLICT (wallet_account_id, day) DO NOTHING",
            ("@w", walletId), ("@day", day));
        return await s.LongAsync("SELECT amount FROM wallet_day_totals WHERE wallet_account_id = @w AND day = @day FOR UPDATE", ("@w", walletId), ("@day", day)) ?? 0;
    }

    public static async Task<long> ServiceUsedAsync(DbSession s, long day) =>
        await s.LongAsync("SELECT amount FROM service_day_totals WHERE day = @day", ("@day", day)) ?? 0;

    public static async Task<bool> TakeWalletAsync(DbSession s, string walletId, long day, long amount, long cap) =>
        amount <= cap && await s.ExecAsync(
            "INSERT INTO wallet_day_totals (wallet_account_id, day, amount) VALUES (@w, @day, @x) " +
            "ON CONFLICT (wallet_account_id, day) DO UPDATE SET amount = wallet_day_totals.amount + @x WHERE wallet_day_totals.amount + @x <= @cap",
            ("@w", walletId), ("@day", day), ("@x", amount), ("@cap", cap)) == 1;

    public static async Task<bool> TakeServiceAsync(DbSession s, long day, long amount, long budget) =>
        amount <= budget && await s.ExecAsync(
            "INSERT INTO service_day_totals (day, amount) VALUES (@day, @x) " +
            "ON CONFLICT (day) DO UPDATE SET amount = service_day_totals.amount + @x WHERE service_day_totals.amount + @x <= @cap",
            ("@day", day), ("@x", amount), ("@cap", budget)) == 1;

    public static Task ReturnWalletAsync(DbSession s, string walletId, long day, long amount) =>
        s.ExecAsync("UPDATE wallet_day_totals SET amount = amount - @x WHERE wallet_account_id = @w AND day = @day AND amount >= @x",
            ("@x", amount), ("@w", walletId), ("@day", day));

    public static Task ReturnServiceAsync(DbSession s, long day, long amount) =>
        s.ExecAsync("UPDATE service_day_totals SET amount = amount - @x WHERE day = @day AND amount >= @x", ("@x", amount), ("@day", day));
}
