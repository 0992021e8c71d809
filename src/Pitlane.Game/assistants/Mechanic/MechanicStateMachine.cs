using Assets.Source.AI;
using Pitlane.Engine;

/// <summary>
/// A polled machine on a mechanic: every frame it asks the current state whether one of its
/// transitions wants to fire and, if so, moves on. Disabled in the scene until the mechanic enables it;
/// its first frame enters <c>_firstState</c>.
/// </summary>
public class MechanicStateMachine : Behaviour
{
    internal MechanicState? _firstState;

    private MechanicState? _currentState;
    private Mechanic? _mechanic;

    public MechanicState? CurrentState => _currentState;

    protected override void Awake() => _mechanic = GetComponent<Mechanic>();

    protected override void Start()
    {
        _currentState = _firstState;
        _currentState?.Enter(_mechanic!);
    }

    protected override void Update()
    {
        if (_currentState is null) return;
        var next = _currentState.GetNextState();
        if (next is not null) Transit(next);
    }

    private void Transit(MechanicState next)
    {
        _currentState?.Exit();
        _currentState = next;
        next.Enter(_mechanic!);
    }
}
