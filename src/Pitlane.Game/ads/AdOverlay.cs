using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform.Ads;

/// <summary>
/// Draws what the ad network shows: full-screen interstitial, rewarded and app-open ads with a
/// countdown and a close button that appears after a few seconds, and the banner strip at the bottom.
/// It reports the playback back to the network (started, played to the end, closed, failed). An ad
/// whose playback stalls closes itself after <see cref="StallTimeoutSeconds"/>, and a finished ad left
/// open closes after <see cref="AutoCloseSeconds"/>, so no ad covers the screen for good. Counts real
/// time: a paused game does not freeze an ad. The main camera's view ends above the banner. While a full-screen ad shows, game time stands still
/// (as under the pause menu): no car is served, no patience runs out, nothing piles up behind it.
/// </summary>
public sealed class AdOverlay : Behaviour, IAdSurface
{
    /// <summary>
    /// Delay between Present and the Started report; the creative's own times count from its end.
    /// </summary>
    public const float StartSeconds = 0.5f;
    public const float StallTimeoutSeconds = 8f;
    public const float AutoCloseSeconds = 5f;
    public const string LoadingText = "Loading ad...";

    /// <summary>The network drawn for; the runtime's (<see cref="AdNetworks.Current"/>) unless a test sets one.</summary>
    internal HttpAdNetwork? _network;

    /// <summary>
    /// _panel also marks that the widgets exist: Awake skips Build when it is already set, and
    /// widgets left null are then passed over by the null checks.
    /// </summary>
    internal GameObject? _panel;
    internal Image? _panelImage;
    internal Text? _title;
    internal Text? _countdown;
    internal Button? _closeButton;
    internal GameObject? _banner;
    internal Image? _bannerImage;
    internal Text? _bannerTitle;

    private Canvas? _canvas;
    private AdPresentation? _current;
    private AdPresentation? _bannerShown;
    /// <summary>
    /// Real seconds since Present, including the StartSeconds before playback.
    /// </summary>
    private float _elapsed;
    /// <summary>
    /// The value of _elapsed when the ad completed, which means something only once HasCompleted is
    /// true.
    /// </summary>
    private float _endedAt;
    /// <summary>
    /// Kept apart from _bannerShown so that a hidden banner can come back, and so that a ShowBanner
    /// while hidden fills the strip without revealing it.
    /// </summary>
    private bool _bannerHidden;

    public AdPresentation? Current => _current;

    public bool BannerVisible => _banner is { ActiveSelf: true };

    /// <summary>The banner strip's height in canvas units (0 while no banner is up); the screen layout keeps it free.</summary>
    public float BannerHeight => BannerVisible && _banner!.GetComponent<RectTransform>() is { } r ? r.SizeDelta.Y : 0f;

    protected override void Awake()
    {
        // A network set beforehand wins. One of another type gives null, and the overlay then
        // registers nowhere.
        _network ??= AdNetworks.Current as HttpAdNetwork;
        if (_panel is null) Build();
    }

    protected override void OnEnable()
    {
        if (_network is not null) _network.Surface = this;
    }

    protected override void OnDisable()
    {
        if (_network is not null && ReferenceEquals(_network.Surface, this)) _network.Surface = null;
        _current?.Failed(new AdError(AdError.NoSurface, "the ad overlay went away"));
        _current = null;
        GameObject.Runtime.Time.Release(this);
    }

    public void Present(AdPresentation presentation)
    {
        if (_current is not null)
        {
            presentation.Failed(new AdError("busy", "another ad is on screen"));
            return;
        }
        _current = presentation;
        GameObject.Runtime.Time.Hold(this);
        _elapsed = 0f;
        _endedAt = 0f;
        if (_title is not null) _title.Value = presentation.Creative.Title;
        if (_panelImage is not null) _panelImage.Color = Tint(presentation.Creative.Color, 0.97f);
        if (_countdown is not null) _countdown.Value = LoadingText;
        _closeButton?.GameObject.SetActive(false);
        _panel?.SetActive(true);
    }

    public void ShowBanner(AdPresentation presentation, int heightPx, BannerPosition position)
    {
        if (_banner is null) return;
        _bannerShown = presentation;
        var rect = _banner.GetComponent<RectTransform>()!;
        // Converts pixels to canvas units: 150 px at a scale factor of 0.5 gives a strip 300 units
        // high. Without a positive factor, pixels count as units.
        var scale = _canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f;
        // Anchors and pivot share one screen edge, so the strip grows inwards from it. The
        // horizontal anchors span 0 to 1, which makes a SizeDelta.X of 0 mean full width.
        var anchor = position == BannerPosition.Bottom ? 0f : 1f;
        rect.AnchorMin = new Vector2(0f, anchor);
        rect.AnchorMax = new Vector2(1f, anchor);
        rect.Pivot = new Vector2(0.5f, anchor);
        rect.SizeDelta = new Vector2(0f, heightPx / scale);
        rect.AnchoredPosition = Vector2.Zero;
        if (_bannerImage is not null) _bannerImage.Color = Tint(presentation.Creative.Color, 1f);
        if (_bannerTitle is not null) _bannerTitle.Value = presentation.Creative.Title + "  ·  Ad";
        if (!_bannerHidden) _banner.SetActive(true);
        presentation.Started();
    }

    public void HideBanner(string placementId)
    {
        _bannerHidden = true;
        _banner?.SetActive(false);
    }

    public void ReShowBanner(string placementId)
    {
        _bannerHidden = false;
        // After RemoveBanner there is no presentation left, so the empty strip stays off.
        if (_bannerShown is not null) _banner?.SetActive(true);
    }

    public void RemoveBanner(string placementId)
    {
        _bannerShown = null;
        _banner?.SetActive(false);
    }

    /// <summary>The close button: ends the ad on screen (one not played to its end earns nothing).</summary>
    public void Close()
    {
        if (_current is not { } p) return;
        // Hide clears _current before the report, so a callback that presents the next ad is not
        // turned away as busy.
        Hide();
        if (p.HasStarted) p.Closed();
        else p.Failed(new AdError(AdError.Stalled, "closed before it started playing"));
    }

    /// <summary>The banner strip's height in screen pixels (0 while no banner is up).</summary>
    public float BannerPixels => BannerHeight * (_canvas is { ScaleFactor: > 0f } c ? c.ScaleFactor : 1f);

    // The 3D view ends above the banner: the strip never covers the floor.
    protected override void LateUpdate()
    {
        if (Camera.Main is not { } camera) return;
        var inset = BannerPixels;
        if (camera.ViewportBottom != inset) camera.ViewportBottom = inset;
    }

    /// <summary>
    /// With a 15 s creative closable after 5 s, Started comes at 0.5 s, the close button at 5.5 s,
    /// Completed at 15.5 s and the automatic close at about 20.5 s. If it never completes, it fails
    /// at 23.5 s. Each step falls on the first frame at or past its time.
    /// </summary>
    protected override void Update()
    {
        if (_current is not { } p) return;
        _elapsed += Pitlane.Engine.Time.UnscaledDeltaTime;
        var creative = p.Creative;
        // A creative marked Stalls is not started here, so it runs into the stall timeout below
        // unless the player closes it first.
        if (!p.HasStarted && !creative.Stalls && _elapsed >= StartSeconds) p.Started();
        var played = _elapsed - StartSeconds;
        if (p.HasStarted && !p.HasCompleted && played >= creative.DurationSeconds)
        {
            p.Completed();
            _endedAt = _elapsed;
        }
        // Compares with p and not with null, because a callback may already have presented another
        // ad, which must not be judged by this creative's times.
        if (_current != p) return; // a callback closed it

        if (!p.HasCompleted && _elapsed >= StartSeconds + creative.DurationSeconds + StallTimeoutSeconds)
        {
            Hide();
            p.Failed(new AdError(AdError.Stalled, "the ad stopped playing"));
            return;
        }
        if (p.HasCompleted && _elapsed - _endedAt >= AutoCloseSeconds)
        {
            Close();
            return;
        }
        // Does not ask whether playback started, so a stalled ad can be dismissed too; Close then
        // reports it as failed.
        var closable = p.HasCompleted || _elapsed >= StartSeconds + creative.CloseAfterSeconds;
        if (_closeButton is not null && _closeButton.GameObject.ActiveSelf != closable) _closeButton.GameObject.SetActive(closable);
        if (_countdown is not null) _countdown.Value = CountdownText(p, played);
    }

    private static string CountdownText(AdPresentation p, float played)
    {
        if (!p.HasStarted) return LoadingText;
        if (p.HasCompleted) return p.Format == AdFormat.Rewarded ? "Reward earned" : "Ad over";
        // Rounds up, so a 15 s ad shows 15 at first and 1 through its last second, not 0 while
        // still playing.
        var left = (int)Math.Ceiling(p.Creative.DurationSeconds - played);
        return p.Format == AdFormat.Rewarded ? $"Reward in {left}" : $"Ad ends in {left}";
    }

    private void Hide()
    {
        _current = null;
        _panel?.SetActive(false);
        GameObject.Runtime.Time.Release(this);
    }

    /// <summary>
    /// Takes only the # plus six digits form; any other length or prefix gives a dark grey. The
    /// caller's alpha applies in both cases.
    /// </summary>
    private static Color Tint(string hex, float alpha)
    {
        var c = hex.StartsWith('#') && hex.Length == 7 ? Color.FromHex(hex) : new Color(0.2f, 0.2f, 0.25f, 1f);
        return new Color(c.R, c.G, c.B, alpha);
    }

    /// <summary>The overlay's own screen canvas, above every other one: the full-screen panel and the banner strip.</summary>
    private void Build()
    {
        var root = new GameObject("Ad Canvas", Transform);
        _canvas = root.AddComponent<Canvas>(c =>
        {
            c.RenderMode = RenderMode.ScreenSpaceOverlay;
            c.SortingOrder = 1000;
            c.ReferenceResolution = new Vector2(1080f, 1920f);
        });

        // The banner first, so a full-screen ad covers it.
        var banner = UIElements.CreateElement("Ad Banner", root.Transform).Place(new Vector2(0.5f, 0f), new Vector2(1080f, 150f));
        _banner = banner.GameObject;
        _bannerImage = _banner.AddComponent<Image>(i => i.Color = new Color(0.2f, 0.2f, 0.25f, 1f));
        // Reads _bannerShown at the moment of the click, so one subscription serves each later
        // banner and a click with none does nothing. The panel's handler does the same with
        // _current.
        _banner.AddComponent<Button>().Clicked += () => _bannerShown?.Clicked();
        var bannerTitle = UIElements.CreateElement("Banner Title", banner.Transform).StretchToParent();
        _bannerTitle = bannerTitle.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 56f;
            t.Bold = true;
            t.BestFit = true;
        });
        _banner.SetActive(false);

        var panel = UIElements.CreateElement("Ad Panel", root.Transform).StretchToParent();
        _panel = panel.GameObject;
        _panelImage = _panel.AddComponent<Image>(i => i.Color = new Color(0.1f, 0.1f, 0.12f, 0.9f));
        _panel.AddComponent<Button>().Clicked += () => _current?.Clicked();

        var tag = UIElements.CreateElement("Ad Tag", panel.Transform).Place(new Vector2(0f, 1f), new Vector2(160f, 70f), new Vector2(30f, -30f));
        tag.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "AD";
            t.FontSize = 44f;
            t.Bold = true;
        });
        var title = UIElements.CreateElement("Ad Title", panel.Transform).Place(new Vector2(0.5f, 0.55f), new Vector2(900f, 220f));
        _title = title.GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 96f;
            t.Bold = true;
            t.BestFit = true;
        });
        var countdown = UIElements.CreateElement("Ad Countdown", panel.Transform).Place(new Vector2(0.5f, 0.4f), new Vector2(800f, 110f));
        _countdown = countdown.GameObject.AddComponent<Text>(t => t.FontSize = 64f);

        var close = UIElements.CreateElement("Ad Close", panel.Transform).Place(new Vector2(1f, 1f), new Vector2(220f, 110f), new Vector2(-30f, -30f));
        close.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = new Color(0f, 0f, 0f, 0.75f);
        });
        _closeButton = close.GameObject.AddComponent<Button>();
        _closeButton.Clicked += Close;
        var closeLabel = UIElements.CreateElement("Label", close.Transform).StretchToParent();
        closeLabel.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "Close";
            t.FontSize = 48f;
            t.Bold = true;
        });
        // Close button, panel and banner all start inactive; Present, Update and ShowBanner switch
        // them on.
        close.GameObject.SetActive(false);
        _panel.SetActive(false);

    }
}
