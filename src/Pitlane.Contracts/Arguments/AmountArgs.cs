namespace Pitlane.Contracts;

/// <summary>An amount of sats: "UpdateHighScore" (the score), "addPoint", "subtractPoint" and "withdraw".</summary>
public sealed record AmountArgs(int Amount, string? IdempotencyKey = null);
