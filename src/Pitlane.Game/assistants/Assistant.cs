using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI;

/// <summary>
/// A hired walker: a navigation agent and a carried bag on one object. It carries parts through the
/// same zones as the player; what it does is decided by the state machine beside it. Created and
/// enabled → it takes its agent and bag from its own object.
/// </summary>
public abstract class Assistant : Behaviour
{
    internal List<StackView> _producerTargets = new();
    internal List<StackView> _consumerTargets = new();

    private NavMeshAgent? _agent;
    private PlayerStackPresenter? _stackPresenter;
    private StackView? _producerTarget;
    private StackView? _consumerTarget;

    public IReadOnlyList<StackView> ProducerTargets => _producerTargets;
    public IReadOnlyList<StackView> ConsumerTargets => _consumerTargets;
    public StackView? ProducerTarget => _producerTarget;
    public StackView? ConsumerTarget => _consumerTarget;

    /// <summary>Items now in the bag.</summary>
    public int Count => Bag.Count;

    public int Capacity => Bag.Capacity;

    // Looked up on use too: the saves set speed and bag size on assistants that are not hired (inactive) yet.
    public NavMeshAgent Agent => _agent ??= GetComponent<NavMeshAgent>() ?? throw new NullReferenceException("_agent");

    public PlayerStackPresenter Bag => _stackPresenter ??= GetComponent<PlayerStackPresenter>() ?? throw new NullReferenceException("_stackPresenter");

    protected override void OnValidate()
    {
        Require(GetComponent<NavMeshAgent>(), "_agent");
        Require(GetComponent<PlayerStackPresenter>(), "_stackPresenter");
    }

    protected override void Awake() => TakeParts();

    protected override void OnEnable() => TakeParts();

    private void TakeParts()
    {
        _agent = GetComponent<NavMeshAgent>();
        _stackPresenter = GetComponent<PlayerStackPresenter>();
    }

    /// <summary>Sets the bag's capacity (presenter and storage); items already carried stay.</summary>
    public void ChangeCapacity(int target) => Bag.ChangeCapacity(target);

    public void ChangeSpeed(float targetSpeed) => Agent.Speed = targetSpeed;

    /// <summary>Walks to the point on the navigation mesh.</summary>
    public void Move(Vector3 target) => Agent.SetDestination(target);

    protected void SetProcessorTarget(StackView target) => _producerTarget = target;

    protected void SetConsumerTarget(StackView target) => _consumerTarget = target;
}
