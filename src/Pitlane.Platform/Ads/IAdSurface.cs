namespace Pitlane.Platform.Ads;

/// <summary>
/// Where the game draws what the network shows: full-screen ads (interstitial, rewarded, app-open) and
/// the banner strip. The surface reports back through the <see cref="AdPresentation"/> it was given.
/// </summary>
public interface IAdSurface
{
    void Present(AdPresentation presentation);

    /// <summary>Shows (or replaces) the banner of the placement, <paramref name="heightPx"/> tall.</summary>
    void ShowBanner(AdPresentation presentation, int heightPx, BannerPosition position);

    void HideBanner(string placementId);

    void ReShowBanner(string placementId);

    void RemoveBanner(string placementId);
}
