namespace Pitlane.Platform.Ads;

/// <summary>The banner's event streams.</summary>
public sealed class BannerAdEvents : AdSourceEvents
{
    /// <summary>A banner was loaded for the placement.</summary>
    public event Action<string>? Loaded;

    /// <summary>A banner load failed.</summary>
    public event Action<string, AdError>? LoadFailed;

    /// <summary>The banner was shown on screen.</summary>
    public event Action<string, AdCallbackInfo>? Impressed;

    /// <summary>The banner was clicked.</summary>
    public event Action<string, AdCallbackInfo>? Clicked;

    /// <summary>The banner on screen was replaced by a fresh one.</summary>
    public event Action<string, AdCallbackInfo>? AutoRefreshed;

    /// <summary>Replacing the banner on screen failed; the old one stays.</summary>
    public event Action<string, AdError>? AutoRefreshFailed;

    /// <summary>The banner's close button was tapped.</summary>
    public event Action<string, AdCallbackInfo>? CloseButtonTapped;

    /// <summary>The banner was taken off the screen for good.</summary>
    public event Action<string>? Closed;

    /// <summary>Handlers subscribed to every stream of this format, for diagnostics.</summary>
    public override int HandlerCount => base.HandlerCount + Count(Loaded) + Count(LoadFailed) + Count(Impressed) + Count(Clicked) + Count(AutoRefreshed) + Count(AutoRefreshFailed) + Count(CloseButtonTapped) + Count(Closed);

    internal void RaiseLoaded(string placementId) => Loaded?.Invoke(placementId);
    internal void RaiseLoadFailed(string placementId, AdError error) => LoadFailed?.Invoke(placementId, error);
    internal void RaiseImpressed(string placementId, AdCallbackInfo info) => Impressed?.Invoke(placementId, info);
    internal void RaiseClicked(string placementId, AdCallbackInfo info) => Clicked?.Invoke(placementId, info);
    internal void RaiseAutoRefreshed(string placementId, AdCallbackInfo info) => AutoRefreshed?.Invoke(placementId, info);
    internal void RaiseAutoRefreshFailed(string placementId, AdError error) => AutoRefreshFailed?.Invoke(placementId, error);
    internal void RaiseCloseButtonTapped(string placementId, AdCallbackInfo info) => CloseButtonTapped?.Invoke(placementId, info);
    internal void RaiseClosed(string placementId) => Closed?.Invoke(placementId);
}
