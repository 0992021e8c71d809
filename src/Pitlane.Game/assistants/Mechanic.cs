using System.Collections;
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI;

/// <summary>
/// An assistant that serves customers: its <see cref="MechanicStateMachine"/> picks a bay with an open
/// order, fetches that kind of part from the matching output stack and brings it to the car. The
/// machine starts <c>_delay</c> seconds after the mechanic's first frame (it is disabled until then).
/// </summary>
public class Mechanic : Assistant
{
    internal List<Spot> _spots = new();
    internal List<StackPresenter> _processors = new();
    internal float _delay = 1f;
    internal float _zOffset = 2f;

    private MechanicStateMachine? _stateMachine;
    private StackView? _mechanicStack;
    private Spot? _targetSpot;
    private StackPresenter? _targetProcessor;
    private Customer? _targetCustomer;

    public IReadOnlyList<Spot> Spots => _spots;
    public IReadOnlyList<StackPresenter> Processors => _processors;

    /// <summary>The view of the bag (the first stack view on the mechanic or its children).</summary>
    public StackView? MechanicStack => _mechanicStack;

    public Spot? TargetSpot => _targetSpot;
    public StackPresenter? TargetProcessor => _targetProcessor;

    /// <summary>The car the mechanic walked to with its parts; kept while it hands them over.</summary>
    public Customer? TargetCustomer => _targetCustomer;

    public MechanicStateMachine? StateMachine => _stateMachine;

    /// <summary>Where the mechanic stood on its first frame (its stand): where it waits with nothing to do.</summary>
    public Vector3 Post { get; private set; }

    /// <summary>A point <c>_zOffset</c> ahead of where the mechanic is now, along world z.</summary>
    public Vector3 DefaultPosition => Transform.Position + new Vector3(0f, 0f, _zOffset);

    protected override void Awake()
    {
        base.Awake();
        _mechanicStack = GetComponentInChildren<StackView>(includeInactive: true);
        _stateMachine = GetComponent<MechanicStateMachine>();
    }

    protected override void Start()
    {
        Post = Transform.Position;
        StartCoroutine(StartMachineLater());
    }

    private IEnumerator StartMachineLater()
    {
        yield return new WaitForSeconds(_delay);
        if (_stateMachine is not null) _stateMachine.Enabled = true;
    }

    public void SetTargetSpot(Spot? spot) => _targetSpot = spot;

    public void SetTargetProcessor(StackPresenter? processor) => _targetProcessor = processor;

    public void SetTargetCustomer(Customer? customer) => _targetCustomer = customer;

    /// <summary>
    /// Whether the car is still there, still waiting for its part and would take one of the parts in
    /// the bag.
    /// </summary>
    public bool CarTakesBag(Customer? customer)
    {
        if (!customer.IsAlive() || customer.IsFixed || customer.IsTimedOut) return false;
        var order = customer.StackPresenter;
        var bag = Bag.Data;
        for (var i = 0; i < bag.Count; i++)
            if (order.CanAddToStack(bag[i].Layer)) return true;
        return false;
    }

    /// <summary>Whether the bag holds a part of one of the order's kinds.</summary>
    public bool Carries(StackableLayerMask type)
    {
        var bag = Bag.Data;
        for (var i = 0; i < bag.Count; i++)
            if (type.ContainsLayer(bag[i].Layer)) return true;
        return false;
    }
}
