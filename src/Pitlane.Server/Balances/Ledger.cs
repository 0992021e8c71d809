using Pitlane.Server.Storage;

namespace Pitlane.Server.Balances;

/// <summary>
/// The only code that changes a balance. Each change is a conditional UPDATE that cannot take a balance
/// below zero (PostgreSQL re-checks the condition on the locked row, SQLite runs one writer), followed
/// by an append-only ledger row, inside the caller's transaction (on PostgreSQL both in one statement).
/// </summary>
public static class Ledger
{
    /// <summary>Adds <paramref name="delta"/> (units: sats, or hundredths of Kerit); null when it would go below zero.</summary>
    public static async Task<long?> ChangeAsync(DbSession s, string playerId, Currency currency, long delta, string reason, string? reference, long nowMs)
    {
        var symbol = currency == Currency.Sats ? Symbols.Sats : Symbols.Kerit;
        long? after;
        if (s.Dialect == SqlDialect.Postgres)
        {
            // One round trip: the ledger row is written from the changed balance, so no change writes none.
            return currency == Currency.Sats
                ? await s.LongAsync(
                    "WITH changed AS (UPDATE players SET sats = sats + @d WHERE id = @id AND sats + @d >= 0 RETURNING sats) " +
                    "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) SELECT @id, @at, @c, @d, sats, @r, @ref FROM changed RETURNING balance_after",
                    ("@d", delta), ("@id", playerId), ("@at", nowMs), ("@c", symbol), ("@r", reason), ("@ref", reference))
                : await s.LongAsync(
                    "WITH changed AS (UPDATE players SET kerit = kerit + @d WHERE id = @id AND kerit + @d >= 0 RETURNING kerit) " +
                    "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) SELECT @id, @at, @c, @d, kerit, @r, @ref FROM changed RETURNING balance_after",
                    ("@d", delta), ("@id", playerId), ("@at", nowMs), ("@c", symbol), ("@r", reason), ("@ref", reference));
        }
        else
        {
            // RETURNING is an order of magnitude slower than a second statement through the SQLite driver;
            // the single writer makes the pair atomic.
            var changed = currency == Currency.Sats
                ? await s.ExecAsync("UPDATE players SET sats = sats + @d WHERE id = @id AND sats + @d >= 0", ("@d", delta), ("@id", playerId))
                : await s.ExecAsync("UPDATE players SET kerit = kerit + @d WHERE id = @id AND kerit + @d >= 0", ("@d", delta), ("@id", playerId));
            after = changed == 0 ? null
                : currency == Currency.Sats
                    ? await s.LongAsync("SELECT sats FROM players WHERE id = @id", ("@id", playerId))
                    : await s.LongAsync("SELECT kerit FROM players WHERE id = @id", ("@id", playerId));
        }
        if (after is null) return null;
        await s.ExecAsync(
            "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) VALUES (@p, @at, @c, @d, @after, @r, @ref)",
            ("@p", playerId), ("@at", nowMs), ("@c", symbol),
            ("@d", delta), ("@after", after.Value), ("@r", reason), ("@ref", reference));
        return after;
    }

    /// <summary>Records a change of the redeemed-today counter (not a balance, but audited alike).</summary>
    public static Task RecordRedeemedAsync(DbSession s, string playerId, long delta, long after, string reason, string reference, long nowMs) =>
        s.ExecAsync(
            "INSERT INTO ledger (player_id, at, currency, delta, balance_after, reason, reference) VALUES (@p, @at, 'SR', @d, @after, @r, @ref)",
            ("@p", playerId), ("@at", nowMs), ("@d", delta), ("@after", after), ("@r", reason), ("@ref", reference));
}
