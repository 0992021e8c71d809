/*
 * Hands the zone's timer to the ring in Start; after that the ring follows the timer's events, so
 * nothing here runs per frame.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>Shows a zone's timer on a ring.</summary>
public class StackInteractableTimeView : Behaviour
{
    internal StackInteractableZone? _stackInteractableZone;
    internal TimerView? _timerView;

    protected override void OnValidate()
    {
        Require(_stackInteractableZone, "_stackInteractableZone");
        Require(_timerView, "_timerView");
    }

    protected override void Start() => _timerView!.Init(_stackInteractableZone!.Timer);
}
