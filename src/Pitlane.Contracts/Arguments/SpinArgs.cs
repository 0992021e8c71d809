namespace Pitlane.Contracts;

/// <summary>"SpinWheel": one draw; a retry with the same key gets the same draw.</summary>
public sealed record SpinArgs(string? IdempotencyKey = null);
