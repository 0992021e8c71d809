namespace Pitlane.Contracts;

/// <summary>"subtractKeritForTournament": the entry fee for the tournament of a leaderboard.</summary>
public sealed record TournamentFeeArgs(int Amount, string LeaderBoard, bool? IsTournamentFee = null);
