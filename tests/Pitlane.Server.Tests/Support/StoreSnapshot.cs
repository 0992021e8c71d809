/*
 * Reduces the store to one string of row counts and sums, which a test takes before and after a
 * request and compares for equality. All queries run within one ReadAsync call. A table or column
 * missing from the list is not compared, so extend the list when requests start to write somewhere
 * new.
 */
using Pitlane.Server.Storage;

namespace Pitlane.Server.Tests.Support;

/// <summary>Everything a request could change, read in one go, to show that a refused request changed nothing.</summary>
public static class StoreSnapshot
{
    public static Task<string> TakeAsync(RunningServer server) => server.Service<Database>().ReadAsync(async s =>
    {
        var parts = new List<string>();
        foreach (var sql in new[]
                 {
                     "SELECT COUNT(*) FROM players", "SELECT COALESCE(SUM(sats), 0) FROM players", "SELECT COALESCE(SUM(kerit), 0) FROM players",
                     "SELECT COALESCE(SUM(redeemed_today), 0) FROM players", "SELECT COUNT(display_name) FROM players", "SELECT COUNT(wallet_account_id) FROM players",
                     "SELECT COUNT(*) FROM ledger", "SELECT COUNT(*) FROM payouts", "SELECT COUNT(*) FROM tournament_entries",
                     "SELECT COALESCE(SUM(count), 0) FROM earn_state", "SELECT COUNT(*) FROM stats", "SELECT COUNT(*) FROM kerit_withdrawals",
                     "SELECT COUNT(*) FROM wallet_payouts", "SELECT COUNT(*) FROM wallet_accounts", "SELECT COUNT(*) FROM analytics_events",
                 })
            parts.Add($"{sql[7..]}={await s.LongAsync(sql)}");
        // Each part is the query without its leading "SELECT " (7 characters), such as "COUNT(*)
        // FROM players=3", so a failed comparison names what changed.
        return string.Join("; ", parts);
    });
}
