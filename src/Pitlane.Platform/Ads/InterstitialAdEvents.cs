namespace Pitlane.Platform.Ads;

/// <summary>An interstitial channel's event streams (the plain one and the self-loading one).</summary>
public sealed class InterstitialAdEvents : AdSourceEvents
{
    /// <summary>An interstitial is ready for the placement.</summary>
    public event Action<string>? Loaded;

    /// <summary>An interstitial load failed.</summary>
    public event Action<string, AdError>? LoadFailed;

    /// <summary>The interstitial is on screen.</summary>
    public event Action<string>? Shown;

    /// <summary>The interstitial could not be shown (none ready, no surface, or its playback stalled).</summary>
    public event Action<string, AdError>? ShowFailed;

    /// <summary>The interstitial was clicked.</summary>
    public event Action<string, AdCallbackInfo>? Clicked;

    /// <summary>The interstitial was closed.</summary>
    public event Action<string>? Closed;

    /// <summary>The interstitial's video started.</summary>
    public event Action<AdCallbackInfo>? VideoStarted;

    /// <summary>The interstitial's video played to its end.</summary>
    public event Action<AdCallbackInfo>? VideoEnded;

    /// <summary>The interstitial's video failed.</summary>
    public event Action<AdCallbackInfo>? VideoFailed;

    /// <summary>Handlers subscribed to every stream of this format, for diagnostics.</summary>
    public override int HandlerCount => base.HandlerCount + Count(Loaded) + Count(LoadFailed) + Count(Shown) + Count(ShowFailed) + Count(Clicked) + Count(Closed) + Count(VideoStarted) + Count(VideoEnded) + Count(VideoFailed);

    internal void RaiseLoaded(string placementId) => Loaded?.Invoke(placementId);
    internal void RaiseLoadFailed(string placementId, AdError error) => LoadFailed?.Invoke(placementId, error);
    internal void RaiseShown(string placementId) => Shown?.Invoke(placementId);
    internal void RaiseShowFailed(string placementId, AdError error) => ShowFailed?.Invoke(placementId, error);
    internal void RaiseClicked(string placementId, AdCallbackInfo info) => Clicked?.Invoke(placementId, info);
    internal void RaiseClosed(string placementId) => Closed?.Invoke(placementId);
    internal void RaiseVideoStarted(AdCallbackInfo info) => VideoStarted?.Invoke(info);
    internal void RaiseVideoEnded(AdCallbackInfo info) => VideoEnded?.Invoke(info);
    internal void RaiseVideoFailed(AdCallbackInfo info) => VideoFailed?.Invoke(info);
}
