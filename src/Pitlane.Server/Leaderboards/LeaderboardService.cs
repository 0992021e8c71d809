/*
 * Stores player statistics and serves ranked pages of them from two sources: the running period's
 * tournament entries for names that Boards knows, and the stats table for the rest. SetStatAsync,
 * TopAsync and AroundAsync start with ValidateName, so an unknown name is refused before the
 * database is touched. AroundAsync works out the player's rank and then lets TopAsync fetch the
 * page around it. Positions are zero-based, and the counting queries must agree with the ORDER BY
 * clauses.
 */
using Microsoft.Extensions.Options;
using Pitlane.Server.Http;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;

namespace Pitlane.Server.Leaderboards;

/// <summary>
/// Position counts from 0, so the leader has 0; DisplayName is null when the player has none
/// stored.
/// </summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, long Value);

public sealed record LeaderboardPage(string Statistic, IReadOnlyList<LeaderboardEntry> Entries, DateTimeOffset? NextReset);

/// <summary>
/// Boards of player statistics. The tournament boards rank the running period's entrants by the score
/// the server keeps and reset at the period's end; other statistics are plain, never-resetting boards.
/// Ties rank whoever reached the score first (a tournament entrant's score counts from enrolment).
/// </summary>
public sealed class LeaderboardService(Database db, Clock clock, Boards boards, TournamentService tournaments, IOptions<LeaderboardOptions> options)
{
    public const int MaxStatNameLength = 32;

    private readonly HashSet<string> _writable = new(options.Value.Statistics, StringComparer.Ordinal);

    /// <summary>Only the catalogue's statistics exist: the boards, "HighScore" and the configured plain ones.</summary>
    public void ValidateName(string stat)
    {
        // Shape is checked before existence: "best lap" is a 400 for its space, while a
        // well-formed unknown name is a 404.
        if (stat.Length is 0 or > MaxStatNameLength || !stat.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
            throw ApiException.BadRequest($"A statistic name has 1 to {MaxStatNameLength} letters, digits or '_'.");
        if (!IsServerKept(stat) && !_writable.Contains(stat))
            throw ApiException.NotFound("unknown_statistic", $"There is no statistic '{stat}'.");
    }

    public bool IsServerKept(string stat) => boards.Find(stat) is not null || stat == Functions.ServerFunctions.HighScoreStat;

    public async Task SetStatAsync(string playerId, string stat, long value)
    {
        ValidateName(stat);
        if (IsServerKept(stat))
            throw new ApiException(403, "server_kept_statistic", $"'{stat}' is kept by the server and cannot be written by a client.");
        var now = clock.NowMs;
        // Replaces the stored value even when the new one is lower.
        await db.WriteAsync(s => s.ExecAsync(
            "INSERT INTO stats (player_id, name, value, updated_at) VALUES (@p, @n, @v, @now) ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at",
            ("@p", playerId), ("@n", stat), ("@v", value), ("@now", now)));
    }

    /// <summary>Keeps the best value of a statistic.</summary>
    public async Task RaiseStatAsync(string playerId, string stat, long value)
    {
        var now = clock.NowMs;
        // The WHERE leaves the row alone unless the new value is higher: with 500 stored, 500 or
        // 400 changes nothing, updated_at included, so an equal score keeps its place among ties.
        await db.WriteAsync(s => s.ExecAsync(
            "INSERT INTO stats (player_id, name, value, updated_at) VALUES (@p, @n, @v, @now) ON CONFLICT (player_id, name) DO UPDATE SET value = excluded.value, updated_at = excluded.updated_at WHERE stats.value < excluded.value",
            ("@p", playerId), ("@n", stat), ("@v", value), ("@now", now)));
    }

    public async Task<LeaderboardPage> TopAsync(string stat, int start, int count)
    {
        ValidateName(stat);
        if (boards.Find(stat) is { } board)
        {
            await tournaments.SettleIfNewPeriodAsync();
            // The clock is read after settling, so if a period ends meanwhile the new one is
            // shown.
            var period = board.PeriodAt(clock.Now);
            // Having player_id as the last sort key makes the order total; without it, entries
            // with equal score and time could repeat or go missing between pages.
            var rows = await db.ReadAsync(s => s.ListAsync(
                "SELECT e.player_id, p.display_name, e.score FROM tournament_entries e JOIN players p ON p.id = e.player_id WHERE e.board = @b AND e.period = @per ORDER BY e.score DESC, e.score_at ASC, e.player_id ASC LIMIT @c OFFSET @s",
                Row, ("@b", board.Name), ("@per", period.Key), ("@c", (long)count), ("@s", (long)start)));
            return new LeaderboardPage(stat, Number(rows, start), period.End);
        }
        var plain = await db.ReadAsync(s => s.ListAsync(
            "SELECT t.player_id, p.display_name, t.value FROM stats t JOIN players p ON p.id = t.player_id WHERE t.name = @n ORDER BY t.value DESC, t.updated_at ASC, t.player_id ASC LIMIT @c OFFSET @s",
            Row, ("@n", stat), ("@c", (long)count), ("@s", (long)start)));
        return new LeaderboardPage(stat, Number(plain, start), null);
    }

    public async Task<LeaderboardPage> AroundAsync(string playerId, string stat, int count)
    {
        ValidateName(stat);
        int? rank;
        DateTimeOffset? reset = null;
        if (boards.Find(stat) is { } board)
        {
            await tournaments.SettleIfNewPeriodAsync();
            var period = board.PeriodAt(clock.Now);
            reset = period.End;
            rank = await db.ReadAsync(async s =>
            {
                var me = await s.FirstAsync("SELECT score, score_at FROM tournament_entries WHERE board = @b AND period = @per AND player_id = @p",
                    r => new long[] { r.GetInt64(0), r.GetInt64(1) }, ("@b", board.Name), ("@per", period.Key), ("@p", playerId));
                if (me is null) return (int?)null;
                // Counts the entries that sort ahead of the player, which is the zero-based rank,
                // so this condition must mirror the ORDER BY in TopAsync. With 900, 700 at time 10
                // and 700 at time 20, the last entry has two ahead and gets rank 2.
                return (int?)await s.LongAsync(
                    "SELECT COUNT(*) FROM tournament_entries WHERE board = @b AND period = @per AND (score > @v OR (score = @v AND (score_at < @t OR (score_at = @t AND player_id < @p))))",
                    ("@b", board.Name), ("@per", period.Key), ("@v", me[0]), ("@t", me[1]), ("@p", playerId));
            });
        }
        else
        {
            rank = await db.ReadAsync(async s =>
            {
                var me = await s.FirstAsync("SELECT value, updated_at FROM stats WHERE name = @n AND player_id = @p",
                    r => new long[] { r.GetInt64(0), r.GetInt64(1) }, ("@n", stat), ("@p", playerId));
                if (me is null) return (int?)null;
                return (int?)await s.LongAsync(
                    "SELECT COUNT(*) FROM stats WHERE name = @n AND (value > @v OR (value = @v AND (updated_at < @t OR (updated_at = @t AND player_id < @p))))",
                    ("@n", stat), ("@v", me[0]), ("@t", me[1]), ("@p", playerId));
            });
        }
        // A player without an entry gets an empty page rather than an error.
        if (rank is null) return new LeaderboardPage(stat, [], reset);
        // Centres the player where possible: rank 7 with count 5 starts at 7 - 2 = 5 and covers 5
        // to 9. An even count puts the spare entry below, and rank 1 with count 5 is held at 0.
        var start = Math.Max(0, rank.Value - (count - 1) / 2);
        var page = await TopAsync(stat, start, count);
        return page with { NextReset = reset };
    }

    /// <summary>
    /// Both page queries must select id, name and value in this order; Position stays 0 until
    /// Number sets it.
    /// </summary>
    private static LeaderboardEntry Row(System.Data.Common.DbDataReader r) =>
        new(0, r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2));

    /// <summary>
    /// Expects rows already in rank order; with start 5 they get 5, 6, 7 and so on.
    /// </summary>
    private static List<LeaderboardEntry> Number(List<LeaderboardEntry> rows, int start) =>
        rows.Select((e, i) => e with { Position = start + i }).ToList();
}
