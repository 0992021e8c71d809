/*
 * Takes entry fees into per-period enrolments and pays at most one prize when a period ends.
 * Enrolment and the enrolment check first call SettleIfNewPeriodAsync, which runs
 * SettleEndedPeriodsAsync when the set of current period keys has changed; that pass hands each
 * ended period to SettleAsync. An enrolment or a settlement is one write transaction, so its row
 * and its balance change stand or fall together. The settlement row, not the in-memory marker,
 * decides who pays, so overlapping passes do not pay twice.
 */
using System.Globalization;
using Pitlane.Server.Balances;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Tournaments;

/// <summary>Entry fees, enrolment per period, and the once-only prize of each ended period.</summary>
public sealed class TournamentService(Database db, Clock clock, Boards boards, ILogger<TournamentService> logger)
{
    private readonly Lock _seenLock = new();
    /// <summary>
    /// Joined current period keys of all boards as of a completed pass, guarded by _seenLock; it
    /// only spares queries.
    /// </summary>
    private string _seenPeriods = "";

    public async Task<(bool Success, string Text)> IsEnrolledAsync(string playerId, Board board)
    {
        await SettleIfNewPeriodAsync();
        var period = board.PeriodAt(clock.Now);
        var enrolled = await db.ReadAsync(s => s.LongAsync(
            "SELECT COUNT(*) FROM tournament_entries WHERE board = @b AND period = @per AND player_id = @p",
            ("@b", board.Name), ("@per", period.Key), ("@p", playerId))) > 0;
        return enrolled
            ? (true, string.Create(CultureInfo.InvariantCulture, $"Enrolled in {board.Name} until {period.End:yyyy-MM-ddTHH:mm:ssZ}."))
            : (false, $"Not enrolled in {board.Name}; the entry fee is {board.EntryFee} Kerit.");
    }

    public async Task<(bool Success, string Text)> EnrolAsync(string playerId, Board board, long amount)
    {
        // The caller must name the exact fee in whole Kerit; a mismatch is answered before the
        // database is touched.
        if (amount != board.EntryFee)
            return (false, $"The entry fee of {board.Name} is {board.EntryFee} Kerit.");
        await SettleIfNewPeriodAsync();
        // One clock reading serves both timestamp and period, so an entry made around midnight
        // cannot be stamped in one period and filed under another.
        var now = clock.Now;
        var nowMs = now.ToUnixTimeMilliseconds();
        var period = board.PeriodAt(now);
        return await db.WriteAsync(async s =>
        {
            var inserted = await s.ExecAsync(
                "INSERT INTO tournament_entries (board, period, player_id, score, entered_at, score_at, period_end) VALUES (@b, @per, @p, 0, @now, @now, @end) ON CONFLICT (board, period, player_id) DO NOTHING",
                ("@b", board.Name), ("@per", period.Key), ("@p", playerId), ("@now", nowMs), ("@end", period.EndMs));
            // Zero rows means the key already exists, so a repeated or concurrent call returns
            // before the fee is charged.
            if (inserted == 0) return (false, $"Already enrolled in {board.Name} for this period; the fee is paid once.");
            var fee = board.EntryFee * Kerit.UnitsPerKerit;
            // A null result is answered as too small a balance, and the rollback removes the entry
            // inserted above. A free board skips the ledger.
            if (fee > 0 && await Ledger.ChangeAsync(s, playerId, Currency.Kerit, -fee, "tournament fee", $"{board.Name}/{period.Key}", nowMs) is null)
            {
                s.Rollback();
                return (false, $"Not enough Kerit: the entry fee of {board.Name} is {board.EntryFee} Kerit.");
            }
            return (true, string.Create(CultureInfo.InvariantCulture, $"Enrolled in {board.Name} until {period.End:yyyy-MM-ddTHH:mm:ssZ}."));
        });
    }

    /// <summary>
    /// Settles every ended period that is not settled yet. Safe on any number of nodes at once: the
    /// settlement row's key is inserted in the same transaction as the prize credit.
    /// </summary>
    public async Task<int> SettleEndedPeriodsAsync()
    {
        var nowMs = clock.NowMs;
        // The end is exclusive, so a period whose end equals now has ended. A period nobody
        // entered has no rows here and gets no settlement.
        var ended = await db.ReadAsync(s => s.ListAsync(
            "SELECT DISTINCT e.board, e.period FROM tournament_entries e WHERE e.period_end <= @now AND NOT EXISTS (SELECT 1 FROM tournament_settlements t WHERE t.board = e.board AND t.period = e.period)",
            r => (Board: r.GetString(0), Period: r.GetString(1)), ("@now", nowMs)));
        var settled = 0;
        foreach (var (boardName, period) in ended)
        {
            var board = boards.Find(boardName);
            // Entries of a board that is not configured stay unsettled and are not counted.
            if (board is null) continue;
            if (await SettleAsync(board, period, nowMs)) settled++;
        }
        return settled;
    }

    /// <summary>Runs a settlement pass the first time this node sees a new period of any board.</summary>
    public async Task SettleIfNewPeriodAsync()
    {
        var now = clock.Now;
        var current = string.Join('|', boards.All.Select(b => b.PeriodAt(now).Key));
        lock (_seenLock)
        {
            if (current == _seenPeriods) return;
        }
        // Runs between the two locks because a lock cannot be held across an await, so two callers
        // may both run a pass. The marker is set only afterwards: if the pass throws, the next
        // call tries again.
        await SettleEndedPeriodsAsync();
        lock (_seenLock) _seenPeriods = current;
    }

    private Task<bool> SettleAsync(Board board, string period, long nowMs) => db.WriteAsync(async s =>
    {
        // Inserting this row claims the period; on a conflict it is already settled and no prize
        // is paid here. Winner NULL and prize 0 remain unless a prize is paid below.
        var claimed = await s.ExecAsync(
            "INSERT INTO tournament_settlements (board, period, winner_id, prize, settled_at) VALUES (@b, @per, NULL, 0, @now) ON CONFLICT (board, period) DO NOTHING",
            ("@b", board.Name), ("@per", period), ("@now", nowMs));
        if (claimed == 0) return false;
        // A score of zero cannot win. Equal scores go to the earlier score_at, then the lower
        // player_id: of two entries with 900, reached at times 5 and 3, the second wins.
        var winner = await s.StringAsync(
            "SELECT player_id FROM tournament_entries WHERE board = @b AND period = @per AND score > 0 ORDER BY score DESC, score_at ASC, player_id ASC LIMIT 1",
            ("@b", board.Name), ("@per", period));
        var entrants = await s.LongAsync("SELECT COUNT(*) FROM tournament_entries WHERE board = @b AND period = @per", ("@b", board.Name), ("@per", period)) ?? 0;
        if (entrants < board.MinEntrants)
        {
            logger.LogInformation("{Board} {Period} had {Entrants} entrants, fewer than the {Min} a prize needs", board.Name, period, entrants, board.MinEntrants);
            // Returning normally keeps the claim without a winner, so later passes skip this
            // period.
            return true;
        }
        if (winner is not null && board.PrizeSats > 0)
        {
            await s.ExecAsync("UPDATE tournament_settlements SET winner_id = @w, prize = @prize WHERE board = @b AND period = @per",
                ("@w", winner), ("@prize", board.PrizeSats), ("@b", board.Name), ("@per", period));
            await Ledger.ChangeAsync(s, winner, Currency.Sats, board.PrizeSats, "tournament prize", $"{board.Name}/{period}", nowMs);
            logger.LogInformation("Settled {Board} {Period}: prize {Prize} sats", board.Name, period, board.PrizeSats);
        }
        return true;
    });
}
