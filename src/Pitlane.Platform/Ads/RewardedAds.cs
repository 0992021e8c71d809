namespace Pitlane.Platform.Ads;

/// <summary>The plain rewarded-video channel. The reward is raised when the video has played to its end, once per show.</summary>
internal sealed class RewardedAds : IRewardedAds
{
    private readonly HttpAdNetwork _network;
    private readonly AdChannel _channel;
    private readonly Dictionary<string, IReadOnlyDictionary<string, object>> _customData = new(StringComparer.Ordinal);

    public RewardedAds(HttpAdNetwork network, AdChannel channel, RewardedAdEvents events)
    {
        _network = network;
        _channel = channel;
        Events = events;
        Wire(channel, events);
    }

    public RewardedAdEvents Events { get; }

    internal static void Wire(AdChannel channel, RewardedAdEvents events)
    {
        channel.Loaded = events.RaiseLoaded;
        channel.LoadFailed = events.RaiseLoadFailed;
        // A video that cannot be shown ends there too: its caller hears the close and stops waiting for a reward.
        channel.ShowFailed = (placement, e) =>
        {
            var info = AdCallbackInfo.For(AdFormat.Rewarded, placement);
            events.RaisePlayFailed(e, info);
            events.RaiseClosed(info);
        };
        channel.Started = p => events.RaiseVideoStarted(p.Info);
        channel.Clicked = p => events.RaiseClicked(p.PlacementId, p.Info);
        channel.Completed = p =>
        {
            events.RaiseVideoEnded(p.Info);
            events.RaiseRewarded(p.Info);
        };
        channel.Closed = p => events.RaiseClosed(p.Info);
        // A failed playback also takes the video off the screen.
        channel.Failed = (p, e) =>
        {
            events.RaisePlayFailed(e, p.Info);
            events.RaiseClosed(p.Info);
        };
    }

    public void SetCustomData(string placementId, IReadOnlyDictionary<string, object> customData) => _customData[placementId] = customData;

    public void LoadVideoAd(string placementId, IReadOnlyDictionary<string, object> extras) => _channel.Load(placementId);

    public void EntryScenario(string placementId, string scenario) => _channel.SetScenario(placementId, scenario);

    public bool HasAdReady(string placementId) => _channel.IsReady(placementId);

    public void ShowAd(string placementId, IReadOnlyDictionary<string, object> extras)
    {
        if (_channel.TakeForShow(placementId) is { } presentation) _network.Surface!.Present(presentation);
    }

    public string CheckAdStatus(string placementId) => _channel.Status(placementId);

    public string GetValidAdCaches(string placementId) => _channel.ValidCaches(placementId);
}
