namespace Pitlane.Contracts;

/// <summary>
/// The answer of "ClaimSpin": what was paid (the piece's category and the amount, doubled or not). A
/// refused claim has success false and the reason in <c>data</c>.
/// </summary>
public sealed record ResponseClaimSpin(string Type, bool Success, string Data, string Category, long Amount, bool Doubled);
