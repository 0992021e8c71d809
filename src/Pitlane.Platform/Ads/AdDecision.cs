namespace Pitlane.Platform.Ads;

/// <summary>
/// The network's answer to one ad request: a fill with its creative, load delay and single-use
/// impression token, or no fill / a failure with its code.
/// </summary>
public sealed record AdDecision(bool Fill, string? Failure, int LoadDelayMs, AdCreative? Creative, string? ImpressionToken)
{
    public static AdDecision Filled(AdCreative creative, string impressionToken, int loadDelayMs = 0) =>
        new(true, null, loadDelayMs, creative, impressionToken);

    public static AdDecision Unfilled(string failure, int loadDelayMs = 0) => new(false, failure, loadDelayMs, null, null);
}
