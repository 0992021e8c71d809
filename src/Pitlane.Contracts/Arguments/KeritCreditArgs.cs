namespace Pitlane.Contracts;

/// <summary>"addKerit": a score in Kerit, with the reason, the device's time (Unix seconds) and the tournament flag.</summary>
public sealed record KeritCreditArgs(int Score, string? Type = null, long? Timestamp = null, bool? IsTournamentFee = null, string? IdempotencyKey = null);
