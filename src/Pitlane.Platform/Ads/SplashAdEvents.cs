namespace Pitlane.Platform.Ads;

/// <summary>The app-open (splash) ad's event streams.</summary>
public sealed class SplashAdEvents
{
    /// <summary>An app-open ad is ready.</summary>
    public event Action<string>? Loaded;

    /// <summary>The load did not finish within its time-out (it may still finish later).</summary>
    public event Action<string>? LoadTimedOut;

    /// <summary>The load failed.</summary>
    public event Action<string, AdError>? LoadFailed;

    /// <summary>The app-open ad was closed.</summary>
    public event Action<string, AdCallbackInfo>? Closed;

    /// <summary>Handlers subscribed to every stream of this format, for diagnostics.</summary>
    public int HandlerCount => Count(Loaded) + Count(LoadTimedOut) + Count(LoadFailed) + Count(Closed);

    internal void RaiseLoaded(string placementId) => Loaded?.Invoke(placementId);
    internal void RaiseLoadTimedOut(string placementId) => LoadTimedOut?.Invoke(placementId);
    internal void RaiseLoadFailed(string placementId, AdError error) => LoadFailed?.Invoke(placementId, error);
    internal void RaiseClosed(string placementId, AdCallbackInfo info) => Closed?.Invoke(placementId, info);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
