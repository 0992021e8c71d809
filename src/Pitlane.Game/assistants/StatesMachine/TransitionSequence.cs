using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// The outgoing transitions of one state, in priority order. Enabled with its state: transitions are
/// enabled one by one and the first that asks for an immediate transit decides (the later ones stay
/// off); otherwise it listens to all of them and passes on the first that applies later.
/// </summary>
public class TransitionSequence : Behaviour
{
    internal Transition[] _transitions = [];

    private bool _listening;
    private readonly Action<Transition> _onApplyied;

    public TransitionSequence() => _onApplyied = OnApplyied;

    /// <summary>The state to go to.</summary>
    public event Action<State?>? StateChanged;

    protected override void OnEnable()
    {
        foreach (var transition in _transitions)
        {
            transition.Enabled = true;
            if (!transition.NeedTransit) continue;
            // The transit runs at once and disables this sequence again before the call returns.
            StateChanged?.Invoke(transition.TargetState);
            return;
        }
        _listening = true;
        foreach (var transition in _transitions) transition.Applyied += _onApplyied;
    }

    protected override void OnDisable()
    {
        foreach (var transition in _transitions) transition.Enabled = false;
        if (!_listening) return;
        _listening = false;
        foreach (var transition in _transitions) transition.Applyied -= _onApplyied;
    }

    private void OnApplyied(Transition transition) => StateChanged?.Invoke(transition.TargetState);
}
