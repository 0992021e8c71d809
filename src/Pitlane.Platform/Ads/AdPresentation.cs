namespace Pitlane.Platform.Ads;

/// <summary>
/// One ad on the game's surface. The surface reports its playback here: started, clicked, played to the
/// end, then closed, or failed (a stalled playback, say). The network turns the reports into callbacks
/// and counts each once: a second end or a report after the close changes nothing.
/// </summary>
public sealed class AdPresentation
{
    private readonly Action<AdPresentation> _started;
    private readonly Action<AdPresentation> _clicked;
    private readonly Action<AdPresentation> _completed;
    private readonly Action<AdPresentation> _closed;
    private readonly Action<AdPresentation, AdError> _failed;

    internal AdPresentation(AdFormat format, AdCallbackInfo info, AdCreative creative,
        Action<AdPresentation> started, Action<AdPresentation> clicked, Action<AdPresentation> completed,
        Action<AdPresentation> closed, Action<AdPresentation, AdError> failed)
    {
        Format = format;
        Info = info;
        Creative = creative;
        _started = started;
        _clicked = clicked;
        _completed = completed;
        _closed = closed;
        _failed = failed;
    }

    public AdFormat Format { get; }
    public AdCallbackInfo Info { get; }
    public AdCreative Creative { get; }
    public string PlacementId => Info.PlacementId;

    public bool HasStarted { get; private set; }
    public bool HasCompleted { get; private set; }

    /// <summary>Closed or failed: nothing more is reported.</summary>
    public bool IsOver { get; private set; }

    public void Started()
    {
        if (IsOver || HasStarted) return;
        HasStarted = true;
        _started(this);
    }

    public void Clicked()
    {
        if (!IsOver) _clicked(this);
    }

    /// <summary>The ad played to its end (a rewarded video earns its reward here).</summary>
    public void Completed()
    {
        if (IsOver || !HasStarted || HasCompleted) return;
        HasCompleted = true;
        _completed(this);
    }

    public void Closed()
    {
        if (IsOver) return;
        IsOver = true;
        _closed(this);
    }

    public void Failed(AdError error)
    {
        if (IsOver) return;
        IsOver = true;
        _failed(this, error);
    }
}
