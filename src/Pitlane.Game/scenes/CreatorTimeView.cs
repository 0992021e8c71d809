using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>Shows an item creator's timer on a ring (the zones have their own time view).</summary>
public class CreatorTimeView : Behaviour
{
    internal ItemCreator? _creator;
    internal TimerView? _timerView;

    protected override void OnValidate()
    {
        Require(_creator, "_creator");
        Require(_timerView, "_timerView");
    }

    protected override void Start() => _timerView!.Init(_creator!.ITimer);
}
