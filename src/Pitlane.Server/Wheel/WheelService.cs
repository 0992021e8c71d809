using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Pitlane.Contracts;
using Pitlane.Server.Accounts;
using Pitlane.Server.Earning;
using Pitlane.Server.Functions;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Wheel;

/// <summary>
/// Draws fortune-wheel spins with the server's random source and records each one; the client only
/// shows the piece. The spin interval and the daily cap of the "Spinner" rule apply to the draws, so a
/// player can never hold more unclaimed wheel sats than the day allows. A Money piece is claimed later
/// by the Spinner credit (<see cref="EarnService"/>); any other piece is settled on the spot.
/// </summary>
public sealed class WheelService(Database db, Clock clock, EarnPolicy policy, IOptions<WheelOptions> wheel)
{
    public const string Function = FunctionNames.SpinWheel;

    /// <summary>The pieces in wheel order, as the game lays its wheel out.</summary>
    public ResponseWheel Table() => new(FunctionNames.GetWheel, true, wheel.Value.EffectivePieces.Select(p => p.Piece).ToArray());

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
            if (wait > 0) return Refuse(s, $"Too soon: the next spin is allowed in {Math.Ceiling(wait / 1000.0)} s.");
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
                ("@claimed", piece.PaysSats ? null : nowMs));
            var answer = new ResponseSpin(Function, true, "", index, piece.Category, piece.Amount, id);
            if (idempotencyKey is not null) await IdempotentAnswers.StoreAsync(s, playerId, idempotencyKey, answer);
            return answer;
        });
    }

    private static ResponseSpin Refuse(DbSession s, string why)
    {
        s.Rollback();
        return new ResponseSpin(Function, false, why, -1, "None", 0, "");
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
