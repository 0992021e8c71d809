using Pitlane.Server.Balances;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Earning;

/// <summary>
/// Credits a client asks for. Each passes its reason's rule (symbol, allowed amounts, least interval,
/// daily cap, lifetime count); the rule's state, the balance, the ledger row and the tournament scores
/// change in one transaction, or nothing changes.
/// </summary>
public sealed class EarnService(Database db, Clock clock, EarnPolicy policy)
{
    public async Task<(bool Success, string Text)> CreditAsync(string playerId, string reason, string symbol, long amount)
    {
        if (policy.Find(reason) is not { } rule)
            return (false, $"No credit is allowed for '{Clip(reason)}'.");
        if (Symbols.Parse(symbol) is not { } currency || !string.Equals(rule.Symbol, symbol, StringComparison.Ordinal))
            return (false, $"'{reason}' credits {rule.Symbol} only.");
        if (amount <= 0 || !rule.Amounts.Contains(amount) || (rule.DailyCap > 0 && amount > rule.DailyCap) || rule.MaxCount < 0)
            return (false, $"'{reason}' cannot credit {amount} {symbol}.");

        var now = clock.Now;
        var nowMs = now.ToUnixTimeMilliseconds();
        var today = Periods.Day(nowMs);
        var notBefore = nowMs - (long)(rule.MinIntervalSeconds * 1000);
        return await db.WriteAsync(async s =>
        {
            // One statement: the first credit inserts the rule's state, later ones update it only when the
            // interval, the daily cap and the lifetime count allow; zero rows changed means refused.
            var passed = await s.ExecAsync(
                "INSERT INTO earn_state (player_id, reason, last_at, day, day_total, count) VALUES (@p, @r, @now, @day, @a, 1) " +
                "ON CONFLICT (player_id, reason) DO UPDATE SET last_at = @now, day_total = (CASE WHEN earn_state.day = @day THEN earn_state.day_total ELSE 0 END) + @a, day = @day, count = earn_state.count + 1 " +
                "WHERE earn_state.last_at <= @nb AND (@cap = 0 OR (CASE WHEN earn_state.day = @day THEN earn_state.day_total ELSE 0 END) + @a <= @cap) AND (@max = 0 OR earn_state.count < @max)",
                ("@now", nowMs), ("@day", today), ("@a", amount), ("@p", playerId), ("@r", reason), ("@nb", notBefore),
                ("@cap", rule.DailyCap), ("@max", (long)rule.MaxCount));
            if (passed == 0)
            {
                s.Rollback();
                return (false, await WhyRefusedAsync(s, playerId, reason, rule, amount, nowMs, today));
            }
            var units = currency == Currency.Kerit ? amount * Kerit.UnitsPerKerit : amount;
            await Ledger.ChangeAsync(s, playerId, currency, units, reason, null, nowMs);
            // Tournament score: sats and whole Kerit earned while enrolled in a running period.
            await s.ExecAsync("UPDATE tournament_entries SET score = score + @a WHERE player_id = @p AND period_end > @now",
                ("@a", amount), ("@p", playerId), ("@now", nowMs));
            return (true, $"Credited {amount} {symbol} for {reason}.");
        });
    }

    private static async Task<string> WhyRefusedAsync(DbSession s, string playerId, string reason, EarnRule rule, long amount, long nowMs, long today)
    {
        var state = await s.FirstAsync("SELECT last_at, day, day_total, count FROM earn_state WHERE player_id = @p AND reason = @r",
            r => new { Last = r.GetInt64(0), Day = r.GetInt64(1), Total = r.GetInt64(2), Count = r.GetInt64(3) }, ("@p", playerId), ("@r", reason));
        if (state is null) return $"'{reason}' cannot be credited now.";
        if (rule.MaxCount > 0 && state.Count >= rule.MaxCount) return $"The '{reason}' reward was already granted.";
        var wait = state.Last + (long)(rule.MinIntervalSeconds * 1000) - nowMs;
        if (wait > 0) return $"Too soon: the next '{reason}' credit is allowed in {Math.Ceiling(wait / 1000.0)} s.";
        var used = state.Day == today ? state.Total : 0;
        if (rule.DailyCap > 0 && used + amount > rule.DailyCap) return $"The daily limit of {rule.DailyCap} {rule.Symbol} for '{reason}' is reached.";
        return $"'{reason}' cannot be credited now.";
    }

    private static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
