using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// A state: enabled only while it is current. Enabling it runs its entry action (the kind's
/// <c>OnEnable</c>), then its sequence of outgoing transitions is enabled, which may move on at once.
/// </summary>
public abstract class State : Behaviour
{
    internal TransitionSequence? _sequence;

    protected override void OnValidate() => Require(_sequence, "_sequence");

    public void Enter()
    {
        if (Enabled) return;
        Enabled = true;
        if (_sequence is not null) _sequence.Enabled = true;
    }

    public void Exit()
    {
        if (!Enabled) return;
        if (_sequence is not null) _sequence.Enabled = false;
        Enabled = false;
    }
}
