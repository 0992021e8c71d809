using Pitlane.Engine;
using Pitlane.Platform.Backend;

namespace Pitlane.Platform.Ads;

/// <summary>
/// The advertising SDK stand-in: the game server decides each ad (fill, load delay, creative, failure
/// mode; <see cref="ServerAdDecisions"/>), this keeps the placements' loaded ads and turns what the
/// game's <see cref="IAdSurface"/> reports into the SDK's callbacks. Calls return at once; answers and
/// callbacks arrive on the main thread through its synchronization context. A failing callback is
/// logged and never reaches the caller.
/// </summary>
public sealed class HttpAdNetwork : IAdNetwork, IDisposable
{
    private readonly Func<TimeSpan, Task> _delay;
    private readonly CancellationTokenSource _stopped = new();
    private bool _debugLog;
    private IAdSurface? _surface;

    public HttpAdNetwork(IAdDecisionSource source, Func<TimeSpan, Task>? delay = null)
    {
        Source = source ?? throw new ArgumentNullException(nameof(source));
        _delay = delay ?? RealDelay;
        var banner = new BannerAdEvents();
        var interstitial = new InterstitialAdEvents();
        var rewarded = new RewardedAdEvents();
        var splash = new SplashAdEvents();
        var autoInterstitial = new InterstitialAdEvents();
        var autoRewarded = new RewardedAdEvents();
        Banner = new BannerAds(this, banner);
        Interstitial = new InterstitialAds(this, new AdChannel(this, AdFormat.Interstitial, interstitial), interstitial);
        Rewarded = new RewardedAds(this, new AdChannel(this, AdFormat.Rewarded, rewarded), rewarded);
        Splash = new SplashAds(new AdChannel(this, AdFormat.Splash, new AdSourceEvents()), splash, this);
        AutoInterstitial = new AutoInterstitialAds(this, new AdChannel(this, AdFormat.Interstitial, autoInterstitial), autoInterstitial);
        AutoRewarded = new AutoRewardedAds(this, new AdChannel(this, AdFormat.Rewarded, autoRewarded), autoRewarded);
    }

    /// <summary>The ad network of the game server behind this backend client.</summary>
    public static HttpAdNetwork OverServer(IGameBackend backend) => new(new ServerAdDecisions(backend));

    public IAdDecisionSource Source { get; }

    /// <summary>Where the ads are drawn; the game's ad overlay sets itself here.</summary>
    public IAdSurface? Surface
    {
        get => _surface;
        set
        {
            if (ReferenceEquals(_surface, value)) return;
            _surface = value;
            // A new scene's surface has no banner on it yet; the next show puts one there.
            ((BannerAds)Banner).Forget();
        }
    }

    public bool IsInitialised { get; private set; }

    public bool IsDisposed => _stopped.IsCancellationRequested;

    public IBannerAds Banner { get; }
    public IInterstitialAds Interstitial { get; }
    public IRewardedAds Rewarded { get; }
    public ISplashAds Splash { get; }
    public IAutoInterstitialAds AutoInterstitial { get; }
    public IAutoRewardedAds AutoRewarded { get; }

    public void SetLogDebug(bool on) => _debugLog = on;

    public void Initialize(string appId, string appKey, IAdInitListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _ = InitializeAsync(appId, appKey, listener);
    }

    private async Task InitializeAsync(string appId, string appKey, IAdInitListener listener)
    {
        // Like an SDK, answer later (on the main thread's next turn), never inside the call.
        if (SynchronizationContext.Current is not null) await Task.Yield();
        if (IsDisposed) return;
        if (string.IsNullOrWhiteSpace(appId) || string.IsNullOrWhiteSpace(appKey))
        {
            Safely(() => listener.initFail("the application id or key is empty"));
            return;
        }
        IsInitialised = true;
        if (_debugLog) Log.Info($"ad network initialised for {appId}");
        Safely(listener.initSuccess);
        ((BannerAds)Banner).ShowPending();
    }

    private async Task RealDelay(TimeSpan wait)
    {
        try
        {
            await Task.Delay(wait, _stopped.Token);
        }
        catch (OperationCanceledException)
        {
        }
    }

    internal Task Delay(TimeSpan wait) => IsDisposed ? Task.CompletedTask : _delay(wait);

    internal void Safely(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            AdChannel.LogIgnored(ex);
        }
    }

    public void Dispose() => _stopped.Cancel();
}
