namespace Pitlane.Server.Ads;

/// <summary>
/// The network's answer to one ad request. Without fill or with a failure there is no creative and no
/// token. <see cref="ImpressionToken"/> is single-use and belongs to the requesting player.
/// </summary>
public sealed record AdDecision(
    string Kind,
    string Placement,
    bool Fill,
    string? Failure,
    int LoadDelayMs,
    AdCreative? Creative,
    string? ImpressionToken,
    long? ExpiresAt);

/// <summary>What the game draws: a title, a colour, how long it plays, when it may be closed, and whether it stalls.</summary>
public sealed record AdCreative(string Id, string Title, string Color, double DurationSeconds, double CloseAfterSeconds, bool Stalls);
