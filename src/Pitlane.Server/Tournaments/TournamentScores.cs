using Pitlane.Server.Storage;

namespace Pitlane.Server.Tournaments;

/// <summary>Raises a player's tournament scores by an earning the server decided, in every board whose current period holds it.</summary>
public static class TournamentScores
{
    public static async Task AddAsync(DbSession s, Boards boards, string playerId, long amount, long earnedAtMs, long nowMs)
    {
        foreach (var board in boards.All)
        {
            var period = board.PeriodAt(DateTimeOffset.FromUnixTimeMilliseconds(nowMs));
            if (earnedAtMs < period.Start.ToUnixTimeMilliseconds()) continue;
            await s.ExecAsync("UPDATE tournament_entries SET score = score + @a, score_at = @now WHERE board = @b AND period = @per AND player_id = @p",
                ("@a", amount), ("@b", board.Name), ("@per", period.Key), ("@p", playerId), ("@now", nowMs));
        }
    }
}
