using Pitlane.Server.Storage;

namespace Pitlane.Server.Ads;

/// <summary>
/// The impression tokens' table, created beside the main schema (idempotent, so every node may run it).
/// Only the token's hash is stored; <c>claimed_at</c> is set once, by the credit that used it.
/// </summary>
public static class AdSchema
{
    public static Task MigrateAsync(Database db) => db.WriteAsync(async s =>
    {
        var big = db.BigInt;
        await s.ExecAsync($"CREATE TABLE IF NOT EXISTS ad_impressions (token_hash TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players(id), kind TEXT NOT NULL, placement TEXT NOT NULL, issued_at {big} NOT NULL, expires_at {big} NOT NULL, claimed_at {big} NULL){db.KeyedTable}");
        await s.ExecAsync("CREATE INDEX IF NOT EXISTS ad_impressions_issued ON ad_impressions (issued_at)");
        return true;
    });
}
