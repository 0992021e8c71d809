/*
 * Passes calls for interstitial placements on to one AdChannel, which holds the loading, ready and
 * registered state and does the reloading. Showing takes a loaded ad from the channel and hands it
 * to the network's surface, whose reports then drive the channel's next load.
 */
namespace Pitlane.Platform.Ads;

/// <summary>The self-loading interstitial channel: a registered placement is loaded at once and again after every show.</summary>
internal sealed class AutoInterstitialAds : IAutoInterstitialAds
{
    private readonly HttpAdNetwork _network;
    private readonly AdChannel _channel;
    private readonly Dictionary<string, IReadOnlyDictionary<string, object>> _extras = new(StringComparer.Ordinal);

    public AutoInterstitialAds(HttpAdNetwork network, AdChannel channel, InterstitialAdEvents events)
    {
        _network = network;
        _channel = channel;
        Events = events;
        InterstitialAds.Wire(channel, events);
    }

    public InterstitialAdEvents Events { get; }

    public void AddAutoLoadAdPlacementID(params string[] placementIds)
    {
        // Register ignores an id it already knows, so adding one twice starts no second load.
        foreach (var id in placementIds) _channel.Register(id);
    }

    public void RemoveAutoLoadAdPlacementID(params string[] placementIds)
    {
        foreach (var id in placementIds) _channel.Unregister(id);
    }

    public void SetAutoLocalExtra(string placementId, IReadOnlyDictionary<string, object> extras) => _extras[placementId] = extras;

    public bool AutoLoadInterstitialAdReadyForPlacementID(string placementId) => _channel.IsReady(placementId);

    public string CheckAutoAdStatus(string placementId) => _channel.Status(placementId);

    public void ShowAutoAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        // TakeForShow yields null after reporting ShowFailed, and yields a presentation only when
        // Surface is set.
        if (_channel.TakeForShow(placementId) is { } presentation) _network.Surface!.Present(presentation);
    }
}
