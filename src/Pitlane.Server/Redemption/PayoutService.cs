using System.Globalization;
using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Redemption;

/// <summary>
/// Money leaving the game: sats redeemed against the daily cap, and withdrawals to a wallet account.
/// The balance is taken first in one transaction (with a pending payout row whose id is the
/// idempotency key), then the wallet is paid with that key; a failed payment is refunded in a second
/// transaction. Two concurrent requests can never both spend the same sats.
/// </summary>
public sealed class PayoutService(Database db, Clock clock, IWalletPayouts wallet, IOptions<RedemptionOptions> options, ILogger<PayoutService> logger)
{
    public const string KindRedeem = "redeem";
    public const string KindWithdraw = "withdraw";

    public sealed record Outcome(string Type, bool Success, string Text);

    private sealed record Taken(string Key, long Amount, string AccountId);

    private enum Payment
    {
        Paid,
        Refused,
        // The wallet may or may not have paid: the payout stays pending for recovery, which asks
        // again with the same key, so it can neither be lost nor paid twice.
        Unknown,
    }

    private const string DelayedText = "The payment to your wallet is delayed; it completes or is refunded within a few minutes.";

    public long DailyCap => options.Value.DailyCap;

    public async Task<Outcome> RedeemAsync(string playerId, long asked)
    {
        var cap = options.Value.DailyCap;
        var nowMs = clock.NowMs;
        var today = Periods.Day(nowMs);
        var decision = await db.WriteAsync<object>(async s =>
        {
            var b = await AccountService.BalancesAsync(s, playerId, forUpdate: true);
            if (b.WalletAccountId is null) return new Outcome("withdraw", false, options.Value.LoginRequiredText);
            var redeemed = b.RedeemedOn(today);
            var capLeft = Math.Max(0, cap - redeemed);
            if (asked == 0)
            {
                if (capLeft == 0) return new Outcome("withdraw", true, $"You have redeemed the {cap} sats of today. Come back tomorrow.");
                if (b.RedeemDay != today && b.RedeemedToday > 0)
                    return new Outcome("hasDayPassed", true, $"A new day has started: you can redeem up to {cap} sats today.");
                return new Outcome("withdraw", false, "Ask for at least 1 sat.");
            }
            if (capLeft == 0) return new Outcome("withdraw", false, $"You have already redeemed {cap} sats today. Come back tomorrow.");
            if (b.Sats <= 0) return new Outcome("withdraw", false, "Not enough sats to redeem.");
            var pay = Math.Min(asked, Math.Min(capLeft, b.Sats));
            var changed = await s.ExecAsync(
                "UPDATE players SET sats = sats - @x, redeemed_today = (CASE WHEN redeem_day = @day THEN redeemed_today ELSE 0 END) + @x, redeem_day = @day " +
                "WHERE id = @id AND sats >= @x AND (CASE WHEN redeem_day = @day THEN redeemed_today ELSE 0 END) + @x <= @cap",
                ("@x", pay), ("@day", today), ("@id", playerId), ("@cap", cap));
            if (changed == 0)
            {
                s.Rollback();
                return new Outcome("withdraw", false, "Your balance changed; please try again.");
            }
            var key = Tokens.NewId();
            var sats = await s.LongAsync("SELECT sats FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
            await s.ExecAsync(
                "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) VALUES (@p, @at, 'BTC', @d, @after, 'redemption', @ref)",
                ("@p", playerId), ("@at", nowMs), ("@d", -pay), ("@after", sats), ("@ref", key));
            await Ledger.RecordRedeemedAsync(s, playerId, pay, redeemed + pay, "redemption", key, nowMs);
            await InsertPayoutAsync(s, key, playerId, KindRedeem, Symbols.Sats, pay, b.WalletAccountId, nowMs);
            return new Taken(key, pay, b.WalletAccountId);
        });
        if (decision is Outcome outcome) return outcome;
        var taken = (Taken)decision;
        switch (await PayWalletAsync(taken, Currency.Sats, "Sats redeemed from Pitlane"))
        {
            case Payment.Refused:
                await RefundAsync(playerId, taken, Currency.Sats, today);
                return new Outcome("withdraw", false, "The wallet refused the payment; nothing was taken.");
            case Payment.Unknown:
                return new Outcome("withdraw", false, DelayedText);
        }
        var email = (await wallet.AccountAsync(taken.AccountId))?.Email;
        var cut = taken.Amount < asked ? $" (cut from {asked} to what is left of today's {cap} and your balance)" : "";
        return new Outcome("withdraw", true, $"Redeemed {taken.Amount} sats to {email}{cut}.");
    }

    /// <summary>Pays sats or hundredths of Kerit from the player's balance to a wallet account.</summary>
    public async Task<Outcome> WithdrawAsync(string playerId, WalletAccount account, Currency currency, long units)
    {
        var nowMs = clock.NowMs;
        var symbol = currency == Currency.Sats ? Symbols.Sats : Symbols.Kerit;
        var decision = await db.WriteAsync<object>(async s =>
        {
            // Withdrawing with a wallet token also links that wallet for redemptions.
            await s.ExecAsync("UPDATE players SET wallet_account_id = @w WHERE id = @id", ("@w", account.Id), ("@id", playerId));
            var key = Tokens.NewId();
            if (await Ledger.ChangeAsync(s, playerId, currency, -units, "wallet withdrawal", key, nowMs) is null)
            {
                s.Rollback();
                return new Outcome("UserWithdraw", false, "Insufficient balance.");
            }
            await InsertPayoutAsync(s, key, playerId, KindWithdraw, symbol, units, account.Id, nowMs);
            return new Taken(key, units, account.Id);
        });
        if (decision is Outcome outcome) return outcome;
        var taken = (Taken)decision;
        switch (await PayWalletAsync(taken, currency, "Withdrawal from Pitlane"))
        {
            case Payment.Refused:
                await RefundAsync(playerId, taken, currency, null);
                return new Outcome("UserWithdraw", false, "The wallet refused the payment; nothing was taken.");
            case Payment.Unknown:
                return new Outcome("UserWithdraw", false, DelayedText);
        }
        var shown = currency == Currency.Sats ? $"{units} sats" : string.Create(CultureInfo.InvariantCulture, $"{Kerit.FromUnits(units):0.00} Kerit");
        return new Outcome("UserWithdraw", true, $"Sent {shown} to {account.Email}.");
    }

    /// <summary>
    /// Finishes payouts left pending by a node that stopped between taking the balance and paying the
    /// wallet: the payment is retried with its idempotency key (so it is made at most once), and a
    /// payment the wallet refuses is refunded. Safe to run on every node at once.
    /// </summary>
    public async Task<int> RecoverPendingAsync(TimeSpan olderThan)
    {
        var before = clock.NowMs - (long)olderThan.TotalMilliseconds;
        var pending = await db.ReadAsync(s => s.ListAsync(
            "SELECT id, player_id, kind, symbol, amount, wallet_account_id, created_at FROM payouts WHERE status = 'pending' AND created_at <= @before ORDER BY created_at LIMIT 100",
            r => (Taken: new Taken(r.GetString(0), r.GetInt64(4), r.GetString(5)), Player: r.GetString(1), Kind: r.GetString(2), Symbol: r.GetString(3), CreatedAt: r.GetInt64(6)),
            ("@before", before)));
        foreach (var p in pending)
        {
            var currency = Symbols.Parse(p.Symbol) ?? Currency.Sats;
            var memo = p.Kind == KindRedeem ? "Sats redeemed from Pitlane" : "Withdrawal from Pitlane";
            if (await PayWalletAsync(p.Taken, currency, memo) == Payment.Refused)
                await RefundAsync(p.Player, p.Taken, currency, p.Kind == KindRedeem ? Periods.Day(p.CreatedAt) : null);
        }
        return pending.Count;
    }

    private static Task InsertPayoutAsync(DbSession s, string key, string playerId, string kind, string symbol, long amount, string accountId, long nowMs) =>
        s.ExecAsync("INSERT INTO payouts (id, player_id, kind, symbol, amount, wallet_account_id, status, created_at, updated_at) VALUES (@id, @p, @k, @sym, @a, @w, 'pending', @now, @now)",
            ("@id", key), ("@p", playerId), ("@k", kind), ("@sym", symbol), ("@a", amount), ("@w", accountId), ("@now", nowMs));

    private async Task<Payment> PayWalletAsync(Taken taken, Currency currency, string memo)
    {
        try
        {
            if (!await wallet.PayAsync(taken.Key, taken.AccountId, currency, taken.Amount, memo)) return Payment.Refused;
        }
        catch (Exception e)
        {
            logger.LogError(e, "Wallet payout {Key} did not complete; it stays pending for recovery", taken.Key);
            return Payment.Unknown;
        }
        await db.WriteAsync(s => s.ExecAsync("UPDATE payouts SET status = 'paid', updated_at = @now WHERE id = @id AND status = 'pending'", ("@now", clock.NowMs), ("@id", taken.Key)));
        return Payment.Paid;
    }

    private Task RefundAsync(string playerId, Taken taken, Currency currency, long? redeemDay) => db.WriteAsync(async s =>
    {
        var nowMs = clock.NowMs;
        // Only a still-pending payout is refunded, so a refund can never run twice.
        if (await s.ExecAsync("UPDATE payouts SET status = 'refunded', updated_at = @now WHERE id = @id AND status = 'pending'", ("@now", nowMs), ("@id", taken.Key)) == 0)
            return false;
        await Ledger.ChangeAsync(s, playerId, currency, taken.Amount, "payout refund", taken.Key, nowMs);
        if (redeemDay is { } day
            && await s.ExecAsync("UPDATE players SET redeemed_today = redeemed_today - @x WHERE id = @id AND redeem_day = @day AND redeemed_today >= @x",
                ("@x", taken.Amount), ("@id", playerId), ("@day", day)) == 1)
        {
            var redeemed = await s.LongAsync("SELECT redeemed_today FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
            await Ledger.RecordRedeemedAsync(s, playerId, -taken.Amount, redeemed, "payout refund", taken.Key, nowMs);
        }
        return true;
    });
}
