/*
 * Reads the database for the operator console and shapes rows into the records the pages show; it
 * writes nothing. Each method hands a lambda to `db.ReadAsync`, with values passed as named
 * parameters, and maps columns by position through `Player`, `Payout` or an inline reader. "Today"
 * and the payout cutoff come from the injected clock, taken once per call before the read, so all
 * rows of one answer are judged against the same moment. Limits are the caller's to choose, as
 * nothing here caps them.
 */
using System.Data.Common;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Operator;

/// <summary>
/// The reads behind the console pages: portable SQL only (parameters, LIMIT/OFFSET, integer
/// division), so they run alike on SQLite and PostgreSQL. The ledger has no index by player, so a
/// player's ledger page scans it; that is an operator's occasional read, not a game path.
/// </summary>
public sealed class ConsoleQueries(Database db, Clock clock)
{
    /// <summary>
    /// Not enforced by `SearchPlayersAsync`; the players page cuts its query to this length before
    /// calling.
    /// </summary>
    public const int MaxSearchLength = 128;
    /// <summary>
    /// The order is a contract with `Player`, which reads by position: `redeem_day` must stay at
    /// index 8, and a new column belongs at the end.
    /// </summary>
    private const string PlayerColumns = "id, custom_id, display_name, sats, kerit, redeemed_today, wallet_account_id, created_at, redeem_day";

    /// <summary>
    /// The id must match exactly, while the custom id and display name match on any part, ignoring
    /// case because both sides are lowered.
    /// </summary>
    public Task<List<PlayerRow>> SearchPlayersAsync(string query, int limit)
    {
        var today = Periods.Day(clock.NowMs);
        // The backslash is escaped first; done later, it would double the backslashes just added
        // for `%` and `_`. So `A_1` becomes `%a\_1%` and finds a literal underscore rather than
        // any character.
        var like = "%" + query.ToLowerInvariant().Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";
        return db.ReadAsync(s => s.ListAsync(
            $"SELECT {PlayerColumns} FROM players WHERE id = @q OR LOWER(custom_id) LIKE @like ESCAPE '\\' OR LOWER(display_name) LIKE @like ESCAPE '\\' ORDER BY created_at DESC LIMIT @n",
            r => Player(r, today), ("@q", query), ("@like", like), ("@n", (long)limit)));
    }

    public Task<List<PlayerRow>> NewestPlayersAsync(int limit)
    {
        var today = Periods.Day(clock.NowMs);
        return db.ReadAsync(s => s.ListAsync($"SELECT {PlayerColumns} FROM players ORDER BY created_at DESC LIMIT @n",
            r => Player(r, today), ("@n", (long)limit)));
    }

    /// <summary>
    /// Gives null when no player has this id. The e-mail is null when no wallet is linked, in which
    /// case the second query is skipped.
    /// </summary>
    public Task<PlayerDetail?> PlayerAsync(string id)
    {
        var today = Periods.Day(clock.NowMs);
        return db.ReadAsync(async s =>
        {
            var p = await s.FirstAsync($"SELECT {PlayerColumns} FROM players WHERE id = @id", r => Player(r, today), ("@id", id));
            if (p is null) return null;
            var email = p.WalletAccountId is null ? null
                : await s.StringAsync("SELECT email FROM wallet_accounts WHERE id = @w", ("@w", p.WalletAccountId));
            return new PlayerDetail(p, email, p.RedeemedToday);
        });
    }

    /// <summary>
    /// Pages count from zero, and one row more than `pageSize` is asked for, so a full result shows
    /// that another page follows. Page 2 of 50 skips 100 rows and returns up to 51; the caller must
    /// not treat the extra row as part of the page. The casts make the offset a 64-bit product.
    /// </summary>
    public Task<List<LedgerRow>> LedgerAsync(string playerId, int page, int pageSize) => db.ReadAsync(s => s.ListAsync(
        "SELECT id, at, currency, delta, balance_after, reason, reference FROM ledger WHERE player_id = @p ORDER BY id DESC LIMIT @n OFFSET @o",
        r => new LedgerRow(r.GetInt64(0), At(r, 1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5), r.IsDBNull(6) ? null : r.GetString(6)),
        ("@p", playerId), ("@n", (long)pageSize + 1), ("@o", (long)page * pageSize)));

    /// <summary>
    /// Shared by the payout reads, which append their own WHERE, hence the trailing space. `Payout`
    /// reads these columns by position, so the two must change together.
    /// </summary>
    private const string PayoutSelect =
        "SELECT p.id, p.player_id, pl.display_name, p.kind, p.symbol, p.amount, p.wallet_account_id, p.status, p.created_at, p.updated_at FROM payouts p JOIN players pl ON pl.id = p.player_id ";

    /// <summary>Payouts in one view, newest first. Failed: pending for longer than the recovery grace (the wallet call did not complete).</summary>
    public Task<List<PayoutRow>> PayoutsAsync(PayoutView view, long graceMs, int limit)
    {
        // Splits pending payouts by their last update. With now at 1,000,000 and a grace of 60,000
        // the cutoff is 940,000: a row updated at 940,000 is failed, one at 940,001 still pending.
        // `CountsAsync` uses the same comparisons, so its totals match these views before the
        // limit.
        var cutoff = clock.NowMs - graceMs;
        // Any view other than Pending or Failed lands in the last arm, which sorts by the last
        // update instead of by creation.
        return view switch
        {
            PayoutView.Pending => db.ReadAsync(s => s.ListAsync(
                PayoutSelect + "WHERE p.status = 'queued' OR (p.status = 'pending' AND p.updated_at > @cut) ORDER BY p.created_at DESC LIMIT @n", Payout,
                ("@cut", cutoff), ("@n", (long)limit))),
            PayoutView.Failed => db.ReadAsync(s => s.ListAsync(
                PayoutSelect + "WHERE p.status = 'pending' AND p.updated_at <= @cut ORDER BY p.created_at DESC LIMIT @n", Payout,
                ("@cut", cutoff), ("@n", (long)limit))),
            _ => db.ReadAsync(s => s.ListAsync(
                PayoutSelect + "WHERE p.status IN ('paid', 'refunded') ORDER BY p.updated_at DESC LIMIT @n", Payout, ("@n", (long)limit))),
        };
    }

    public Task<List<PayoutRow>> PlayerPayoutsAsync(string playerId, int limit) => db.ReadAsync(s => s.ListAsync(
        PayoutSelect + "WHERE p.player_id = @pid ORDER BY p.created_at DESC LIMIT @n", Payout, ("@pid", playerId), ("@n", (long)limit)));

    public Task<PayoutRow?> PayoutAsync(string id) => db.ReadAsync(s => s.FirstAsync(PayoutSelect + "WHERE p.id = @id", Payout, ("@id", id)));

    public Task<(List<RedemptionRow> Players, List<WalletDayRow> Wallets, long ServiceTotal, long PaidOutToday)> RedemptionsTodayAsync(int limit)
    {
        var today = Periods.Day(clock.NowMs);
        // Payouts store milliseconds while the daily totals are keyed by day number, so today is
        // needed in both forms.
        var dayStart = Periods.DayStart(today).ToUnixTimeMilliseconds();
        return db.ReadAsync(async s =>
        {
            // The day filter matters because `redeemed_today` keeps its old figure until the row
            // is next written for a new day.
            var players = await s.ListAsync(
                "SELECT id, display_name, redeemed_today, wallet_account_id FROM players WHERE redeem_day = @d AND redeemed_today > 0 ORDER BY redeemed_today DESC, id LIMIT @n",
                r => new RedemptionRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), r.IsDBNull(3) ? null : r.GetString(3)),
                ("@d", today), ("@n", (long)limit));
            // The left join keeps a wallet's total even when its account row is absent; the e-mail
            // is then null.
            var wallets = await s.ListAsync(
                "SELECT t.wallet_account_id, w.email, t.amount FROM wallet_day_totals t LEFT JOIN wallet_accounts w ON w.id = t.wallet_account_id WHERE t.day = @d AND t.amount > 0 ORDER BY t.amount DESC LIMIT @n",
                r => new WalletDayRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)), ("@d", today), ("@n", (long)limit));
            // No row for the day means nothing was redeemed yet, so null becomes 0.
            var service = await s.LongAsync("SELECT amount FROM service_day_totals WHERE day = @d", ("@d", today)) ?? 0;
            // Goes by creation time: a payout created yesterday and paid today is not in this sum.
            var paid = await s.LongAsync("SELECT COALESCE(SUM(amount), 0) FROM payouts WHERE symbol = 'BTC' AND status = 'paid' AND created_at >= @from",
                ("@from", dayStart)) ?? 0;
            return (players, wallets, service, paid);
        });
    }

    public Task<(List<TournamentPeriodRow> Periods, List<SettlementRow> Settlements)> TournamentsAsync(int limit) => db.ReadAsync(async s =>
    {
        // The left join finds a settlement for the board and period if there is one, and the CASE
        // inside MAX turns that into 1 or 0 for the whole group, read back as `Settled`.
        var periods = await s.ListAsync(
            "SELECT e.board, e.period, COUNT(*), MAX(e.score), MAX(e.period_end), MAX(CASE WHEN t.board IS NULL THEN 0 ELSE 1 END) " +
            "FROM tournament_entries e LEFT JOIN tournament_settlements t ON t.board = e.board AND t.period = e.period " +
            "GROUP BY e.board, e.period ORDER BY MAX(e.period_end) DESC, e.board LIMIT @n",
            r => new TournamentPeriodRow(r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), At(r, 4), r.GetInt64(5) == 1),
            ("@n", (long)limit));
        // Left join, so a settlement without a winner, or whose winner has no player row, is still
        // listed.
        var settlements = await s.ListAsync(
            "SELECT t.board, t.period, t.winner_id, p.display_name, t.prize, t.settled_at FROM tournament_settlements t LEFT JOIN players p ON p.id = t.winner_id ORDER BY t.settled_at DESC LIMIT @n",
            r => new SettlementRow(r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.IsDBNull(3) ? null : r.GetString(3), r.GetInt64(4), At(r, 5)),
            ("@n", (long)limit));
        return (periods, settlements);
    });

    /// <summary>
    /// Equal scores are ranked by the earlier `score_at`, then by player id, which keeps the order
    /// stable between reads.
    /// </summary>
    public Task<List<EntrantRow>> EntrantsAsync(string board, string period, int limit) => db.ReadAsync(s => s.ListAsync(
        "SELECT e.player_id, p.display_name, e.score, e.entered_at FROM tournament_entries e JOIN players p ON p.id = e.player_id " +
        "WHERE e.board = @b AND e.period = @p ORDER BY e.score DESC, e.score_at, e.player_id LIMIT @n",
        r => new EntrantRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2), At(r, 3)),
        ("@b", board), ("@p", period), ("@n", (long)limit)));

    public Task<List<string>> StatisticNamesAsync() => db.ReadAsync(s => s.ListAsync("SELECT DISTINCT name FROM stats ORDER BY name", r => r.GetString(0)));

    /// <summary>Events and distinct players per UTC day over the last <paramref name="days"/> days, every day present.</summary>
    public async Task<List<AnalyticsDay>> AnalyticsDaysAsync(int days)
    {
        var today = Periods.Day(clock.NowMs);
        // The range includes today: with today at 20000 and 30 days, it starts at 19971.
        var first = today - days + 1;
        // Dividing by the 86,400,000 milliseconds of a day gives the UTC day number. Days without
        // events form no group and are filled in below.
        var rows = await db.ReadAsync(s => s.ListAsync(
            "SELECT received_at / 86400000, COUNT(*), COUNT(DISTINCT player_id) FROM analytics_events WHERE received_at >= @from GROUP BY received_at / 86400000",
            r => new AnalyticsDay(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)),
            ("@from", Periods.DayStart(first).ToUnixTimeMilliseconds())));
        var byDay = rows.ToDictionary(r => r.Day);
        // Walks the range in order and puts zeros where the query gave no row, so the result has
        // exactly `days` entries, oldest first.
        return Enumerable.Range(0, days).Select(i => first + i).Select(d => byDay.GetValueOrDefault(d) ?? new AnalyticsDay(d, 0, 0)).ToList();
    }

    public Task<(long Players, long PendingPayouts, long FailedPayouts)> CountsAsync(long graceMs)
    {
        var cutoff = clock.NowMs - graceMs;
        return db.ReadAsync(async s => (
            await s.LongAsync("SELECT COUNT(*) FROM players") ?? 0,
            await s.LongAsync("SELECT COUNT(*) FROM payouts WHERE status = 'queued' OR (status = 'pending' AND updated_at > @cut)", ("@cut", cutoff)) ?? 0,
            await s.LongAsync("SELECT COUNT(*) FROM payouts WHERE status = 'pending' AND updated_at <= @cut", ("@cut", cutoff)) ?? 0));
    }

    /// <summary>
    /// The stored figure counts only for the day in `redeem_day`: with 500 redeemed on day 19999
    /// and today 20000, the row shows 0.
    /// </summary>
    private static PlayerRow Player(DbDataReader r, long today) => new(
        r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3), r.GetInt64(4),
        r.GetInt64(8) == today ? r.GetInt64(5) : 0, r.IsDBNull(6) ? null : r.GetString(6), At(r, 7));

    private static PayoutRow Payout(DbDataReader r) => new(
        r.GetString(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetString(6),
        r.GetString(7), At(r, 8), At(r, 9));

    private static DateTimeOffset At(DbDataReader r, int i) => DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(i));
}

/// <summary>
/// Views, not stored statuses: a pending payout moves from Pending to Failed merely by growing
/// older than the grace, with no write to its row.
/// </summary>
public enum PayoutView
{
    Pending,
    Failed,
    Settled,
}
