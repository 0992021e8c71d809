namespace Pitlane.Platform.Ads;

/// <summary>
/// The advertising SDK as the game sees it: initialisation, then one channel per format, each with
/// its operations and event streams. Every callback is raised on the main thread; no call blocks.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialised { get; }

    void SetLogDebug(bool on);

    /// <summary>Initialises the network; the listener hears success or failure on the main thread.</summary>
    void Initialize(string appId, string appKey, IAdInitListener listener);

    IBannerAds Banner { get; }
    IInterstitialAds Interstitial { get; }
    IRewardedAds Rewarded { get; }
    ISplashAds Splash { get; }

    /// <summary>The self-loading interstitial channel: registered placements are kept loaded.</summary>
    IAutoInterstitialAds AutoInterstitial { get; }

    /// <summary>The self-loading rewarded channel: registered placements are kept loaded.</summary>
    IAutoRewardedAds AutoRewarded { get; }
}

public interface IAdInitListener
{
    void initSuccess();

    void initFail(string message);
}
