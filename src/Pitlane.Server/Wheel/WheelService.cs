using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Pitlane.Contracts;
using Pitlane.Server.Accounts;
using Pitlane.Server.Ads;
using Pitlane.Server.Balances;
using Pitlane.Server.Earning;
using Pitlane.Server.Functions;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Wheel;

/// <summary>
/// Draws fortune-wheel spins with the server's random source and records each one; the client only
/// shows the piece. The spin interval and the daily cap of the "Spinner" rule apply to the draws, so a
/// player can never hold more unclaimed wheel sats than the day allows. A drawn prize is paid once, by
/// <see cref="ClaimAsync"/> (or, for sats, by the Spinner credit of <see cref="EarnService"/>): sats and
/// Kerit on the ledger, garage cash in the answer for the game to bank on the device.
/// </summary>
public sealed class WheelService(Database db, Clock clock, EarnPolicy policy, IOptions<WheelOptions> wheel, AdImpressions impressions, Boards boards,
    IOptions<EarnPolicyOptions> earning)
{
    public const string Function = FunctionNames.SpinWheel;

    /// <summary>The pieces in wheel order, as the game lays its wheel out.</summary>
    public ResponseWheel Table() => new(FunctionNames.GetWheel, true, wheel.Value.EffectivePieces.Select(p => p.Piece).ToArray(), wheel.Value.BoostFactor);

    public Task<object> SpinAsync(string playerId, string? idempotencyKey)
    {
        var rule = policy.Find(EarnPolicyOptions.Spinner)!;
        var pieces = wheel.Value.EffectivePieces;
        var nowMs = clock.NowMs;
        var today = Periods.Day(nowMs);
        var biggest = pieces.Where(p => p.PaysSats && p.Weight > 0).Select(p => p.Amount).DefaultIfEmpty(0).Max();
        return db.WriteAsync<object>(async s =>
        {
            if (idempotencyKey is not null && await IdempotentAnswers.ClaimAsync(s, playerId, idempotencyKey, nowMs) is { } earlier)
                return earlier;
            // One spin at a time per player, also across PostgreSQL nodes.
            if (s.Dialect == SqlDialect.Postgres) await AccountService.BalancesAsync(s, playerId, forUpdate: true);
            var last = await s.LongAsync("SELECT MAX(drawn_at) FROM wheel_spins WHERE player_id = @p", ("@p", playerId));
            var wait = (last ?? long.MinValue / 2) + (long)(rule.MinIntervalSeconds * 1000) - nowMs;
            if (wait > 0) return Refuse(s, $"Too soon: the next spin is allowed in {Math.Ceiling(wait / 1000.0)} s.", (long)Math.Ceiling(wait / 1000.0));
            if (rule.DailyCap > 0)
            {
                var drawn = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wheel_spins WHERE player_id = @p AND day = @day AND category = @money",
                    ("@p", playerId), ("@day", today), ("@money", WheelOptions.Money)) ?? 0;
                // Refused before the draw, so whatever piece comes up stays within the cap.
                if (drawn + biggest > rule.DailyCap) return Refuse(s, $"The daily limit of {rule.DailyCap} sats from the wheel is reached.");
            }
            var index = Draw(pieces);
            if (index < 0) return Refuse(s, "The wheel has no piece to draw.");
            var piece = pieces[index];
            var id = Tokens.NewId();
            await s.ExecAsync(
                "INSERT INTO wheel_spins (id, player_id, piece, category, amount, drawn_at, day, claimed_at) VALUES (@id, @p, @i, @c, @a, @now, @day, @claimed)",
                ("@id", id), ("@p", playerId), ("@i", (long)index), ("@c", piece.Category), ("@a", piece.Amount), ("@now", nowMs), ("@day", today),
                ("@claimed", piece.Piece.Pays ? null : nowMs));
            var answer = new ResponseSpin(Function, true, "", index, piece.Category, piece.Amount, id, (long)Math.Ceiling(rule.MinIntervalSeconds));
            if (idempotencyKey is not null) await IdempotentAnswers.StoreAsync(s, playerId, idempotencyKey, answer);
            return answer;
        });
    }

    private static ResponseSpin Refuse(DbSession s, string why, long waitSeconds = 0)
    {
        s.Rollback();
        return new ResponseSpin(Function, false, why, -1, "None", 0, "", waitSeconds);
    }

    /// <summary>
    /// Pays the prize of one drawn spin of this player, once. With the impression token of a rewarded
    /// video played to its end (claimed in the same transaction) the prize is doubled; the spin and the
    /// token each pay once, so a spin is doubled at most once.
    /// </summary>
    public Task<object> ClaimAsync(string playerId, string spinId, string? impressionToken, string? idempotencyKey)
    {
        var nowMs = clock.NowMs;
        return db.WriteAsync<object>(async s =>
        {
            if (idempotencyKey is not null && await IdempotentAnswers.ClaimAsync(s, playerId, idempotencyKey, nowMs) is { } earlier)
                return earlier;
            var spin = await s.FirstAsync("SELECT category, amount, claimed_at, drawn_at, day FROM wheel_spins WHERE id = @id AND player_id = @p",
                r => new { Category = r.GetString(0), Amount = r.GetInt64(1), Claimed = !r.IsDBNull(2), DrawnAt = r.GetInt64(3), Day = r.GetInt64(4) },
                ("@id", spinId), ("@p", playerId));
            // Another player's spin reads as unknown.
            if (spin is null) return RefuseClaim(s, "There is no such spin to claim.");
            if (spin.Claimed) return RefuseClaim(s, "This spin was already claimed.");
            var drawnAfter = nowMs - (long)(earning.Value.SpinClaimMinutes * 60_000);
            if (spin.DrawnAt <= drawnAfter)
                return RefuseClaim(s, string.Create(CultureInfo.InvariantCulture, $"This spin has expired (a spin expires {earning.Value.SpinClaimMinutes:0.##} minutes after its draw)."));
            // The video's bonus is the prize again, but wheel sats stay within the day's cap: the bonus
            // takes only the room the day's draws left, and with none the video is not used up.
            var bonus = string.IsNullOrEmpty(impressionToken) ? 0 : spin.Amount;
            var capped = false;
            if (bonus > 0 && spin.Category == WheelPiece.Money && policy.Find(EarnPolicyOptions.Spinner)!.DailyCap is > 0 and var cap)
            {
                var counted = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM wheel_spins WHERE player_id = @p AND day = @day AND category = @money",
                    ("@p", playerId), ("@day", spin.Day), ("@money", WheelPiece.Money)) ?? 0;
                var room = Math.Max(0, cap - counted);
                capped = room < bonus;
                bonus = Math.Min(bonus, room);
            }
            var doubled = bonus > 0;
            if (doubled)
            {
                var (_, refusal) = await impressions.ClaimAsync(s, playerId, impressionToken, nowMs);
                if (refusal is not null) return RefuseClaim(s, refusal);
            }
            // Re-checked on the row itself: of two concurrent claims, one changes it.
            var claimed = await s.ExecAsync("UPDATE wheel_spins SET claimed_at = @now WHERE id = @id AND player_id = @p AND claimed_at IS NULL AND drawn_at > @after",
                ("@now", nowMs), ("@id", spinId), ("@p", playerId), ("@after", drawnAfter));
            if (claimed != 1) return RefuseClaim(s, "This spin was already claimed.");
            var amount = spin.Amount + bonus;
            // The spin's row holds what it paid, so the day's later draws count the bonus against the cap.
            if (bonus > 0 && spin.Category == WheelPiece.Money)
                await s.ExecAsync("UPDATE wheel_spins SET amount = @a WHERE id = @id", ("@a", amount), ("@id", spinId));
            switch (spin.Category)
            {
                case WheelPiece.Money:
                    await Ledger.ChangeAsync(s, playerId, Currency.Sats, amount, EarnPolicyOptions.Spinner, spinId, nowMs);
                    // Wheel sats are the server's own draw: they count for the tournaments whose period holds the draw.
                    await TournamentScores.AddAsync(s, boards, playerId, amount, spin.DrawnAt, nowMs);
                    break;
                case WheelPiece.Kerit:
                    await Ledger.ChangeAsync(s, playerId, Currency.Kerit, amount * Kerit.UnitsPerKerit, EarnPolicyOptions.Spinner, spinId, nowMs);
                    break;
                case WheelPiece.Cash:
                case WheelPiece.Boost:
                    break; // the garage's cash and its boost live on the device: the answer tells the game what to bank
                default:
                    return RefuseClaim(s, "This spin's piece gives nothing.");
            }
            var said = $"Claimed {amount} {spin.Category}" + (!capped ? (doubled ? " (doubled)." : ".")
                : bonus > 0 ? $": the wheel's daily limit of sats left room for a bonus of {bonus} only."
                : ": the wheel's daily limit of sats leaves no room to double it.");
            var answer = new ResponseClaimSpin(FunctionNames.ClaimSpin, true, said, spin.Category, amount, doubled);
            if (idempotencyKey is not null) await IdempotentAnswers.StoreAsync(s, playerId, idempotencyKey, answer);
            return answer;
        });
    }

    private static ResponseClaimSpin RefuseClaim(DbSession s, string why)
    {
        s.Rollback();
        return new ResponseClaimSpin(FunctionNames.ClaimSpin, false, why, "None", 0, false);
    }

    /// <summary>A piece index by weight, or -1 when no piece has a weight.</summary>
    private static int Draw(IReadOnlyList<WheelPieceOptions> pieces)
    {
        var total = pieces.Sum(p => (long)Math.Max(0, p.Weight));
        if (total <= 0) return -1;
        var r = RandomNumberGenerator.GetInt32((int)Math.Min(total, int.MaxValue));
        for (var i = 0; i < pieces.Count; i++)
        {
            r -= Math.Max(0, pieces[i].Weight);
            if (r < 0) return i;
        }
        return pieces.Count - 1;
    }
}
