namespace Pitlane.Platform.Ads;

/// <summary>Where the ad network gets its decisions; a failed request answers with an <see cref="AdError"/>.</summary>
public interface IAdDecisionSource
{
    Task<(AdDecision? Decision, AdError? Error)> RequestAsync(AdFormat format, string placementId);
}
