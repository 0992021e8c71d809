namespace Pitlane.Platform.Backend;

/// <summary>One row of a leaderboard: 0-based position, player id, display name (may be absent), value.</summary>
public sealed record LeaderboardEntry(int Position, string PlayerId, string? DisplayName, long Value);

/// <summary>Rows of one statistic's board and the time of its next reset (UTC; absent for boards that never reset).</summary>
public sealed record LeaderboardPage(string Statistic, IReadOnlyList<LeaderboardEntry> Entries, DateTimeOffset? NextReset);
