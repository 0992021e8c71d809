namespace Pitlane.Contracts;

/// <summary>
/// "ClaimSpin": takes the prize of one drawn spin, once. With the impression token of a rewarded video
/// watched to its end the prize is doubled; a retry with the same key gets the same answer.
/// </summary>
public sealed record ClaimSpinArgs(string SpinId, string? ImpressionToken = null, string? IdempotencyKey = null);
