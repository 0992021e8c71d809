using System.Collections;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform.Ads;
using Tarvo.IdleGame;

/// <summary>
/// All advertising goes through here: the banner at the bottom, an interstitial every 120 seconds after
/// a three-second countdown panel, a rewarded video kept loaded for the upgrade panel, the wheel and
/// the reward button, and the app-open ad after the loading bar. Every network callback is written to
/// the debug log. The interstitial waits for a calm moment (see <see cref="IsCalmMoment"/>). Rewards follow what was watched: the Kerit credit is asked for only when the
/// countdown's interstitial played to its end, with that ad's impression token, and the reward
/// button's cash comes with the video's reward callback, once. A network failure is only logged; the
/// game never waits for the network.
/// </summary>
public sealed partial class AdManager : Behaviour, IAdInitListener
{
    public const int RewardCash = 250;
    public const float InterstitialPeriodSeconds = 120f;
    public const string TimerLabelPrefix = "Before advertising: ";
    public const string CreditSymbol = Pitlane.Contracts.CurrencySymbols.Kerit;
    public const string CreditType = Pitlane.Contracts.CreditReasons.AdWatched;

    private static readonly IReadOnlyDictionary<string, object> NoExtras = new Dictionary<string, object>();
    private static readonly IReadOnlyDictionary<string, object> PlacementCustom = new Dictionary<string, object> { ["placement_custom_key"] = "placement_custom" };

    /// <summary>The manager of this thread's current runtime (the one last created there).</summary>
    public static AdManager? instance => ServiceRegistry.OfCurrent<AdManager>();

    // Authoring values: the network's application id and key, and the four placements.
    public string App_id = "pitlane-app";
    public string App_Key = "pitlane-key";
    public string Banner_ID = "b_bottom";
    public string Interstitial_ID = "i_cycle";
    public string Rewarded_ID = "r_video";
    public string OpenApp_ID = "s_open";

    public GameObject? TimerPanel;
    public Text? TimerText;
    public int AdRewardID;
    public int screenWidth;
    public int timer = 3;

    /// <summary>What the reward button pays (the level's setting; <see cref="RewardCash"/> unless set).</summary>
    public int RewardCashAmount = RewardCash;

    internal SoftCurrencyHolder? _currencyHolder;

    /// <summary>The network; the runtime's (<see cref="AdNetworks.Current"/>) unless a test sets one.</summary>
    internal IAdNetwork? _adNetwork;

    // What the player is owed once the ad on screen has played to its end.
    private bool _countdownAdPending;
    private bool _rewardButtonPending;

    /// <summary>Raised when a rewarded video was watched to its end (once per video), for callers with rewards of their own.</summary>
    public event Action? VideoRewarded;

    /// <summary>Raised once the reward button's cash was paid for a watched video.</summary>
    public event Action? RewardButtonPaid;

    /// <summary>
    /// Raised with the video's impression token (null when the network gave none) when a rewarded video
    /// was watched to its end, once per video: what a caller sends for a reward the server pays.
    /// </summary>
    public event Action<string?>? VideoRewardedWithToken;

    /// <summary>Raised when a rewarded video left the screen (watched or not).</summary>
    public event Action? VideoClosed;

    /// <summary>Raised with the impression token when the countdown's interstitial played to its end.</summary>
    public event Action<string>? InterstitialWatched;

    private IAdNetwork? Network => _adNetwork;

    /// <summary>The live manager of a runtime's scene.</summary>
    public static AdManager? Of(Runtime runtime) => runtime.Services.TryGet<AdManager>();

    protected override void Awake()
    {
        GameObject.Runtime.Services.Replace(this);
        _adNetwork ??= AdNetworks.Current;
        if (_adNetwork is null) Log.Info("AdManager: no ad network; ads are off");
    }

    protected override void Start()
    {
        initSDK();
        loadBannerAd();
        loadInterstitialAd();
        loadVideo();
        StartCoroutine(InterstitialAdOpen());
        showBannerAd();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        GameObject.Runtime.Services.Remove(this);
    }

    public void initSDK()
    {
        if (Network is not { } n) return;
        n.SetLogDebug(true);
        n.Initialize(App_id, App_Key, this);
    }

    public void initSuccess()
    {
        Log.Detail(LogLevel.Error, "InitSuccess");
        OnSuccessfullyInit();
    }

    public void initFail(string msg) => Log.Info("Developer callback SDK initFail:" + msg);

    public void OnSuccessfullyInit()
    {
        screenWidth = Screen.Width;
        Subscribe();
    }

    // ---- Banner ----

    public void loadBannerAd() => Network?.Banner.LoadBannerAd(Banner_ID, new Dictionary<string, object>
    {
        [BannerExtras.Width] = screenWidth,
        [BannerExtras.Height] = 150,
        [BannerExtras.AdaptiveWidth] = screenWidth,
        [BannerExtras.AdaptiveOrientation] = BannerExtras.Portrait,
    });

    public void showBannerAd()
    {
        if (Network is not { } n) return;
        Log.Info("Developer is banner ready....");
        Log.Info("Developer checkAdStatus banner...." + n.Banner.CheckAdStatus(Banner_ID));
        Log.Info("Developer getValidAdCaches banner...." + n.Banner.GetValidAdCaches(Banner_ID));
        n.Banner.ShowBannerAd(Banner_ID, BannerPosition.Bottom);
    }

    public void hideBannerAd() => Network?.Banner.HideBannerAd(Banner_ID);

    public void reshowBannerAd() => Network?.Banner.ReShowBannerAd(Banner_ID);

    public void removeBannerAd() => Network?.Banner.CleanBannerAd(Banner_ID);

    // ---- Interstitial ----

    public void loadInterstitialAd() => Network?.Interstitial.LoadInterstitialAd(Interstitial_ID,
        new Dictionary<string, object> { ["UseRewardedVideoAsInterstitial"] = "0" });

    public void isReady()
    {
        if (Network is not { } n) return;
        Log.Info("Developer isReady interstitial...." + Flag(n.Interstitial.HasInterstitialAdReady(Interstitial_ID)));
        Log.Info("Developer checkAdStatus interstitial...." + n.Interstitial.CheckAdStatus(Interstitial_ID));
        Log.Info("Developer getValidAdCaches interstitial...." + n.Interstitial.GetValidAdCaches(Interstitial_ID));
    }

    public void showInterstitialAd() => TimerPanelStart();

    /// <summary>
    /// No interstitial starts while the player is in the middle of something: paying for a zone, or
    /// with a panel open. The countdown and the ad wait for the next calm moment.
    /// </summary>
    public bool IsCalmMoment()
    {
        var runtime = GameObject.Runtime;
        if (ClosablePanel.AnyShowingThisFrame(runtime)) return false;
        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>())
            if (zone.IsBeingPaid) return false;
        return true;
    }

    private IEnumerator InterstitialAdOpen()
    {
        yield return new WaitForSeconds(InterstitialPeriodSeconds);
        if (!IsCalmMoment()) yield return new WaitUntil(IsCalmMoment);
        showInterstitialAd();
        // The next countdown begins 120 s after this one began, whatever happens to the ad.
        StartCoroutine(InterstitialAdOpen());
    }

    private void TimerPanelStart()
    {
        TimerPanel?.SetActive(true);
        StartCoroutine(Timer());
    }

    private IEnumerator Timer()
    {
        yield return new WaitForSeconds(1f);
        timer--;
        if (TimerText is not null) TimerText.Value = TimerLabelPrefix + timer;
        if (timer > 0) StartCoroutine(Timer());
        else if (IsCalmMoment()) TimerPanelEnd();
        else StartCoroutine(EndWhenCalm());
    }

    private IEnumerator EndWhenCalm()
    {
        yield return new WaitUntil(IsCalmMoment);
        TimerPanelEnd();
    }

    private void TimerPanelEnd()
    {
        TimerPanel?.SetActive(false);
        // The credit waits for this ad to play to its end (endVideoPlaybackInterstitial); one that
        // cannot be shown, or is closed early, earns nothing.
        _countdownAdPending = true;
        Network?.Interstitial.ShowInterstitialAd(Interstitial_ID, NoExtras);
        timer = 3;
        if (TimerText is not null) TimerText.Value = TimerLabelPrefix + 3;
    }

    private void CreditWatchedInterstitial(AdCallbackInfo info)
    {
        if (!_countdownAdPending || info.PlacementId != Interstitial_ID) return;
        _countdownAdPending = false;
        if (string.IsNullOrEmpty(info.ImpressionToken))
        {
            Log.Warning("AdManager: the interstitial carried no impression token; nothing is credited");
            return;
        }
        InterstitialWatched?.Invoke(info.ImpressionToken);
        if (BackendGameController.Instance is { } backend) backend.UpdateBalance(CreditSymbol, 1, CreditType, spinId: null, impressionToken: info.ImpressionToken);
        else Log.Warning("AdManager: no backend controller; the watched interstitial is not credited");
    }

    // ---- Rewarded ----

    public void loadVideo()
    {
        if (Network is not { } n) return;
        n.Rewarded.SetCustomData(Rewarded_ID, PlacementCustom);
        n.Rewarded.LoadVideoAd(Rewarded_ID, new Dictionary<string, object> { ["UserId"] = "test_user_id", ["UserExtraData"] = "test_user_extra_data" });
    }

    public bool isRewardedReady()
    {
        if (Network is not { } n) return false;
        n.Rewarded.EntryScenario(Rewarded_ID, "123");
        Log.Info("Developer isReady ?....");
        var ready = n.Rewarded.HasAdReady(Rewarded_ID);
        Log.Info("Developer isReady video...." + Flag(ready));
        return ready;
    }

    public void showVideo()
    {
        Log.Info("Developer show video....");
        Network?.Rewarded.ShowAd(Rewarded_ID, NoExtras);
    }

    /// <summary>The reward button: shows a video if one is ready (its reward callback pays the cash), else loads one and pays nothing.</summary>
    public void ShowRewardedAd(int id)
    {
        Log.Detail(LogLevel.Error, "1111111111111111");
        AdRewardID = id;
        if (isRewardedReady())
        {
            _rewardButtonPending = true;
            showVideo();
        }
        else
        {
            loadVideo();
        }
        Log.Detail(LogLevel.Error, "2222222222222222");
    }

    private void PayRewardButton(string? impressionToken)
    {
        VideoRewarded?.Invoke();
        VideoRewardedWithToken?.Invoke(impressionToken);
        if (!_rewardButtonPending) return;
        _rewardButtonPending = false;
        if (_currencyHolder is not null) _currencyHolder.Add(RewardCashAmount);
        else Log.Warning("AdManager: no cash holder for the reward");
        RewardButtonPaid?.Invoke();
    }

    // ---- App-open ----

    public void ShowAdIfReady()
    {
        if (Network is not { } n) return;
        if (n.Splash.HasSplashAdReady(OpenApp_ID)) n.Splash.ShowSplashAd(OpenApp_ID, NoExtras);
        else n.Splash.LoadSplashAd(OpenApp_ID, NoExtras, 5000, "");
    }

    // ---- Self-loading channels ----

    public void addAutoLoadAdPlacementID()
    {
        if (Network is not { } n) return;
        SubscribeInterstitial(n.AutoInterstitial.Events);
        n.AutoInterstitial.AddAutoLoadAdPlacementID(Interstitial_ID);
    }

    public void removeAutoLoadAdPlacementID() => Network?.AutoInterstitial.RemoveAutoLoadAdPlacementID(Interstitial_ID);

    public void autoReadyForPlacementID()
    {
        if (Network is not { } n) return;
        n.AutoInterstitial.SetAutoLocalExtra(Interstitial_ID, PlacementCustom);
        Log.Info("Developer isReady auto interstitial...." + Flag(n.AutoInterstitial.AutoLoadInterstitialAdReadyForPlacementID(Interstitial_ID)));
        Log.Info("Developer checkAutoAdStatus interstitial...." + n.AutoInterstitial.CheckAutoAdStatus(Interstitial_ID));
    }

    public void showAutoAd() => Network?.AutoInterstitial.ShowAutoAd(Interstitial_ID, NoExtras);

    public void addAutoLoadAdPlacementIDRewarded()
    {
        if (Network is not { } n) return;
        var e = n.AutoRewarded.Events;
        e.Loaded += onAdLoadRewarded;
        e.LoadFailed += onAdLoadFailRewarded;
        e.VideoStarted += onAdVideoStartEventRewarded;
        e.VideoEnded += onAdVideoEndEventRewarded;
        e.PlayFailed += onAdVideoPlayFailRewarded;
        e.Clicked += onAdClickRewarded;
        e.Rewarded += onReward;
        e.Closed += onAdVideoClosedEventRewarded;
        n.AutoRewarded.AddAutoLoadAdPlacementID(Rewarded_ID);
    }

    public void removeAutoLoadAdPlacementIDRewarded() => Network?.AutoRewarded.RemoveAutoLoadAdPlacementID(Rewarded_ID);

    public void autoReadyForPlacementIDRewarded()
    {
        if (Network is not { } n) return;
        n.AutoRewarded.SetAutoLocalExtra(Rewarded_ID, PlacementCustom);
        n.AutoRewarded.EntryAutoAdScenarioWithPlacementID(Rewarded_ID, "123");
        Log.Info("Developer isReady auto ...." + Flag(n.AutoRewarded.AutoLoadRewardedVideoReadyForPlacementID(Rewarded_ID)));
        Log.Info("Developer checkAutoAdStatus ...." + n.AutoRewarded.CheckAutoAdStatus(Rewarded_ID));
    }

    public void showAutoAdRewarded() => Network?.AutoRewarded.ShowAutoAd(Rewarded_ID, new Dictionary<string, object> { ["Scenario"] = "123" });

    private static string Flag(bool value) => value ? "True" : "False";
}
