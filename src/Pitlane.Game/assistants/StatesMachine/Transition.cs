using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// One condition of a state. Enabled only while its state is current. When enabled it may set
/// <see cref="NeedTransit"/> (go on at once) or raise <see cref="Applyied"/> later; every kind listens
/// only while enabled and starts each activation with the flag cleared.
/// </summary>
public abstract class Transition : Behaviour
{
    internal State? _targetState;

    public State? TargetState => _targetState;

    public bool NeedTransit { get; protected set; }

    /// <summary>Asks the sequence for a transit to this transition's target.</summary>
    public event Action<Transition>? Applyied;

    // Made once: the kinds subscribe Transit on every activation, and a method group makes a new delegate each time.
    private readonly Action _transit;

    protected Transition() => _transit = Transit;

    /// <summary><see cref="Transit"/> as one delegate, for subscribing and unsubscribing.</summary>
    protected Action TransitHandler => _transit;

    protected override void OnEnable()
    {
        NeedTransit = false;
        OnEnabled();
    }

    protected override void OnDisable()
    {
        OnDisabled();
        NeedTransit = false;
    }

    /// <summary>The enable reaction: set <see cref="NeedTransit"/> or start listening.</summary>
    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected void Transit() => Applyied?.Invoke(this);

    protected void SetTargetState(State? state) => _targetState = state;
}
