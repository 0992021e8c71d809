using System.Numerics;
using Assets.Source.AI;
using Pitlane.Engine;

/// <summary>
/// A transition of the mechanic's machine: enabled only while its state is current, it sets
/// <see cref="NeedTransit"/> (go to <c>_targetState</c>) or <see cref="NeedAlternativeTransit"/> (go to
/// <c>_targetAlternativeState</c>, the way back when the job can no longer be done). Both flags are
/// cleared each time it is enabled, so a signal of an earlier cycle never fires again.
/// </summary>
public abstract class MechanicTransition : Behaviour
{
    internal MechanicState? _targetState;
    internal MechanicState? _targetAlternativeState;

    public Mechanic Mechanic { get; private set; } = null!;
    public MechanicState? TargetState => _targetState;
    public MechanicState? TargetAlternativeState => _targetAlternativeState;
    public bool NeedTransit { get; protected set; }
    public bool NeedAlternativeTransit { get; protected set; }

    public void Init(Mechanic mechanic) => Mechanic = mechanic;

    protected override void OnEnable()
    {
        NeedTransit = false;
        NeedAlternativeTransit = false;
        OnEnabled();
    }

    protected override void OnDisable() => OnDisabled();

    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }

    /// <summary>
    /// The mechanic has got to a point: strictly closer than the range, or standing at the end of its
    /// path (as near as the walkable floor lets it come, or nowhere to walk), so an authored range never strands it.
    /// </summary>
    protected bool Reached(Vector3 target, float range)
    {
        if (Vector3.Distance(Transform.Position, target) < range) return true;
        var agent = Mechanic.Agent;
        return !agent.HasPath || (agent.RemainingDistance <= 0.05f && agent.Velocity.LengthSquared() < 1e-4f);
    }
}
