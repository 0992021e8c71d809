using System.Globalization;
using Pitlane.Server.Ads;
using Pitlane.Server.Balances;
using Pitlane.Contracts;
using Pitlane.Server.Functions;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Microsoft.Extensions.Options;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Earning;

/// <summary>
/// Credits a client asks for. Each passes its reason's rule (symbol, allowed amounts, least interval,
/// daily cap, lifetime count); a "Spinner" credit instead claims one drawn, unclaimed spin of exactly
/// that amount. The rule's state, the balance, the ledger row, the tournament scores and the answer
/// kept for an idempotency key change in one transaction, or nothing changes.
/// </summary>
public sealed class EarnService(Database db, Clock clock, EarnPolicy policy, AdImpressions impressions, Boards boards, IOptions<EarnPolicyOptions> options)
{
    /// <summary>
    /// Earnings the server decided itself (the drawn spin, the once-per-link follow reward); only these
    /// raise tournament scores. Operator-funded or client-claimed credits never do.
    /// </summary>
    private static readonly HashSet<string> Scored = new(StringComparer.Ordinal) { EarnPolicyOptions.Spinner, EarnPolicyOptions.Follow };

    public async Task<object> CreditAsync(string type, string playerId, string reason, string symbol, long amount, string? idempotencyKey, string? spinId = null, string? impressionToken = null, string? link = null)
    {
        if (policy.Find(reason) is not { } rule)
            return new ResponseData(type, false, $"No credit is allowed for '{Clip(reason)}'.");
        if (Symbols.Parse(symbol) is not { } currency || !string.Equals(rule.Symbol, symbol, StringComparison.Ordinal))
            return new ResponseData(type, false, $"'{reason}' credits {rule.Symbol} only.");
        var spin = reason == EarnPolicyOptions.Spinner;
        if (amount <= 0 || !rule.Amounts.Contains(amount) || (!spin && rule.DailyCap > 0 && amount > rule.DailyCap) || rule.MaxCount < 0)
            return new ResponseData(type, false, $"'{reason}' cannot credit {amount} {symbol}.");

        // A follow credit is counted per link followed; any other reason in its own row.
        var stateKey = reason == EarnPolicyOptions.Follow ? policy.FollowStateKey(link) : reason;
        if (stateKey is null) return new ResponseData(type, false, $"'{reason}' pays only for the game's own links.");

        var nowMs = clock.NowMs;
        var today = Periods.Day(nowMs);
        var notBefore = nowMs - (long)(rule.MinIntervalSeconds * 1000);
        return await db.WriteAsync<object>(async s =>
        {
            if (idempotencyKey is not null && await IdempotentAnswers.ClaimAsync(s, playerId, idempotencyKey, nowMs) is { } earlier)
                return earlier;
            string? reference = null;
            // When the earning was decided: a spin's draw, else now. A tournament counts it only if it falls inside its period.
            var earnedAt = nowMs;
            if (spin)
            {
                // The interval and the daily cap were applied when the spin was drawn.
                var claimed = await ClaimSpinAsync(s, playerId, amount, spinId, nowMs, nowMs - (long)(options.Value.SpinClaimMinutes * 60_000));
                if (claimed is null)
                {
                    s.Rollback();
                    return new ResponseData(type, false, string.Create(CultureInfo.InvariantCulture,
                        $"There is no drawn, unclaimed spin of {amount} sats to claim (a spin expires {options.Value.SpinClaimMinutes:0.##} minutes after its draw)."));
                }
                (reference, earnedAt) = claimed.Value;
            }
            else
            {
                if (reason == EarnPolicyOptions.Follow) reference = link ?? policy.FollowLinks[0]; // the ledger names the link followed
                if (impressions.Required(reason))
                {
                    // An ad credit pays for one impression the network filled for this player, once.
                    (reference, var refusal) = await impressions.ClaimAsync(s, playerId, impressionToken, nowMs);
                    if (refusal is not null)
                    {
                        s.Rollback();
                        return new ResponseData(type, false, refusal);
                    }
                }
                // One statement: the first credit inserts the rule's state, later ones update it only when the
                // interval, the daily cap and the lifetime count allow; zero rows changed means refused.
                var passed = await s.ExecAsync(
                    "INSERT INTO earn_state (player_id, reason, last_at, day, day_total, count) VALUES (@p, @r, @now, @day, @a, 1) " +
                    "ON CONFLICT (player_id, reason) DO UPDATE SET last_at = @now, day_total = (CASE WHEN earn_state.day = @day THEN earn_state.day_total ELSE 0 END) + @a, day = @day, count = earn_state.count + 1 " +
                    "WHERE earn_state.last_at <= @nb AND (@cap = 0 OR (CASE WHEN earn_state.day = @day THEN earn_state.day_total ELSE 0 END) + @a <= @cap) AND (@max = 0 OR earn_state.count < @max)",
                    ("@now", nowMs), ("@day", today), ("@a", amount), ("@p", playerId), ("@r", stateKey), ("@nb", notBefore),
                    ("@cap", rule.DailyCap), ("@max", (long)rule.MaxCount));
                if (passed == 0)
                {
                    s.Rollback();
                    return new ResponseData(type, false, await WhyRefusedAsync(s, playerId, reason, stateKey, rule, amount, nowMs, today));
                }
            }
            var units = currency == Currency.Kerit ? amount * Kerit.UnitsPerKerit : amount;
            await Ledger.ChangeAsync(s, playerId, currency, units, reason, reference, nowMs);
            if (Scored.Contains(reason)) await TournamentScores.AddAsync(s, boards, playerId, amount, earnedAt, nowMs);
            var answer = new ResponseData(type, true, $"Credited {amount} {symbol} for {reason}.");
            if (idempotencyKey is not null) await IdempotentAnswers.StoreAsync(s, playerId, idempotencyKey, answer);
            return answer;
        });
    }

    /// <summary>
    /// Marks one unclaimed, unexpired Money spin of this amount claimed (the named one, else the oldest);
    /// its id and draw time, or null.
    /// </summary>
    private static async Task<(string Id, long DrawnAt)?> ClaimSpinAsync(DbSession s, string playerId, long amount, string? spinId, long nowMs, long drawnAfter)
    {
        var id = spinId ?? await s.StringAsync(
            "SELECT id FROM wheel_spins WHERE player_id = @p AND claimed_at IS NULL AND category = @money AND amount = @a AND drawn_at > @after ORDER BY drawn_at, id LIMIT 1",
            ("@p", playerId), ("@money", WheelOptions.Money), ("@a", amount), ("@after", drawnAfter));
        if (id is null) return null;
        // Re-checked on the row itself: of two concurrent claims, one changes it.
        var claimed = await s.ExecAsync(
            "UPDATE wheel_spins SET claimed_at = @now WHERE id = @id AND player_id = @p AND claimed_at IS NULL AND category = @money AND amount = @a AND drawn_at > @after",
            ("@now", nowMs), ("@id", id), ("@p", playerId), ("@money", WheelOptions.Money), ("@a", amount), ("@after", drawnAfter));
        if (claimed != 1) return null;
        return (id, await s.LongAsync("SELECT drawn_at FROM wheel_spins WHERE id = @id", ("@id", id)) ?? nowMs);
    }

    private static async Task<string> WhyRefusedAsync(DbSession s, string playerId, string reason, string stateKey, EarnRule rule, long amount, long nowMs, long today)
    {
        var state = await s.FirstAsync("SELECT last_at, day, day_total, count FROM earn_state WHERE player_id = @p AND reason = @r",
            r => new { Last = r.GetInt64(0), Day = r.GetInt64(1), Total = r.GetInt64(2), Count = r.GetInt64(3) }, ("@p", playerId), ("@r", stateKey));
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
