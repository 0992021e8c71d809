using Assets.Source.AI;
using Pitlane.Engine;

/// <summary>
/// A state of the mechanic's machine: enabled only while current. Entering enables the state (its
/// entry reaction) and then its transitions, in priority order; the first transition with a flag set
/// names the next state.
/// </summary>
public abstract class MechanicState : Behaviour
{
    internal List<MechanicTransition> _transitions = new();

    protected Mechanic Mechanic { get; private set; } = null!;

    protected int Capacity => Mechanic.Capacity;
    protected int Count => Mechanic.Count;

    public IReadOnlyList<MechanicTransition> Transitions => _transitions;

    public void Enter(Mechanic mechanic)
    {
        if (Enabled) return;
        Mechanic = mechanic;
        Enabled = true;
        foreach (var transition in _transitions)
        {
            // Given the mechanic first: a transition's enable reaction may read it.
            transition.Init(mechanic);
            transition.Enabled = true;
        }
    }

    public void Exit()
    {
        if (!Enabled) return;
        foreach (var transition in _transitions) transition.Enabled = false;
        Enabled = false;
    }

    public MechanicState? GetNextState()
    {
        foreach (var transition in _transitions)
        {
            if (transition.NeedTransit) return transition.TargetState;
            if (transition.NeedAlternativeTransit) return transition.TargetAlternativeState;
        }
        return null;
    }

    // Debug aid: W logs the bag while a state is current.
    protected override void Update()
    {
        if (Input.GetKeyDown(Key.W)) Log.Info($"Count - {Count}, Capacity - {Capacity}");
    }
}
