namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// Decides when the game stands still because its window is in the background. A window that has
/// never had the focus (a display with no window manager, like Xvfb) is not paused: only losing a
/// focus it had counts, so tests and benchmarks under a bare display keep running.
/// </summary>
public sealed class FocusPause
{
    private bool _seenFocus;

    /// <summary>True while the game should not advance.</summary>
    public bool Paused { get; private set; }

    /// <summary>Feeds this frame's focus; returns whether the focus changed as the game sees it.</summary>
    public bool Update(bool focused, bool pauseWhenUnfocused)
    {
        if (focused) _seenFocus = true;
        var paused = pauseWhenUnfocused && _seenFocus && !focused;
        var changed = paused != Paused;
        Paused = paused;
        return changed;
    }
}
