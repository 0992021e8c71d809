using Pitlane.Server.Balances;
using Pitlane.Server.Functions;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Earning;

/// <summary>
/// Credits a client asks for. Each passes its reason's rule (symbol, allowed amounts, least interval,
/// daily cap, lifetime count); the rule's state, the balance, the ledger row and the tournament scores
/// change in one transaction, or nothing changes.
/// </summary>
public sealed class EarnService(Database db, Clock clock, EarnPolicyOptions policy, Boards boards)
{
    private const long LongAgo = long.MinValue / 4;

    public async Task<(bool Success, string Text)> CreditAsync(string playerId, string reason, string symbol, long amount)
    {
        if (!policy.Rules.TryGetValue(reason, out var rule))
            return (false, $"No credit is allowed for '{Clip(reason)}'.");
        if (Symbols.Parse(symbol) is not { } currency || !string.Equals(rule.Symbol, symbol, StringComparison.Ordinal))
            return (false, $"'{reason}' credits {rule.Symbol} only.");
        if (amount <= 0 || !rule.Amounts.Contains(amount))
            return (false, $"'{reason}' cannot credit {amount} {symbol}.");

        var now = clock.Now;
        var nowMs = now.ToUnixTimeMilliseconds();
        var today = Periods.Day(nowMs);
        var notBefore = nowMs - (long)(rule.MinIntervalSeconds * 1000);
        var periods = boards.All.Select(b => (b.Name, b.PeriodAt(now).Key)).ToArray();
        return await db.WriteAsync(async s =>
        {
            await s.ExecAsync("INSERT INTO earn_state (player_id, reason, last_at, day, day_total, count) VALUES (@p, @r, @old, @day, 0, 0) ON CONFLICT (player_id, reason) DO NOTHING",
                ("@p", playerId), ("@r", reason), ("@old", LongAgo), ("@day", today));
            var passed = await s.ExecAsync(
                "UPDATE earn_state SET last_at = @now, day_total = (CASE WHEN day = @day THEN day_total ELSE 0 END) + @a, day = @day, count = count + 1 " +
                "WHERE player_id = @p AND reason = @r AND last_at <= @nb AND (@cap = 0 OR (CASE WHEN day = @day THEN day_total ELSE 0 END) + @a <= @cap) AND (@max = 0 OR count < @max)",
                ("@now", nowMs), ("@day", today), ("@a", amount), ("@p", playerId), ("@r", reason), ("@nb", notBefore),
                ("@cap", rule.DailyCap), ("@max", (long)rule.MaxCount));
            if (passed == 0)
            {
                s.Rollback();
                return (false, await WhyRefusedAsync(s, playerId, reason, rule, amount, nowMs, today));
            }
            var units = currency == Currency.Kerit ? amount * Kerit.UnitsPerKerit : amount;
            await Ledger.ChangeAsync(s, playerId, currency, units, reason, null, nowMs);
            // Tournament score: sats and whole Kerit earned while enrolled in the running period.
            foreach (var (board, period) in periods)
                await s.ExecAsync("UPDATE tournament_entries SET score = score + @a WHERE board = @b AND period = @per AND player_id = @p",
                    ("@a", amount), ("@b", board), ("@per", period), ("@p", playerId));
            return (true, $"Credited {amount} {symbol} for {reason}.");
        });
    }

    private static async Task<string> WhyRefusedAsync(DbSession s, string playerId, string reason, EarnRuleOptions rule, long amount, long nowMs, long today)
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
