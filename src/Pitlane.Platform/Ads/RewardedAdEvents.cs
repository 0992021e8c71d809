namespace Pitlane.Platform.Ads;

/// <summary>A rewarded-video channel's event streams (the plain one and the self-loading one).</summary>
public sealed class RewardedAdEvents : AdSourceEvents
{
    /// <summary>A rewarded video is ready for the placement.</summary>
    public event Action<string>? Loaded;

    /// <summary>A rewarded video load failed.</summary>
    public event Action<string, AdError>? LoadFailed;

    /// <summary>The video started.</summary>
    public event Action<AdCallbackInfo>? VideoStarted;

    /// <summary>The video played to its end.</summary>
    public event Action<AdCallbackInfo>? VideoEnded;

    /// <summary>The video's playback failed.</summary>
    public event Action<AdError, AdCallbackInfo>? PlayFailed;

    /// <summary>The video was clicked.</summary>
    public event Action<string, AdCallbackInfo>? Clicked;

    /// <summary>The player earned the reward: the video was watched to its end. Raised once per show.</summary>
    public event Action<AdCallbackInfo>? Rewarded;

    /// <summary>The video was closed.</summary>
    public event Action<AdCallbackInfo>? Closed;

    /// <summary>A play-again video started.</summary>
    public event Action<AdCallbackInfo>? AgainPlayStarted;

    /// <summary>A play-again video ended.</summary>
    public event Action<AdCallbackInfo>? AgainPlayEnded;

    /// <summary>A play-again video was clicked.</summary>
    public event Action<AdCallbackInfo>? AgainPlayClicked;

    /// <summary>A play-again video earned its reward.</summary>
    public event Action<AdCallbackInfo>? AgainRewarded;

    /// <summary>A play-again video failed.</summary>
    public event Action<AdError, AdCallbackInfo>? AgainPlayFailed;

    /// <summary>Handlers subscribed to every stream of this format, for diagnostics.</summary>
    public override int HandlerCount => base.HandlerCount + Count(Loaded) + Count(LoadFailed) + Count(VideoStarted) + Count(VideoEnded) + Count(PlayFailed) + Count(Clicked) + Count(Rewarded) + Count(Closed) + Count(AgainPlayStarted) + Count(AgainPlayEnded) + Count(AgainPlayClicked) + Count(AgainRewarded) + Count(AgainPlayFailed);

    internal void RaiseLoaded(string placementId) => Loaded?.Invoke(placementId);
    internal void RaiseLoadFailed(string placementId, AdError error) => LoadFailed?.Invoke(placementId, error);
    internal void RaiseVideoStarted(AdCallbackInfo info) => VideoStarted?.Invoke(info);
    internal void RaiseVideoEnded(AdCallbackInfo info) => VideoEnded?.Invoke(info);
    internal void RaisePlayFailed(AdError error, AdCallbackInfo info) => PlayFailed?.Invoke(error, info);
    internal void RaiseClicked(string placementId, AdCallbackInfo info) => Clicked?.Invoke(placementId, info);
    internal void RaiseRewarded(AdCallbackInfo info) => Rewarded?.Invoke(info);
    internal void RaiseClosed(AdCallbackInfo info) => Closed?.Invoke(info);
    internal void RaiseAgainPlayStarted(AdCallbackInfo info) => AgainPlayStarted?.Invoke(info);
    internal void RaiseAgainPlayEnded(AdCallbackInfo info) => AgainPlayEnded?.Invoke(info);
    internal void RaiseAgainPlayClicked(AdCallbackInfo info) => AgainPlayClicked?.Invoke(info);
    internal void RaiseAgainRewarded(AdCallbackInfo info) => AgainRewarded?.Invoke(info);
    internal void RaiseAgainPlayFailed(AdError error, AdCallbackInfo info) => AgainPlayFailed?.Invoke(error, info);
}
