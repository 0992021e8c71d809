/*
 * Runs a banner from load to removal on top of an AdChannel. A show either takes the loaded ad at
 * once or waits in _showWhenLoaded, from where the Loaded handler or ShowPending picks it up. Once
 * shown, the placement sits in _onScreen and RefreshAsync loops for it, asking the decision source
 * directly instead of going through the channel. Membership in _onScreen is what keeps that loop
 * alive, so CleanBannerAd and Forget end refreshing by removing the entry.
 */
namespace Pitlane.Platform.Ads;

/// <summary>
/// The banner: loaded with its size extras, shown as a strip at the screen's edge, refreshed with a new
/// creative every <see cref="RefreshSeconds"/> while it is on screen, hidden, shown again or removed.
/// A show asked for before the load finished happens when it does.
/// </summary>
internal sealed class BannerAds : IBannerAds
{
    public const double RefreshSeconds = 30;
    private const int DefaultHeight = 150;

    private readonly HttpAdNetwork _network;
    private readonly AdChannel _channel;
    private readonly Dictionary<string, int> _heights = new(StringComparer.Ordinal);
    private readonly HashSet<string> _onScreen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BannerPosition> _showWhenLoaded = new(StringComparer.Ordinal);

    public BannerAds(HttpAdNetwork network, BannerAdEvents events)
    {
        _network = network;
        Events = events;
        _channel = new AdChannel(network, AdFormat.Banner, events)
        {
            Loaded = placementId =>
            {
                events.RaiseLoaded(placementId);
                // Removing the entry first uses the request up. If the network is still not
                // initialised, ShowBannerAd stores it again and ShowPending finishes the job.
                if (_showWhenLoaded.Remove(placementId, out var position)) ShowBannerAd(placementId, position);
            },
            LoadFailed = events.RaiseLoadFailed,
            Started = p => events.RaiseImpressed(p.PlacementId, p.Info),
            Clicked = p => events.RaiseClicked(p.PlacementId, p.Info),
            Closed = p => events.RaiseClosed(p.PlacementId),
        };
    }

    public BannerAdEvents Events { get; }

    public void LoadBannerAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        // Only a positive boxed int counts; another type, zero or a negative number leaves the
        // earlier height, or DefaultHeight, in force.
        if (extras.TryGetValue(BannerExtras.Height, out var h) && h is int height && height > 0) _heights[placementId] = height;
        _channel.Load(placementId);
    }

    public void ShowBannerAd(string placementId, BannerPosition position)
    {
        // A repeated show changes nothing, not even the position.
        if (_onScreen.Contains(placementId)) return;
        // Asked before its load or the initialisation finished (the game asks right after loading): shown once both are done.
        if (!_channel.IsReady(placementId) || !_network.IsInitialised)
        {
            _showWhenLoaded[placementId] = position;
            return;
        }
        // Readiness and initialisation are settled above, so null here means there is no surface;
        // the loaded ad then stays ready for another show.
        if (_channel.TakeForShow(placementId) is not { } presentation) return;
        _onScreen.Add(placementId);
        _network.Surface!.ShowBanner(presentation, _heights.GetValueOrDefault(placementId, DefaultHeight), position);
        _ = RefreshAsync(placementId, position);
    }

    /// <summary>The surface changed: nothing is on screen any more (its refreshes stop).</summary>
    internal void Forget()
    {
        _onScreen.Clear();
        _showWhenLoaded.Clear();
    }

    /// <summary>Shows the banners asked for before the network was initialised.</summary>
    internal void ShowPending()
    {
        // Loops over a copy because the body changes the dictionary. A placement still loading
        // keeps its entry, and the Loaded handler shows it later.
        foreach (var (placementId, position) in _showWhenLoaded.ToArray())
            if (_channel.IsReady(placementId))
            {
                _showWhenLoaded.Remove(placementId);
                ShowBannerAd(placementId, position);
            }
    }

    /// <summary>
    /// The placement stays in _onScreen, so ShowBannerAd ignores it while hidden; ReShowBannerAd is
    /// the counterpart.
    /// </summary>
    public void HideBannerAd(string placementId) => _network.Surface?.HideBanner(placementId);

    public void ReShowBannerAd(string placementId) => _network.Surface?.ReShowBanner(placementId);

    public void CleanBannerAd(string placementId)
    {
        // Dropped even when nothing is on screen, so that a load finishing later does not bring
        // the banner up.
        _showWhenLoaded.Remove(placementId);
        if (!_onScreen.Remove(placementId)) return;
        _network.Surface?.RemoveBanner(placementId);
        // Showing holds the ad first taken from the channel, not its refreshed successors; closing
        // it raises the single Closed event for the placement.
        if (_channel.Showing.TryGetValue(placementId, out var shown)) shown.Closed();
    }

    public string CheckAdStatus(string placementId) => _channel.Status(placementId);

    public string GetValidAdCaches(string placementId) => _channel.ValidCaches(placementId);

    private async Task RefreshAsync(string placementId, BannerPosition position)
    {
        while (true)
        {
            await _network.Delay(TimeSpan.FromSeconds(RefreshSeconds));
            if (_network.IsDisposed || !_onScreen.Contains(placementId)) return;
            var (decision, error) = await _network.Source.RequestAsync(AdFormat.Banner, placementId);
            // Checked again because the banner may have been removed while the request was under
            // way.
            if (_network.IsDisposed || !_onScreen.Contains(placementId)) return;
            if (decision is not { Fill: true, Creative: { } creative })
            {
                // The source's own error comes first, then the decision's failure code, then
                // NoFill; the loop goes on and tries again after another RefreshSeconds.
                var why = error ?? new AdError(decision?.Failure ?? AdError.NoFill, "no fresh banner for " + placementId);
                _network.Safely(() => Events.RaiseAutoRefreshFailed(placementId, why));
                continue;
            }
            var info = AdCallbackInfo.For(AdFormat.Banner, placementId, decision);
            // Only clicks are wired: a refresh is announced by AutoRefreshed instead of a second
            // Impressed, and its close does not reach the channel.
            var fresh = new AdPresentation(AdFormat.Banner, info, creative, _ => { },
                p => _network.Safely(() => Events.RaiseClicked(p.PlacementId, p.Info)), _ => { }, _ => { }, (_, _) => { });
            _network.Surface?.ShowBanner(fresh, _heights.GetValueOrDefault(placementId, DefaultHeight), position);
            _network.Safely(() => Events.RaiseAutoRefreshed(placementId, info));
        }
    }
}
