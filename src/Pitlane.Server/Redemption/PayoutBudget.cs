using System.Globalization;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Redemption;

/// <summary>
/// The payout budget's day totals, changed inside the payout's own transaction: for sats the
/// per-wallet and service-wide totals (the account's own is on its row), for Kerit the per-account,
/// per-destination and service-wide totals. Each take is one conditional upsert, so concurrent payouts
/// on any node cannot both pass a cap that only one of them fits under.
/// </summary>
public static class PayoutBudget
{
    /// <summary>
    /// Why the account is too young for money to leave it (<see cref="RedemptionOptions.WithdrawableAfterHours"/>), or null.
    /// </summary>
    public static async Task<string?> TooYoungAsync(DbSession s, RedemptionOptions o, string playerId, Currency currency, long nowMs)
    {
        var hours = o.WithdrawableAfterHours;
        if (hours <= 0) return null;
        var createdAt = await s.LongAsync("SELECT created_at FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
        var wait = createdAt + (long)(hours * 3_600_000) - nowMs;
        if (wait <= 0) return null;
        var what = currency == Currency.Sats ? "Sats become" : "Kerit becomes";
        return string.Create(CultureInfo.InvariantCulture,
            $"{what} withdrawable {hours:0.##} hours after the account was created; try again in {Math.Ceiling(wait / 3_600_000.0)} h.");
    }

    /// <summary>The budget scope of a wallet account, for <see cref="TakeKeritAsync"/>.</summary>
    public static string WalletDestination(string walletAccountId) => "wallet:" + walletAccountId;

    /// <summary>The budget scope of an outside address (compared without case), for <see cref="TakeKeritAsync"/>.</summary>
    public static string AddressDestination(string address) => "address:" + address.ToLowerInvariant();

    /// <summary>
    /// Takes <paramref name="units"/> hundredths of Kerit from the payout budget for a payout from
    /// <paramref name="playerId"/> to <paramref name="destination"/>: the account's age, its daily cap,
    /// the destination's daily cap and the service budget. Null when taken; otherwise why not, and the
    /// caller rolls its transaction back. Every path that sends Kerit out calls this, in its own
    /// transaction, and <see cref="ReturnKeritAsync"/> when the payout is refunded.
    /// </summary>
    public static async Task<string?> TakeKeritAsync(DbSession s, RedemptionOptions o, string playerId, string destination, long units, long nowMs)
    {
        if (await TooYoungAsync(s, o, playerId, Currency.Kerit, nowMs) is { } young) return young;
        var day = Periods.Day(nowMs);
        foreach (var (scope, cap, text) in KeritScopes(o, playerId, destination))
        {
            if (cap <= 0 && scope == ServiceScope) continue;
            var capUnits = cap * Kerit.UnitsPerKerit;
            if (await TakeScopeAsync(s, scope, day, units, capUnits)) continue;
            var used = await s.LongAsync("SELECT amount FROM payout_day_totals WHERE scope = @s AND day = @day", ("@s", scope), ("@day", day)) ?? 0;
            var left = Kerit.FromUnits(Math.Max(0, capUnits - used)).ToString("0.##", CultureInfo.InvariantCulture);
            return string.Format(CultureInfo.InvariantCulture, text, left, cap);
        }
        return null;
    }

    /// <summary>Gives back what <see cref="TakeKeritAsync"/> took on <paramref name="day"/> for a refunded payout.</summary>
    public static async Task ReturnKeritAsync(DbSession s, RedemptionOptions o, string playerId, string destination, long day, long units)
    {
        foreach (var (scope, _, _) in KeritScopes(o, playerId, destination))
            await s.ExecAsync("UPDATE payout_day_totals SET amount = amount - @x WHERE scope = @s AND day = @day AND amount >= @x",
                ("@x", units), ("@s", scope), ("@day", day));
    }

    private const string ServiceScope = "service:KRT";

    // Player first, then destination, then service: the lock order of every payout.
    private static (string Scope, long Cap, string Text)[] KeritScopes(RedemptionOptions o, string playerId, string destination) =>
    [
        ("player:KRT:" + playerId, o.KeritDailyCap, "You can send out {0} more Kerit today (at most {1} a day)."),
        (destination + ":KRT", o.EffectiveKeritDestinationDailyCap, "This destination can receive {0} more Kerit today (at most {1} a day)."),
        (ServiceScope, o.KeritServiceDailyBudget, "Today's Kerit payout budget of the service is spent; please try again tomorrow."),
    ];

    private static async Task<bool> TakeScopeAsync(DbSession s, string scope, long day, long amount, long cap) =>
        amount <= cap && await s.ExecAsync(
            "INSERT INTO payout_day_totals (scope, day, amount) VALUES (@s, @day, @x) " +
            "ON CONFLICT (scope, day) DO UPDATE SET amount = payout_day_totals.amount + @x WHERE payout_day_totals.amount + @x <= @cap",
            ("@s", scope), ("@day", day), ("@x", amount), ("@cap", cap)) == 1;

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
