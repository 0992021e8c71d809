using Assets.Source.Customers;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.Spots;

/// <summary>
/// A service bay holding one car at a time. It opens an order when its car arrives, withdraws it as soon
/// as a part starts flying into the car, runs the kind's service animation once the car is served
/// (<see cref="OnCustomerFixed"/>) and, when the kind calls <see cref="LeaveSpot"/>, sends the car along
/// its exit path. Its first enabling makes it active and starts its spawner (<see cref="Activated"/>).
/// </summary>
public abstract class Spot : Behaviour
{
    internal Transform[] _spotPathPoints = [];
    internal Transform[] _exitPathPoints = [];
    internal Transform? _parent;

    private Customer? _customer;
    private CustomerStage _stage;

    private enum CustomerStage { None, DrivingIn, Waiting, BeingServed, Served }

    // Made once: the bay subscribes to every car it gets and leaves it again.
    private readonly Action _onArrived;
    private readonly Action _onFixStarted;
    private readonly Action<int> _onFixed;
    private readonly Action _onTimeUp;

    protected Spot()
    {
        _onArrived = OnArrived;
        _onFixStarted = OnFixStarted;
        _onFixed = OnFixed;
        _onTimeUp = OnTimeUp;
    }

    public event Action<Customer>? SpotOccupied;
    public event Action? SpotFreed;
    public event Action<Spot>? Free;
    public event Action<StackableLayerMask>? TypeChanged;
    public event Action? OrderDisapeared;
    public event Action? Activated;
    public event Action? Fixed;

    public Customer? Customer => _customer;

    public IReadOnlyList<Transform> SpotPathPoints => _spotPathPoints;

    public IReadOnlyList<Transform> ExitPathPoints => _exitPathPoints;

    public bool IsTaken { get; private set; }

    public bool IsActive { get; private set; }

    public bool HasOrder { get; private set; }

    public StackableLayerMask Type { get; private set; }

    protected override void OnValidate()
    {
        Require(_parent, "_parent");
        Require(_exitPathPoints.Length == 0 ? null : _exitPathPoints, "_exitPathPoints");
    }

    protected override void OnEnable()
    {
        IsActive = true;
        // Switched off and on with a car on its way or waiting: listen to it again where it stands,
        // or that car would never be served or sent away.
        ListenToCustomer();
        Activated?.Invoke();
        Free?.Invoke(this);
    }

    protected override void OnDisable() => StopListeningToCustomer();

    /// <summary>Called by the spawner right after it created <paramref name="customer"/>.</summary>
    public void WaitCustomer(Customer customer)
    {
        StopListeningToCustomer();
        _customer = customer;
        _stage = CustomerStage.DrivingIn;
        customer.Arrived += _onArrived;
    }

    public void ChangeState(bool value) => IsTaken = value;

    public void OnSpotFreed() => SpotFreed?.Invoke();

    /// <summary>Sends the current car away; the kinds call it when their service animation ends.</summary>
    protected virtual void LeaveSpot()
    {
        var customer = _customer;
        if (customer is null) return;
        StopListeningToCustomer();
        if (customer.IsAlive())
        {
            customer.MoveFromSpot(_exitPathPoints);
            IsTaken = false;
            customer.Transform.SetParent(null, worldPositionStays: true);
        }
        else IsTaken = false;
        SpotFreed?.Invoke();
        Free?.Invoke(this);
        _customer = null;
        _stage = CustomerStage.None;
        OnCustomerLeave();
    }

    /// <summary>The car has been served: start the service animation.</summary>
    protected abstract void OnCustomerFixed();

    /// <summary>The car has gone: put the mechanism back for the next one.</summary>
    protected abstract void OnCustomerLeave();

    /// <summary>The car gave up waiting.</summary>
    protected abstract void OnAfterTimeUp();

    private void OnArrived()
    {
        var customer = _customer!;
        customer.Arrived -= _onArrived;
        customer.Transform.SetParent(_parent, worldPositionStays: true);
        _stage = CustomerStage.Waiting;
        customer.TimeUp += _onTimeUp;
        customer.Fixed += _onFixed;
        customer.FixStarted += _onFixStarted;
        HasOrder = true;
        Type = customer.StackPresenter.Type;
        TypeChanged?.Invoke(Type);
        SpotOccupied?.Invoke(customer);
    }

    private void OnFixStarted()
    {
        var customer = _customer!;
        customer.FixStarted -= _onFixStarted;
        customer.TimeUp -= _onTimeUp;
        _stage = CustomerStage.BeingServed;
        HasOrder = false;
        OrderDisapeared?.Invoke();
    }

    private void OnFixed(int count)
    {
        HasOrder = false;
        _stage = CustomerStage.Served;
        OnCustomerFixed();
        if (_customer is not null) _customer.Fixed -= _onFixed;
        Fixed?.Invoke();
    }

    private void OnTimeUp()
    {
        var customer = _customer!;
        customer.Fixed -= _onFixed;
        customer.FixStarted -= _onFixStarted;
        customer.TimeUp -= _onTimeUp;
        _stage = CustomerStage.Served;
        HasOrder = false;
        OrderDisapeared?.Invoke();
        OnAfterTimeUp();
    }

    private void ListenToCustomer()
    {
        var customer = _customer;
        if (!customer.IsAlive()) return;
        StopListeningToCustomer();
        switch (_stage)
        {
            case CustomerStage.DrivingIn:
                customer.Arrived += _onArrived;
                break;
            case CustomerStage.Waiting:
                customer.TimeUp += _onTimeUp;
                customer.Fixed += _onFixed;
                customer.FixStarted += _onFixStarted;
                break;
            case CustomerStage.BeingServed:
                customer.Fixed += _onFixed;
                break;
        }
    }

    private void StopListeningToCustomer()
    {
        var customer = _customer;
        if (customer is null) return;
        customer.Arrived -= _onArrived;
        customer.Fixed -= _onFixed;
        customer.FixStarted -= _onFixStarted;
        customer.TimeUp -= _onTimeUp;
    }
}
