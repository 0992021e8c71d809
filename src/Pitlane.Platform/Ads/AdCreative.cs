namespace Pitlane.Platform.Ads;

/// <summary>
/// What the game draws for one ad: its title and colour, how long it plays, when its close button may
/// appear, and whether its playback stalls (a failure mode of the network).
/// </summary>
public sealed record AdCreative(string Id, string Title, string Color, double DurationSeconds, double CloseAfterSeconds, bool Stalls);
