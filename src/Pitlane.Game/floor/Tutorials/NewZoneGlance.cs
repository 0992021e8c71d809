using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;

/// <summary>
/// When a purchase puts a new zone on sale, the camera glances at it for a moment, then returns to the
/// player. Stored purchases replaying at start-up show nothing.
/// </summary>
public sealed class NewZoneGlance : Behaviour
{
    internal CameraFollower? _camera;
    internal List<BuyZonePresenter> _zones = [];

    protected override void OnValidate() => Require(_camera, "_camera");

    protected override void OnEnable()
    {
        foreach (var zone in _zones) zone.Unlocked += OnUnlocked;
    }

    protected override void OnDisable()
    {
        foreach (var zone in _zones) zone.Unlocked -= OnUnlocked;
    }

    private void OnUnlocked(BuyZonePresenter zone)
    {
        if (zone.UnlockedOnLoad || zone.GetNextZone() is not { } next) return;
        _camera!.SwitchTarget(next.Transform);
    }
}
