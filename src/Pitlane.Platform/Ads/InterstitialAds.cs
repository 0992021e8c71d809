/*
 * Connects an AdChannel, which does the loading and tracks readiness, to the interstitial event
 * streams and to the network's surface. The constructor wires the channel's callbacks first, so
 * results of later loads reach subscribers. A show takes a presentation from the channel and hands
 * it to the surface, whose reports come back through those callbacks as events.
 */
namespace Pitlane.Platform.Ads;

/// <summary>The plain interstitial channel: loads on request, shows what is loaded.</summary>
internal sealed class InterstitialAds : IInterstitialAds
{
    private readonly HttpAdNetwork _network;
    private readonly AdChannel _channel;

    public InterstitialAds(HttpAdNetwork network, AdChannel channel, InterstitialAdEvents events)
    {
        _network = network;
        _channel = channel;
        Events = events;
        Wire(channel, events);
    }

    public InterstitialAdEvents Events { get; }

    /// <summary>The interstitial streams, shared with the self-loading channel.</summary>
    internal static void Wire(AdChannel channel, InterstitialAdEvents events)
    {
        // Plain assignment, not +=: wiring a channel again replaces its handlers, so an event is
        // not raised twice.
        channel.Loaded = events.RaiseLoaded;
        channel.LoadFailed = events.RaiseLoadFailed;
        channel.ShowFailed = events.RaiseShowFailed;
        // One start feeds two streams, with Shown raised before VideoStarted.
        channel.Started = p =>
        {
            events.RaiseShown(p.PlacementId);
            events.RaiseVideoStarted(p.Info);
        };
        channel.Clicked = p => events.RaiseClicked(p.PlacementId, p.Info);
        channel.Completed = p => events.RaiseVideoEnded(p.Info);
        channel.Closed = p => events.RaiseClosed(p.PlacementId);
        // Raises no Closed, so code waiting for the interstitial to end must listen to ShowFailed
        // too.
        channel.Failed = (p, e) =>
        {
            events.RaiseVideoFailed(p.Info);
            events.RaiseShowFailed(p.PlacementId, e);
        };
    }

    public void LoadInterstitialAd(string placementId, IReadOnlyDictionary<string, object> extras) => _channel.Load(placementId);

    public bool HasInterstitialAdReady(string placementId) => _channel.IsReady(placementId);

    public void ShowInterstitialAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        // The ! relies on TakeForShow giving a presentation only while a surface is set.
        if (_channel.TakeForShow(placementId) is { } presentation) _network.Surface!.Present(presentation);
    }

    public string CheckAdStatus(string placementId) => _channel.Status(placementId);

    public string GetValidAdCaches(string placementId) => _channel.ValidCaches(placementId);
}
