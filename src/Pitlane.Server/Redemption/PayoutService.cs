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
/// Money leaving the game: sats redeemed (<c>withdraw</c>) and withdrawals to a wallet account
/// (<c>UserWithdraw</c>). Every sats payout draws on one budget: the account's daily cap, the
/// receiving wallet's daily cap (over all accounts linked to it), the service-wide daily budget, and
/// the account's age. The balance and the budget are taken first in one transaction (with a pending
/// payout row whose id is the idempotency key), then the wallet is paid with that key; a failed
/// payment is refunded, budget included, in a second transaction. Two concurrent requests can never
/// both spend the same sats or the same room under a cap.
/// </summary>
public sealed class PayoutService(Database db, Clock clock, IWalletPayouts wallet, IOptions<RedemptionOptions> options, ILogger<PayoutService> logger)
{
    public const string KindRedeem = "redeem";
    public const string KindWithdraw = "withdraw";

    public sealed record Outcome(string Type, bool Success, string Text);

    private sealed record Taken(string Key, long Amount, string AccountId, bool Queued = false);

    private enum Payment
    {
        Paid,
        Refused,
        // The wallet may or may not have paid: the payout stays pending for recovery, which asks
        // again with the same key, so it can neither be lost nor paid twice.
        Unknown,
    }

    private const string DelayedText = "The payment to your wallet is delayed; it completes or is refunded within a few minutes.";
    private const string BudgetSpentText = "Today's payout budget of the service is spent; please try again tomorrow.";

    public long DailyCap => options.Value.DailyCap;

    public async Task<Outcome> RedeemAsync(string playerId, long asked)
    {
        var o = options.Value;
        var cap = o.DailyCap;
        var nowMs = clock.NowMs;
        var today = Periods.Day(nowMs);
        var decision = await db.WriteAsync<object>(async s =>
        {
            var b = await AccountService.BalancesAsync(s, playerId, forUpdate: true);
            if (b.WalletAccountId is null) return new Outcome("withdraw", false, o.LoginRequiredText);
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
            if (await PayoutBudget.TooYoungAsync(s, o, playerId, Currency.Sats, nowMs) is { } young) return new Outcome("withdraw", false, young);
            if (b.Sats <= 0) return new Outcome("withdraw", false, "Not enough sats to redeem.");
            var walletLeft = Math.Max(0, o.EffectiveWalletDailyCap - await PayoutBudget.WalletUsedAsync(s, b.WalletAccountId, today));
            if (walletLeft == 0) return new Outcome("withdraw", false, WalletCapText());
            var pay = Math.Min(Math.Min(asked, capLeft), Math.Min(b.Sats, walletLeft));
            return await TakeSatsAsync(s, "withdraw", playerId, b.WalletAccountId, pay, redeemed, KindRedeem, "redemption", today, nowMs);
        });
        if (decision is Outcome outcome) return outcome;
        var taken = (Taken)decision;
        if (taken.Queued) return new Outcome("withdraw", false, QueuedText(taken.Amount));
        switch (await PayWalletAsync(taken, Currency.Sats, "Sats redeemed from Pitlane"))
        {
            case Payment.Refused:
                await RefundAsync(playerId, taken, Currency.Sats);
                return new Outcome("withdraw", false, "The wallet refused the payment; nothing was taken.");
            case Payment.Unknown:
                return new Outcome("withdraw", false, DelayedText);
        }
        var email = (await wallet.AccountAsync(taken.AccountId))?.Email;
        var cut = taken.Amount < asked ? $" (cut from {asked} to what today's limits and your balance allow)" : "";
        return new Outcome("withdraw", true, $"Redeemed {taken.Amount} sats to {email}{cut}.");
    }

    /// <summary>Pays sats or hundredths of Kerit from the player's balance to a wallet account.</summary>
    public async Task<Outcome> WithdrawAsync(string playerId, WalletAccount account, Currency currency, long units)
    {
        var o = options.Value;
        var nowMs = clock.NowMs;
        var today = Periods.Day(nowMs);
        var symbol = currency == Currency.Sats ? Symbols.Sats : Symbols.Kerit;
        var decision = await db.WriteAsync<object>(async s =>
        {
            var b = await AccountService.BalancesAsync(s, playerId, forUpdate: true);
            // Withdrawing with a wallet token also links that wallet for redemptions.
            await s.ExecAsync("UPDATE players SET wallet_account_id = @w WHERE id = @id", ("@w", account.Id), ("@id", playerId));
            if (currency == Currency.Sats)
            {
                // Sats sent to a wallet count against the same caps as redemptions.
                if (await PayoutBudget.TooYoungAsync(s, o, playerId, Currency.Sats, nowMs) is { } young) return Refuse(s, young);
                var redeemed = b.RedeemedOn(today);
                var capLeft = Math.Max(0, o.DailyCap - redeemed);
                if (capLeft == 0) return Refuse(s, $"You have already sent out the {o.DailyCap} sats of today. Come back tomorrow.");
                if (units > capLeft) return Refuse(s, $"You can send out {capLeft} more sats today (at most {o.DailyCap} a day).");
                var walletLeft = Math.Max(0, o.EffectiveWalletDailyCap - await PayoutBudget.WalletUsedAsync(s, account.Id, today));
                if (walletLeft == 0) return Refuse(s, WalletCapText());
                if (units > walletLeft) return Refuse(s, $"This wallet can receive {walletLeft} more sats today.");
                if (b.Sats < units) return Refuse(s, "Insufficient balance.");
                var taken = await TakeSatsAsync(s, "UserWithdraw", playerId, account.Id, units, redeemed, KindWithdraw, "wallet withdrawal", today, nowMs);
                if (taken is Outcome) s.Rollback(); // also undoes the wallet link above
                return taken;
            }
            var key = Tokens.NewId();
            if (await Ledger.ChangeAsync(s, playerId, currency, -units, "wallet withdrawal", key, nowMs) is null)
                return Refuse(s, "Insufficient balance.");
            if (await PayoutBudget.TakeKeritAsync(s, o, playerId, PayoutBudget.WalletDestination(account.Id), units, nowMs) is { } refused)
                return Refuse(s, refused);
            await InsertPayoutAsync(s, key, playerId, KindWithdraw, symbol, units, account.Id, "pending", today, today, nowMs);
            return new Taken(key, units, account.Id);
        });
        if (decision is Outcome outcome) return outcome;
        var t = (Taken)decision;
        if (t.Queued) return new Outcome("UserWithdraw", false, QueuedText(t.Amount));
        switch (await PayWalletAsync(t, currency, "Withdrawal from Pitlane"))
        {
            case Payment.Refused:
                await RefundAsync(playerId, t, currency);
                return new Outcome("UserWithdraw", false, "The wallet refused the payment; nothing was taken.");
            case Payment.Unknown:
                return new Outcome("UserWithdraw", false, DelayedText);
        }
        var shown = currency == Currency.Sats ? $"{units} sats" : string.Create(CultureInfo.InvariantCulture, $"{Kerit.FromUnits(units):0.00} Kerit");
        return new Outcome("UserWithdraw", true, $"Sent {shown} to {account.Email}.");

        static Outcome Refuse(DbSession s, string text)
        {
            s.Rollback();
            return new Outcome("UserWithdraw", false, text);
        }
    }

    /// <summary>
    /// Takes <paramref name="pay"/> sats from the balance and from every cap, inside the caller's
    /// transaction; a payout past the service budget is queued or refused as the settings say.
    /// </summary>
    private async Task<object> TakeSatsAsync(DbSession s, string type, string playerId, string walletId, long pay, long redeemed,
        string kind, string reason, long today, long nowMs)
    {
        var o = options.Value;
        var queued = false;
        if (o.ServiceDailyBudget > 0 && !await PayoutBudget.TakeServiceAsync(s, today, pay, o.ServiceDailyBudget))
        {
            if (!o.QueuesOverBudget) return new Outcome(type, false, BudgetSpentText);
            queued = true;
        }
        var changed = await s.ExecAsync(
            "UPDATE players SET sats = sats - @x, redeemed_today = (CASE WHEN redeem_day = @day THEN redeemed_today ELSE 0 END) + @x, redeem_day = @day " +
            "WHERE id = @id AND sats >= @x AND (CASE WHEN redeem_day = @day THEN redeemed_today ELSE 0 END) + @x <= @cap",
            ("@x", pay), ("@day", today), ("@id", playerId), ("@cap", o.DailyCap));
        if (changed == 0 || !await PayoutBudget.TakeWalletAsync(s, walletId, today, pay, o.EffectiveWalletDailyCap))
        {
            s.Rollback();
            return new Outcome(type, false, "Your balance changed; please try again.");
        }
        var key = Tokens.NewId();
        var sats = await s.LongAsync("SELECT sats FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
        await s.ExecAsync(
            "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) VALUES (@p, @at, 'BTC', @d, @after, @r, @ref)",
            ("@p", playerId), ("@at", nowMs), ("@d", -pay), ("@after", sats), ("@r", reason), ("@ref", key));
        await Ledger.RecordRedeemedAsync(s, playerId, pay, redeemed + pay, reason, key, nowMs);
        await InsertPayoutAsync(s, key, playerId, kind, Symbols.Sats, pay, walletId, queued ? "queued" : "pending", today, queued ? null : today, nowMs);
        return new Taken(key, pay, walletId, queued);
    }

    private string WalletCapText() => $"This wallet has received the {options.Value.EffectiveWalletDailyCap} sats it may get today. Come back tomorrow.";

    private static string QueuedText(long amount) =>
        $"Today's payout budget of the service is spent; your {amount} sats are queued and are sent as soon as a later day's budget allows.";

    /// <summary>
    /// Finishes payouts left pending by a node that stopped between taking the balance and paying the
    /// wallet: the payment is retried with its idempotency key (so it is made at most once), and a
    /// payment the wallet refuses is refunded. Queued payouts are released, oldest first, as far as
    /// today's service budget allows. Safe to run on every node at once.
    /// </summary>
    public async Task<int> RecoverPendingAsync(TimeSpan olderThan)
    {
        var nowMs = clock.NowMs;
        var before = nowMs - (long)olderThan.TotalMilliseconds;
        var released = await ReleaseQueuedAsync(Periods.Day(nowMs));
        var pending = await db.ReadAsync(s => s.ListAsync(
            "SELECT id, player_id, kind, symbol, amount, wallet_account_id FROM payouts WHERE status = 'pending' AND created_at <= @before ORDER BY created_at LIMIT 100",
            r => (Taken: new Taken(r.GetString(0), r.GetInt64(4), r.GetString(5)), Player: r.GetString(1), Kind: r.GetString(2), Symbol: r.GetString(3)),
            ("@before", before)));
        foreach (var p in pending.Select(p => (p.Taken, p.Player, p.Kind, p.Symbol)).Concat(released))
        {
            var currency = Symbols.Parse(p.Symbol) ?? Currency.Sats;
            var memo = p.Kind == KindRedeem ? "Sats redeemed from Pitlane" : "Withdrawal from Pitlane";
            if (await PayWalletAsync(p.Taken, currency, memo) == Payment.Refused)
                await RefundAsync(p.Player, p.Taken, currency);
        }
        return pending.Count + released.Count;
    }

    private async Task<List<(Taken Taken, string Player, string Kind, string Symbol)>> ReleaseQueuedAsync(long today)
    {
        var budget = options.Value.ServiceDailyBudget;
        var queued = await db.ReadAsync(s => s.ListAsync(
            "SELECT id, player_id, kind, symbol, amount, wallet_account_id FROM payouts WHERE status = 'queued' ORDER BY created_at, id LIMIT 100",
            r => (Taken: new Taken(r.GetString(0), r.GetInt64(4), r.GetString(5)), Player: r.GetString(1), Kind: r.GetString(2), Symbol: r.GetString(3))));
        var released = new List<(Taken, string, string, string)>();
        foreach (var q in queued)
        {
            var ok = await db.WriteAsync(async s =>
            {
                if (budget > 0 && !await PayoutBudget.TakeServiceAsync(s, today, q.Taken.Amount, budget)) return false;
                if (await s.ExecAsync("UPDATE payouts SET status = 'pending', budget_day = @day, updated_at = @now WHERE id = @id AND status = 'queued'",
                        ("@day", budget > 0 ? today : null), ("@now", clock.NowMs), ("@id", q.Taken.Key)) == 1)
                    return true;
                s.Rollback();
                return false;
            });
            // First come, first paid: a payout that does not fit today keeps the later ones waiting too.
            if (!ok) break;
            released.Add(q);
        }
        return released;
    }

    private static Task InsertPayoutAsync(DbSession s, string key, string playerId, string kind, string symbol, long amount, string accountId,
        string status, long? capDay, long? budgetDay, long nowMs) =>
        s.ExecAsync("INSERT INTO payouts (id, player_id, kind, symbol, amount, wallet_account_id, status, created_at, updated_at, cap_day, budget_day) VALUES (@id, @p, @k, @sym, @a, @w, @st, @now, @now, @cd, @bd)",
            ("@id", key), ("@p", playerId), ("@k", kind), ("@sym", symbol), ("@a", amount), ("@w", accountId), ("@st", status), ("@now", nowMs),
            ("@cd", capDay), ("@bd", budgetDay));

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

    private Task<bool> RefundAsync(string playerId, Taken taken, Currency currency) => db.WriteAsync(async s =>
    {
        var nowMs = clock.NowMs;
        var row = await s.FirstAsync("SELECT kind, cap_day, budget_day, created_at FROM payouts WHERE id = @id AND status IN ('pending', 'queued')",
            r => new { Kind = r.GetString(0), CapDay = r.IsDBNull(1) ? (long?)null : r.GetInt64(1), BudgetDay = r.IsDBNull(2) ? (long?)null : r.GetInt64(2), CreatedAt = r.GetInt64(3) },
            ("@id", taken.Key));
        // Only a payout not yet paid or refunded is refunded, so a refund can never run twice.
        if (row is null || await s.ExecAsync("UPDATE payouts SET status = 'refunded', updated_at = @now WHERE id = @id AND status IN ('pending', 'queued')",
                ("@now", nowMs), ("@id", taken.Key)) == 0)
            return false;
        await Ledger.ChangeAsync(s, playerId, currency, taken.Amount, "payout refund", taken.Key, nowMs);
        if (currency != Currency.Sats)
        {
            if (row.CapDay is { } keritDay)
                await PayoutBudget.ReturnKeritAsync(s, options.Value, playerId, PayoutBudget.WalletDestination(taken.AccountId), keritDay, taken.Amount);
            return true;
        }
        // Payouts from before the shared budget counted only redemptions, on the day they were made.
        var capDay = row.CapDay ?? (row.Kind == KindRedeem ? Periods.Day(row.CreatedAt) : null);
        if (capDay is { } day)
        {
            if (await s.ExecAsync("UPDATE players SET redeemed_today = redeemed_today - @x WHERE id = @id AND redeem_day = @day AND redeemed_today >= @x",
                    ("@x", taken.Amount), ("@id", playerId), ("@day", day)) == 1)
            {
                var redeemed = await s.LongAsync("SELECT redeemed_today FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
                await Ledger.RecordRedeemedAsync(s, playerId, -taken.Amount, redeemed, "payout refund", taken.Key, nowMs);
            }
            if (row.CapDay is not null) await PayoutBudget.ReturnWalletAsync(s, taken.AccountId, day, taken.Amount);
        }
        if (row.BudgetDay is { } budgetDay) await PayoutBudget.ReturnServiceAsync(s, budgetDay, taken.Amount);
        return true;
    });

    /// <summary>What an operator's action on a failed payout came to.</summary>
    public enum OperatorOutcome
    {
        Paid,
        Refunded,
        // The wallet still did not answer; the payout stays pending (and shows as failed again later).
        StillPending,
        // Not a failed payout (any more): paid, refunded, or being handled by another action.
        NotFailed,
    }

    private sealed record Claimed(Taken Taken, string Player, string Kind, string Symbol);

    /// <summary>
    /// An operator's retry of a payout left pending past <paramref name="grace"/>: pays it with its own
    /// key, so the wallet pays it at most once, and refunds it if the wallet refuses.
    /// </summary>
    public async Task<OperatorOutcome> RetryFailedAsync(string payoutId, TimeSpan grace)
    {
        if (await ClaimFailedAsync(payoutId, grace) is not { } c) return OperatorOutcome.NotFailed;
        var currency = Symbols.Parse(c.Symbol) ?? Currency.Sats;
        var memo = c.Kind == KindRedeem ? "Sats redeemed from Pitlane" : "Withdrawal from Pitlane";
        return await PayWalletAsync(c.Taken, currency, memo) switch
        {
            Payment.Paid => OperatorOutcome.Paid,
            Payment.Refused => await RefundAsync(c.Player, c.Taken, currency) ? OperatorOutcome.Refunded : OperatorOutcome.NotFailed,
            _ => OperatorOutcome.StillPending,
        };
    }

    /// <summary>
    /// An operator's refund of a payout left pending past <paramref name="grace"/>: the balance and
    /// every cap it took are given back, once. The operator decides that the wallet did not pay it.
    /// </summary>
    public async Task<OperatorOutcome> RefundFailedAsync(string payoutId, TimeSpan grace)
    {
        if (await ClaimFailedAsync(payoutId, grace) is not { } c) return OperatorOutcome.NotFailed;
        return await RefundAsync(c.Player, c.Taken, Symbols.Parse(c.Symbol) ?? Currency.Sats) ? OperatorOutcome.Refunded : OperatorOutcome.NotFailed;
    }

    // Claiming moves updated_at to now, so the payout is not failed again before the grace has passed:
    // two operator actions on one payout (a double click, two operators) never overlap.
    private Task<Claimed?> ClaimFailedAsync(string payoutId, TimeSpan grace) => db.WriteAsync(async s =>
    {
        var now = clock.NowMs;
        var cutoff = now - (long)grace.TotalMilliseconds;
        var row = await s.FirstAsync(
            "SELECT id, player_id, kind, symbol, amount, wallet_account_id FROM payouts WHERE id = @id AND status = 'pending' AND updated_at <= @cut",
            r => new Claimed(new Taken(r.GetString(0), r.GetInt64(4), r.GetString(5)), r.GetString(1), r.GetString(2), r.GetString(3)),
            ("@id", payoutId), ("@cut", cutoff));
        if (row is null) return null;
        return await s.ExecAsync("UPDATE payouts SET updated_at = @now WHERE id = @id AND status = 'pending' AND updated_at <= @cut",
            ("@now", now), ("@id", payoutId), ("@cut", cutoff)) == 1 ? row : null;
    });
}
