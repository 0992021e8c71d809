using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Sends the assistant walking to a point of the scene when entered.</summary>
public class MoveTo : State
{
    internal Transform? _target;
    internal Assistant? _assistant;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_target, "_target");
        Require(_assistant, "_assistant");
    }

    protected override void OnEnable() => _assistant!.Move(_target!.Position);
}
