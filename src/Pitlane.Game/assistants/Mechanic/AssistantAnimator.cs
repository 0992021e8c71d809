/*
 * Feeds the animator two ways: each frame Update polls the agent's speed, while the bag view's
 * Fill and Empty events, heard only between OnEnable and OnDisable, set the carrying triggers.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>Drives an assistant's animation controller: walking speed from its agent, the carrying pose from its bag view.</summary>
public class AssistantAnimator : Behaviour
{
    public const string Speed = "Speed";
    public const string StartCarrying = "StartCarrying";
    public const string StopCarrying = "StopCarrying";

    internal Animator? _animator;
    internal StackView? _stackView;

    private NavMeshAgent? _agent;
    private readonly Action _onFill;
    private readonly Action _onEmpty;

    public AssistantAnimator()
    {
        // One delegate per handler is kept and reused, so switching the component on and off
        // allocates no new ones.
        _onFill = OnFill;
        _onEmpty = OnEmpty;
    }

    protected override void OnValidate()
    {
        Require(_animator, "_animator");
        Require(_stackView, "_stackView");
    }

    protected override void Awake() => _agent = GetComponent<NavMeshAgent>();

    protected override void OnEnable()
    {
        // Without a bag view the carrying triggers are never set, but walking speed still is.
        if (_stackView is null) return;
        _stackView.Fill += _onFill;
        _stackView.Empty += _onEmpty;
    }

    protected override void OnDisable()
    {
        if (_stackView is null) return;
        _stackView.Fill -= _onFill;
        _stackView.Empty -= _onEmpty;
    }

    protected override void Update()
    {
        // The vector's length drops direction, so a velocity of (3, 0, 4) gives 5.
        if (_agent is not null) _animator?.SetFloat(Speed, _agent.Velocity.Length());
    }

    private void OnFill() => _animator?.SetTrigger(StartCarrying);

    private void OnEmpty() => _animator?.SetTrigger(StopCarrying);
}
