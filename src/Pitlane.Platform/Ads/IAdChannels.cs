/*
 * Defines the contracts through which the game drives each ad format, with one interface per
 * channel. Load and show calls return no result: the outcome arrives later through the channel's
 * Events object, so handlers should be subscribed before the first call. On the plain channels the
 * usual path is load, wait for the loaded event or poll readiness, then show. The auto channels
 * have no load call; placements are registered instead, and they report through the same event
 * types as their plain counterparts.
 */
namespace Pitlane.Platform.Ads;

/// <summary>Status queries every placement-based channel answers (as JSON texts, as SDKs do).</summary>
public interface IAdStatus
{
    /// <summary>{"isLoading": …, "isReady": …, "adInfo": …} for the placement.</summary>
    string CheckAdStatus(string placementId);

    /// <summary>A JSON array of the loaded ads of the placement.</summary>
    string GetValidAdCaches(string placementId);
}

public interface IBannerAds : IAdStatus
{
    BannerAdEvents Events { get; }

    void LoadBannerAd(string placementId, IReadOnlyDictionary<string, object> extras);

    void ShowBannerAd(string placementId, BannerPosition position);

    void HideBannerAd(string placementId);

    void ReShowBannerAd(string placementId);

    void CleanBannerAd(string placementId);
}

public interface IInterstitialAds : IAdStatus
{
    InterstitialAdEvents Events { get; }

    void LoadInterstitialAd(string placementId, IReadOnlyDictionary<string, object> extras);

    bool HasInterstitialAdReady(string placementId);

    void ShowInterstitialAd(string placementId, IReadOnlyDictionary<string, object> extras);
}

public interface IRewardedAds : IAdStatus
{
    RewardedAdEvents Events { get; }

    /// <summary>
    /// Held per placement: in RewardedAds a second call for the same placement replaces the earlier
    /// data instead of merging with it.
    /// </summary>
    void SetCustomData(string placementId, IReadOnlyDictionary<string, object> customData);

    void LoadVideoAd(string placementId, IReadOnlyDictionary<string, object> extras);

    void EntryScenario(string placementId, string scenario);

    bool HasAdReady(string placementId);

    /// <summary>
    /// The reward is not returned here but raised as Events.Rewarded when the video has played to
    /// its end. In RewardedAds a video that cannot be shown raises PlayFailed and then Closed, so a
    /// caller waiting on Closed is released.
    /// </summary>
    void ShowAd(string placementId, IReadOnlyDictionary<string, object> extras);
}

public interface ISplashAds
{
    SplashAdEvents Events { get; }

    bool HasSplashAdReady(string placementId);

    void ShowSplashAd(string placementId, IReadOnlyDictionary<string, object> extras);

    /// <summary>Loads an app-open ad; if it is not ready within <paramref name="timeoutMs"/> the time-out is reported.</summary>
    void LoadSplashAd(string placementId, IReadOnlyDictionary<string, object> extras, int timeoutMs, string defaultAdSourceConfig);
}

public interface IAutoInterstitialAds
{
    InterstitialAdEvents Events { get; }

    void AddAutoLoadAdPlacementID(params string[] placementIds);

    void RemoveAutoLoadAdPlacementID(params string[] placementIds);

    void SetAutoLocalExtra(string placementId, IReadOnlyDictionary<string, object> extras);

    bool AutoLoadInterstitialAdReadyForPlacementID(string placementId);

    string CheckAutoAdStatus(string placementId);

    void ShowAutoAd(string placementId, IReadOnlyDictionary<string, object> extras);
}

public interface IAutoRewardedAds
{
    RewardedAdEvents Events { get; }

    void AddAutoLoadAdPlacementID(params string[] placementIds);

    void RemoveAutoLoadAdPlacementID(params string[] placementIds);

    void SetAutoLocalExtra(string placementId, IReadOnlyDictionary<string, object> extras);

    void EntryAutoAdScenarioWithPlacementID(string placementId, string scenario);

    bool AutoLoadRewardedVideoReadyForPlacementID(string placementId);

    string CheckAutoAdStatus(string placementId);

    void ShowAutoAd(string placementId, IReadOnlyDictionary<string, object> extras);
}

public enum BannerPosition
{
    /// <summary>
    /// First member, so it has the value 0 and is what a default BannerPosition means; reordering
    /// the members would change that.
    /// </summary>
    Bottom,
    Top,
}

/// <summary>Keys of the banner's load extras.</summary>
public static class BannerExtras
{
    /// <summary>
    /// These constants are compiled into the assemblies that use them, so callers must be rebuilt
    /// when a value changes.
    /// </summary>
    public const string Width = "banner_width";
    public const string Height = "banner_height";
    public const string AdaptiveWidth = "adaptive_width";
    public const string AdaptiveOrientation = "adaptive_orientation";
    public const string Portrait = "portrait";
}
