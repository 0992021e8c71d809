/*
 * Moves each placement through a cycle. Load marks it in _loading, LoadAsync asks the source and
 * files a filled decision in _ready, TakeForShow turns that decision into an AdPresentation in
 * Showing, and Finish removes it once the surface reports a close or a failure. The delegate
 * fields carry the outcomes to the channel's owner, while bidding and loading events go out
 * through _sources. Registered placements re-enter the cycle by themselves, from Finish after a
 * show and from RetryAsync after a failed load. Callbacks run through the network's Safely, so a
 * throwing handler does not interrupt the bookkeeping.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;

namespace Pitlane.Platform.Ads;

/// <summary>
/// The placements of one format on one channel: which are loading, which hold a loaded ad, and the ad
/// on screen. Loads ask the decision source, wait the decision's load delay and report through the
/// format's callbacks; a self-loading channel loads its registered placements again after every show
/// and, with a growing pause, after a failed load. Main thread only.
/// </summary>
internal sealed class AdChannel
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(60);

    private readonly HttpAdNetwork _network;
    private readonly AdSourceEvents _sources;
    /// <summary>
    /// Filled decisions not yet shown; an entry here makes Load return early, so a placement holds
    /// at most one.
    /// </summary>
    private readonly Dictionary<string, AdDecision> _ready = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);
    private readonly HashSet<string> _registered = new(StringComparer.Ordinal);
    /// <summary>
    /// The pause before the next retry, already doubled; a missing entry means FirstRetry, and a
    /// fill removes the entry.
    /// </summary>
    private readonly Dictionary<string, TimeSpan> _retry = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _scenarios = new(StringComparer.Ordinal);

    public AdChannel(HttpAdNetwork network, AdFormat format, AdSourceEvents sources)
    {
        _network = network;
        Format = format;
        _sources = sources;
    }

    public AdFormat Format { get; }

    public Action<string>? Loaded;
    public Action<string, AdError>? LoadFailed;
    public Action<string, AdError>? ShowFailed;
    public Action<AdPresentation>? Started;
    public Action<AdPresentation>? Clicked;
    public Action<AdPresentation>? Completed;
    public Action<AdPresentation>? Closed;
    public Action<AdPresentation, AdError>? Failed;

    /// <summary>The ad of each placement now on screen.</summary>
    public Dictionary<string, AdPresentation> Showing { get; } = new(StringComparer.Ordinal);

    public bool IsReady(string placementId) => _ready.ContainsKey(placementId);

    public void SetScenario(string placementId, string scenario) => _scenarios[placementId] = scenario;

    public void Register(string placementId)
    {
        if (_registered.Add(placementId)) Load(placementId);
    }

    /// <summary>
    /// Stops later reloads and retries only: a running load still finishes, and a loaded ad stays
    /// ready to show.
    /// </summary>
    public void Unregister(string placementId) => _registered.Remove(placementId);

    /// <summary>
    /// Returns early if the placement is loading or loaded; such a call raises no callback and does
    /// not arm timedOut.
    /// </summary>
    public void Load(string placementId, int timeoutMs = 0, Action<string>? timedOut = null)
    {
        ArgumentNullException.ThrowIfNull(placementId);
        if (_loading.Contains(placementId) || _ready.ContainsKey(placementId)) return;
        // Marked before LoadAsync starts, because that method runs synchronously up to its first
        // unfinished await and a bidding handler could call Load again.
        _loading.Add(placementId);
        _ = LoadAsync(placementId);
        if (timeoutMs > 0 && timedOut is not null) _ = TimeOutAsync(placementId, timeoutMs, timedOut);
    }

    /// <summary>Takes the loaded ad of the placement off the shelf for a show, or reports why it cannot be shown.</summary>
    public AdPresentation? TakeForShow(string placementId, bool needsSurface = true)
    {
        if (!_network.IsInitialised)
        {
            _network.Safely(() => ShowFailed?.Invoke(placementId, new AdError(AdError.NotInitialised, "the ad network is not initialised")));
            return null;
        }
        if (!_ready.TryGetValue(placementId, out var decision))
        {
            _network.Safely(() => ShowFailed?.Invoke(placementId, new AdError(AdError.NotReady, "no ad is loaded for " + placementId)));
            return null;
        }
        if (needsSurface && _network.Surface is null)
        {
            _network.Safely(() => ShowFailed?.Invoke(placementId, new AdError(AdError.NoSurface, "the game has no ad surface")));
            return null;
        }
        // Removed only after the checks above pass, so a refused show keeps its ad. The removal
        // limits a decision to one show and lets Load fetch the next while this one is on screen.
        _ready.Remove(placementId);
        var info = AdCallbackInfo.For(Format, placementId, decision, _scenarios.GetValueOrDefault(placementId));
        var presentation = new AdPresentation(Format, info, decision.Creative!,
            p => _network.Safely(() => Started?.Invoke(p)),
            p => _network.Safely(() => Clicked?.Invoke(p)),
            p => _network.Safely(() => Completed?.Invoke(p)),
            p => Finish(p, null),
            (p, e) => Finish(p, e));
        Showing[placementId] = presentation;
        return presentation;
    }

    /// <summary>
    /// The ad info is parsed back into a node so that it nests as an object; the plain string would
    /// appear as escaped text.
    /// </summary>
    public string Status(string placementId)
    {
        var ready = _ready.TryGetValue(placementId, out var decision);
        return new JsonObject
        {
            ["isLoading"] = _loading.Contains(placementId),
            ["isReady"] = ready,
            ["adInfo"] = ready ? JsonNode.Parse(AdCallbackInfo.For(Format, placementId, decision).ToJson()) : null,
        }.ToJsonString();
    }

    public string ValidCaches(string placementId) =>
        _ready.TryGetValue(placementId, out var decision) ? "[" + AdCallbackInfo.For(Format, placementId, decision).ToJson() + "]" : "[]";

    private void Finish(AdPresentation presentation, AdError? error)
    {
        // A later show may have replaced this entry, so it is removed only if it still holds this
        // very presentation.
        if (Showing.TryGetValue(presentation.PlacementId, out var current) && current == presentation)
            Showing.Remove(presentation.PlacementId);
        if (error is null) _network.Safely(() => Closed?.Invoke(presentation));
        else _network.Safely(() => Failed?.Invoke(presentation, error));
        // Reached after a failed playback as well as a normal close; it has no effect if the
        // callback above already started a load.
        if (_registered.Contains(presentation.PlacementId)) Load(presentation.PlacementId);
    }

    private async Task LoadAsync(string placementId)
    {
        var request = AdCallbackInfo.For(Format, placementId);
        AdDecision? decision;
        AdError? error;
        try
        {
            _network.Safely(() => _sources.RaiseAdSourceBiddingStarted(request));
            (decision, error) = await _network.Source.RequestAsync(Format, placementId);
        }
        catch (Exception ex)
        {
            (decision, error) = (null, new AdError(AdError.Network, ex.Message));
        }
        if (_network.IsDisposed) return;
        // The decision's delay also holds back failures, and disposal is checked again because it
        // may happen during the wait.
        if (decision is { LoadDelayMs: > 0 }) await _network.Delay(TimeSpan.FromMilliseconds(decision.LoadDelayMs));
        if (_network.IsDisposed) return;
        // Cleared before the callbacks, so that a LoadFailed handler can call Load again at once.
        _loading.Remove(placementId);

        if (decision is { Fill: true })
        {
            var info = AdCallbackInfo.For(Format, placementId, decision);
            // Stored before Loaded is raised, because a handler may show the ad immediately, as
            // BannerAds does for a waiting show.
            _ready[placementId] = decision;
            _retry.Remove(placementId);
            _network.Safely(() => _sources.RaiseAdSourceBiddingFilled(info));
            _network.Safely(() => _sources.RaiseAdSourceLoadingStarted(info));
            _network.Safely(() => _sources.RaiseAdSourceLoadFilled(info));
            _network.Safely(() => Loaded?.Invoke(placementId));
            return;
        }
        // An error from the source or from the catch is kept; otherwise the decision's failure
        // picks the code, and a null decision becomes LoadFailed.
        error ??= decision?.Failure == AdError.NoFill
            ? new AdError(AdError.NoFill, "no ad to fill " + placementId)
            : new AdError(AdError.LoadFailed, "the ad source failed to load " + placementId);
        if (error.Code == AdError.NoFill) _network.Safely(() => _sources.RaiseAdSourceBiddingFailed(error, request));
        else _network.Safely(() => _sources.RaiseAdSourceLoadFailed(error, request));
        _network.Safely(() => LoadFailed?.Invoke(placementId, error));
        if (_registered.Contains(placementId)) _ = RetryAsync(placementId);
    }

    private async Task RetryAsync(string placementId)
    {
        // Repeated failures wait 5, 10, 20, 40 and then 60 seconds: after the 40 second wait is
        // read, the smaller of 60 and 80 is stored.
        var wait = _retry.GetValueOrDefault(placementId, FirstRetry);
        _retry[placementId] = TimeSpan.FromTicks(Math.Min(LastRetry.Ticks, wait.Ticks * 2));
        await _network.Delay(wait);
        if (!_network.IsDisposed && _registered.Contains(placementId)) Load(placementId);
    }

    /// <summary>
    /// Reports without cancelling: the load goes on, so Loaded or LoadFailed can still arrive after
    /// timedOut.
    /// </summary>
    private async Task TimeOutAsync(string placementId, int timeoutMs, Action<string> timedOut)
    {
        await _network.Delay(TimeSpan.FromMilliseconds(timeoutMs));
        if (!_network.IsDisposed && _loading.Contains(placementId)) _network.Safely(() => timedOut(placementId));
    }

    internal static void LogIgnored(Exception ex) => Log.Exception(ex, "ad callback");
}
