/*
 * Passes calls for rewarded placements on to one AdChannel, which keeps their state and reloads
 * the registered ones. ShowAutoAd takes the loaded ad out of the channel and presents it on the
 * network's surface; the presentation's reports come back through the channel.
 */
namespace Pitlane.Platform.Ads;

/// <summary>The self-loading rewarded channel: a registered placement is loaded at once and again after every show.</summary>
internal sealed class AutoRewardedAds : IAutoRewardedAds
{
    private readonly HttpAdNetwork _network;
    private readonly AdChannel _channel;
    private readonly Dictionary<string, IReadOnlyDictionary<string, object>> _extras = new(StringComparer.Ordinal);

    public AutoRewardedAds(HttpAdNetwork network, AdChannel channel, RewardedAdEvents events)
    {
        _network = network;
        _channel = channel;
        Events = events;
        RewardedAds.Wire(channel, events);
    }

    public RewardedAdEvents Events { get; }

    public void AddAutoLoadAdPlacementID(params string[] placementIds)
    {
        foreach (var id in placementIds) _channel.Register(id);
    }

    public void RemoveAutoLoadAdPlacementID(params string[] placementIds)
    {
        // Leaves an ad that is already loaded in place, so it can still be shown once.
        foreach (var id in placementIds) _channel.Unregister(id);
    }

    public void SetAutoLocalExtra(string placementId, IReadOnlyDictionary<string, object> extras) => _extras[placementId] = extras;

    /// <summary>
    /// Call this before the show: the channel copies the scenario into the ad's info when it is
    /// taken, and reuses it for later shows.
    /// </summary>
    public void EntryAutoAdScenarioWithPlacementID(string placementId, string scenario) => _channel.SetScenario(placementId, scenario);

    public bool AutoLoadRewardedVideoReadyForPlacementID(string placementId) => _channel.IsReady(placementId);

    public string CheckAutoAdStatus(string placementId) => _channel.Status(placementId);

    public void ShowAutoAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        // The surface was checked inside TakeForShow, hence no null test here.
        if (_channel.TakeForShow(placementId) is { } presentation) _network.Surface!.Present(presentation);
    }
}
