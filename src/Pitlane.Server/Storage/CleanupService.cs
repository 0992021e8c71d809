using Pitlane.Server.Time;

namespace Pitlane.Server.Storage;

/// <summary>
/// Deletes rows that can no longer matter: expired or ended sessions, wallet tokens and log-in forms, rate
/// counters of past windows, and idempotency answers old enough that no client still retries them.
/// Each pass deletes in bounded chunks, so a large backlog never holds one long transaction.
/// </summary>
public sealed class CleanupService(Database db, Clock clock)
{
    public static readonly TimeSpan IdempotencyKeep = TimeSpan.FromDays(30);
    private static readonly TimeSpan RateWindowKeep = TimeSpan.FromHours(2);
    private const int Chunk = 5000;

    private static readonly (string Table, string Key, string Column)[] Expiring =
    [
        ("sessions", "token_hash", "expires_at"),
        ("console_sessions", "token_hash", "expires_at"),
        ("wallet_tokens", "token_hash", "expires_at"),
        ("wallet_login_forms", "nonce_hash", "expires_at"),
    ];

    /// <summary>One pass; the number of rows deleted.</summary>
    public async Task<long> RunAsync()
    {
        var now = clock.NowMs;
        long deleted = 0;
        foreach (var (table, key, column) in Expiring)
            deleted += await DeleteAsync($"DELETE FROM {table} WHERE {key} IN (SELECT {key} FROM {table} WHERE {column} <= @t LIMIT {Chunk})", now);
        deleted += await DeleteEndedSessionsAsync();
        deleted += await DeleteAsync(
            $"DELETE FROM rate_windows WHERE (rate_key, window_start) IN (SELECT rate_key, window_start FROM rate_windows WHERE window_start <= @t LIMIT {Chunk})",
            now - (long)RateWindowKeep.TotalMilliseconds);
        deleted += await DeleteAsync(
            $"DELETE FROM idempotent_answers WHERE (player_id, idem_key) IN (SELECT player_id, idem_key FROM idempotent_answers WHERE created_at <= @t LIMIT {Chunk})",
            now - (long)IdempotencyKeep.TotalMilliseconds);
        return deleted;
    }

    /// <summary>
    /// Deletes the rows of sessions that ended with an older generation of their account (log-out
    /// everywhere, a revoking log-in). There is no index by player, so the sessions are walked in order
    /// of expiry, at most about <see cref="Chunk"/> rows per unit of work, so no write waits long behind one.
    /// </summary>
    private async Task<long> DeleteEndedSessionsAsync()
    {
        long total = 0;
        var after = long.MinValue;
        while (true)
        {
            var from = after;
            var upTo = await db.ReadAsync(s => s.LongAsync(
                $"SELECT expires_at FROM sessions WHERE expires_at > @a ORDER BY expires_at LIMIT 1 OFFSET {Chunk - 1}", ("@a", from)));
            var bound = upTo ?? long.MaxValue;
            total += await db.WriteAsync(s => s.ExecAsync(
                "DELETE FROM sessions WHERE expires_at > @a AND expires_at <= @b AND epoch < (SELECT p.session_epoch FROM players p WHERE p.id = sessions.player_id)",
                ("@a", from), ("@b", bound)));
            if (upTo is null) return total;
            after = bound;
        }
    }

    private async Task<long> DeleteAsync(string sql, long before)
    {
        long total = 0;
        while (true)
        {
            var n = await db.WriteAsync(s => s.ExecAsync(sql, ("@t", before)));
            total += n;
            if (n < Chunk) return total;
        }
    }
}
