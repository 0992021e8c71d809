using Pitlane.Engine;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Escape closes the menu panel opened last, as its X would: one panel per press, the newest first.
/// A panel that must be answered (the name prompt) goes without it.
/// </summary>
public sealed class CloseOnEscape : Behaviour
{
    private static readonly List<CloseOnEscape> Open = new();
    private static int _closedOnFrame = -1;

    protected override void OnEnable()
    {
        Open.Remove(this);
        Open.Add(this);
    }

    protected override void OnDisable() => Open.Remove(this);

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || _closedOnFrame == Time.FrameCount) return;
        var newest = Open.LastOrDefault(p => p.IsAlive() && p.GameObject.Runtime == GameObject.Runtime);
        if (newest != this) return;
        _closedOnFrame = Time.FrameCount;
        GameObject.SetActive(false);
    }
}
