namespace Pitlane.Contracts;

/// <summary>"isEnrolledInTournament": the tournament of a leaderboard.</summary>
public sealed record TournamentArgs(string LeaderBoard);
