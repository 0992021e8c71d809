namespace Pitlane.Platform.Ads;

/// <summary>Why a load, a show or a playback failed: a short code and a text for the log.</summary>
public sealed record AdError(string Code, string Message)
{
    public const string NoFill = "no_fill";
    public const string LoadFailed = "load_failed";
    public const string Network = "network";
    public const string NotReady = "not_ready";
    public const string NoSurface = "no_surface";
    public const string Stalled = "stalled";
    public const string NotInitialised = "not_initialised";
}
