using Pitlane.Server.Balances;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Operator;

/// <summary>
/// Re-adds every account's ledger, per currency, and compares the sums with the balances held. The
/// ledger is summed in one grouped pass (it has no index by player, so a join per player would scan
/// it once for each); balances are read in the same snapshot on PostgreSQL, and on SQLite through one
/// read connection, so a write landing in between cannot show as a false difference.
/// </summary>
public sealed class LedgerAudit(Database db, Clock clock)
{
    public Task<LedgerAuditReport> RunAsync() => db.ReadAsync(async s =>
    {
        if (s.Dialect == SqlDialect.Postgres)
            await s.ExecAsync("BEGIN ISOLATION LEVEL REPEATABLE READ READ ONLY");
        else
            await s.ExecAsync("BEGIN");
        try
        {
            var sums = new Dictionary<(string Player, string Currency), long>();
            long rows = 0;
            foreach (var (player, currency, sum, count) in await s.ListAsync(
                         "SELECT player_id, currency, COALESCE(SUM(delta), 0), COUNT(*) FROM ledger WHERE currency IN ('BTC', 'KRT') GROUP BY player_id, currency",
                         r => (r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3))))
            {
                sums[(player, currency)] = sum;
                rows += count;
            }
            var differences = new List<LedgerDifference>();
            var players = await s.ListAsync("SELECT id, sats, kerit FROM players", r => (Id: r.GetString(0), Sats: r.GetInt64(1), Kerit: r.GetInt64(2)));
            foreach (var p in players)
            {
                var sats = sums.GetValueOrDefault((p.Id, Symbols.Sats));
                var kerit = sums.GetValueOrDefault((p.Id, Symbols.Kerit));
                if (sats != p.Sats) differences.Add(new LedgerDifference(p.Id, Symbols.Sats, p.Sats, sats));
                if (kerit != p.Kerit) differences.Add(new LedgerDifference(p.Id, Symbols.Kerit, p.Kerit, kerit));
            }
            // Ledger rows of an account that does not exist are a difference too.
            var known = players.Select(p => p.Id).ToHashSet(StringComparer.Ordinal);
            foreach (var ((player, currency), sum) in sums)
                if (!known.Contains(player)) differences.Add(new LedgerDifference(player, currency, 0, sum));
            return new LedgerAuditReport(players.Count, rows, differences, clock.Now);
        }
        finally
        {
            await s.ExecAsync("COMMIT");
        }
    });
}
