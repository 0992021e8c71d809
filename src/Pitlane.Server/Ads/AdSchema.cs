using Pitlane.Server.Storage;

namespace Pitlane.Server.Ads;

/// <summary>
/// The impression tokens' table, created beside the main schema (idempotent, so every node may run it).
/// A token is a time-ordered id and a secret: rows are keyed by the id, so new ones append and the
/// ones being claimed sit in recently written pages; only the secret's hash is stored. <c>claimed_at</c>
/// is set once, by the credit that used it.
/// </summary>
public static class AdSchema
{
    private const long MigrationLockKey = 0x7069746C616E65; // the main schema's lock: nodes starting at once take turns

    public static Task MigrateAsync(Database db) => db.WriteAsync(async s =>
    {
        if (s.Dialect == SqlDialect.Postgres) await s.ExecAsync("SELECT pg_advisory_xact_lock(@k)", ("@k", MigrationLockKey));
        var big = db.BigInt;
        await s.ExecAsync($"CREATE TABLE IF NOT EXISTS ad_impressions (id TEXT PRIMARY KEY, secret_hash TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players(id), kind TEXT NOT NULL, placement TEXT NOT NULL, issued_at {big} NOT NULL, expires_at {big} NOT NULL, claimed_at {big} NULL){db.KeyedTable}");
        await s.ExecAsync("CREATE INDEX IF NOT EXISTS ad_impressions_expiry ON ad_impressions (expires_at)");
        return true;
    });
}
