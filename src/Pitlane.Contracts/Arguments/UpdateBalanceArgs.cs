namespace Pitlane.Contracts;

/// <summary>
/// "UpdateBalance": credits <see cref="Amount"/> of <see cref="Symbol"/> for a reason
/// (<see cref="CreditReasons"/>). A wheel credit names the spin it claims; an ad credit carries the
/// network's impression token; a follow credit names the link followed (<see cref="FollowReward"/>).
/// </summary>
public sealed record UpdateBalanceArgs(
    int Amount,
    string Type,
    string Symbol,
    string? SpinId = null,
    string? ImpressionToken = null,
    string? IdempotencyKey = null,
    string? Link = null);
