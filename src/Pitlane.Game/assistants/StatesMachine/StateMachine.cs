using System.Collections;
using Pitlane.Engine;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// An event-driven machine assembled from states and transitions in the scene. Idle for its first
/// second, then it enters <c>_firstState</c> and follows whatever its sequences announce. Transits run
/// synchronously inside the event that caused them. Disabling it stops the following; the current
/// state stays as it is.
/// </summary>
public class StateMachine : Behaviour
{
    private const float StartUpDelay = 1f;

    internal State? _firstState;
    internal TransitionSequence[] _transitionSequences = [];

    private State? _currentState;
    private bool _listening;
    private bool _started;
    private readonly Action<State?> _transit;

    public StateMachine() => _transit = Transit;

    public State? Current => _currentState;

    protected override void Start() => StartCoroutine(StartUpLater());

    protected override void OnEnable()
    {
        // A machine switched off and on again after its start-up follows its sequences again.
        if (_started) Listen();
    }

    protected override void OnDisable() => StopListening();

    private IEnumerator StartUpLater()
    {
        yield return new WaitForSeconds(StartUpDelay);
        _started = true;
        Listen();
        Transit(_firstState);
    }

    private void Transit(State? next)
    {
        _currentState?.Exit();
        _currentState = next;
        next?.Enter();
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        foreach (var sequence in _transitionSequences) sequence.StateChanged += _transit;
    }

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        foreach (var sequence in _transitionSequences) sequence.StateChanged -= _transit;
    }
}
