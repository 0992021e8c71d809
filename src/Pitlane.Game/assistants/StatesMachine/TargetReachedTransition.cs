using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// Fires when its own node (on the assistant) comes within <c>_distance</c> of the target: at once if
/// it already is, else on the first frame it gets there.
/// </summary>
public class TargetReachedTransition : Transition
{
    internal Transform? _target;
    internal float _distance = 1f;

    private float _magnitude;

    protected override void OnValidate() => Require(_target, "_target");

    protected override void Awake() => _magnitude = _distance * _distance;

    protected override void OnEnabled() => NeedTransit = Reached();

    // Checked only while enabled (behaviours get no Update otherwise), and only until it has fired once.
    protected override void Update()
    {
        if (NeedTransit || !Reached()) return;
        Transit();
    }

    private bool Reached() => Vector3.DistanceSquared(_target!.Position, Transform.Position) <= _magnitude;
}
