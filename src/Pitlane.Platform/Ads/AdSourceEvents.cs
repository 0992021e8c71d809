namespace Pitlane.Platform.Ads;

/// <summary>The ad-source streams every format reports: loading and bidding of the source behind a placement.</summary>
public class AdSourceEvents
{
    /// <summary>The ad source started loading.</summary>
    public event Action<AdCallbackInfo>? AdSourceLoadingStarted;

    /// <summary>The ad source filled its load.</summary>
    public event Action<AdCallbackInfo>? AdSourceLoadFilled;

    /// <summary>The ad source's load failed.</summary>
    public event Action<AdError, AdCallbackInfo>? AdSourceLoadFailed;

    /// <summary>The ad source started bidding.</summary>
    public event Action<AdCallbackInfo>? AdSourceBiddingStarted;

    /// <summary>The ad source won the bid with a fill.</summary>
    public event Action<AdCallbackInfo>? AdSourceBiddingFilled;

    /// <summary>The ad source's bid failed (no fill).</summary>
    public event Action<AdError, AdCallbackInfo>? AdSourceBiddingFailed;

    /// <summary>Handlers subscribed to every stream of this format, for diagnostics.</summary>
    public virtual int HandlerCount => Count(AdSourceLoadingStarted) + Count(AdSourceLoadFilled) + Count(AdSourceLoadFailed) + Count(AdSourceBiddingStarted) + Count(AdSourceBiddingFilled) + Count(AdSourceBiddingFailed);

    internal void RaiseAdSourceLoadingStarted(AdCallbackInfo info) => AdSourceLoadingStarted?.Invoke(info);
    internal void RaiseAdSourceLoadFilled(AdCallbackInfo info) => AdSourceLoadFilled?.Invoke(info);
    internal void RaiseAdSourceLoadFailed(AdError error, AdCallbackInfo info) => AdSourceLoadFailed?.Invoke(error, info);
    internal void RaiseAdSourceBiddingStarted(AdCallbackInfo info) => AdSourceBiddingStarted?.Invoke(info);
    internal void RaiseAdSourceBiddingFilled(AdCallbackInfo info) => AdSourceBiddingFilled?.Invoke(info);
    internal void RaiseAdSourceBiddingFailed(AdError error, AdCallbackInfo info) => AdSourceBiddingFailed?.Invoke(error, info);

    protected static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;
}
