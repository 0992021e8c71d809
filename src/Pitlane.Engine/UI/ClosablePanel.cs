namespace Pitlane.Engine.UI;

/// <summary>
/// A panel the player can always close: its close control, or Escape while it shows. Sits on the
/// panel's own object; closing switches that object off. Escape closes one panel per press, the one
/// shown last, so panels opened over each other close in the reverse order. Another overlay reading
/// Escape in the frame a panel closed leaves it to the panel (<see cref="ShowingThisFrame"/>), so one
/// press closes one thing.
/// </summary>
public sealed class ClosablePanel : Behaviour
{
    private static long _lastShown;

    private Button? _closeButton;
    private int _closedFrame = -1;
    private long _shownAt;

    /// <summary>The panel's close control (an "X" in its corner).</summary>
    public Button? CloseButton
    {
        get => _closeButton;
        set
        {
            if (_closeButton is not null) _closeButton.Clicked -= Close;
            _closeButton = value;
            if (_closeButton is not null) _closeButton.Clicked += Close;
        }
    }

    /// <summary>Raised when the player closed the panel (not when its owner hides it).</summary>
    public event Action? Closed;

    /// <summary>Shows, or was closed during this frame.</summary>
    public bool ShowingThisFrame => GameObject.ActiveInHierarchy || ClosedThisFrame;

    private bool ClosedThisFrame => _closedFrame == GameObject.Runtime.Time.FrameCount;

    /// <summary>True when any closable panel of the runtime shows or closed this frame: its Escape was taken.</summary>
    public static bool AnyShowingThisFrame(Runtime runtime)
    {
        foreach (var panel in runtime.FindObjectsOfType<ClosablePanel>(includeInactive: true))
            if (panel.ShowingThisFrame) return true;
        return false;
    }

    public void Close()
    {
        if (!GameObject.ActiveSelf) return;
        _closedFrame = GameObject.Runtime.Time.FrameCount;
        GameObject.SetActive(false);
        Closed?.Invoke();
    }

    protected override void OnEnable() => _shownAt = Interlocked.Increment(ref _lastShown);

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) && TakesThisEscape()) Close();
    }

    // The press belongs to the panel shown last, unless a panel already closed on it.
    private bool TakesThisEscape()
    {
        foreach (var panel in GameObject.Runtime.FindObjectsOfType<ClosablePanel>(includeInactive: true))
        {
            if (panel.ClosedThisFrame) return false;
            if (panel != this && panel.GameObject.ActiveInHierarchy && panel._shownAt > _shownAt) return false;
        }
        return true;
    }
}
