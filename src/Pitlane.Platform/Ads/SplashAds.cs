/*
 * Runs app-open ads over an AdChannel: the constructor routes the channel's callbacks into the
 * splash events, loading passes a time-out on to the channel, and showing hands the taken
 * presentation to the network's surface.
 */
namespace Pitlane.Platform.Ads;

/// <summary>The app-open ad: loaded with a time-out, shown full-screen, closed by the player.</summary>
internal sealed class SplashAds : ISplashAds
{
    private readonly AdChannel _channel;
    private readonly HttpAdNetwork _network;

    public SplashAds(AdChannel channel, SplashAdEvents events, HttpAdNetwork network)
    {
        _channel = channel;
        _network = network;
        Events = events;
        channel.Loaded = events.RaiseLoaded;
        channel.LoadFailed = events.RaiseLoadFailed;
        channel.Closed = p => events.RaiseClosed(p.PlacementId, p.Info);
        // A failed playback is reported as a close, without its error, so a game waiting for the
        // ad to go away can continue.
        channel.Failed = (p, _) => events.RaiseClosed(p.PlacementId, p.Info);
    }

    public SplashAdEvents Events { get; }

    public bool HasSplashAdReady(string placementId) => _channel.IsReady(placementId);

    public void ShowSplashAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        if (_channel.TakeForShow(placementId) is { } presentation) _network.Surface!.Present(presentation);
    }

    public void LoadSplashAd(string placementId, IReadOnlyDictionary<string, object> extras, int timeoutMs, string defaultAdSourceConfig) =>
        _channel.Load(placementId, timeoutMs, Events.RaiseLoadTimedOut);
}
