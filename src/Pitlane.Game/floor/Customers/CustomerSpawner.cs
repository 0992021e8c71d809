using Assets.Source.Spots;
using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// Keeps its spot supplied with one car at a time: the first when the spot is (or becomes) active, the
/// next as soon as the last one has gone. Cars are drawn uniformly from the templates the registry has
/// offered, so a kind offered twice comes twice as often.
/// </summary>
public class CustomerSpawner : Behaviour
{
    internal Transform? _spawnPoint;
    internal CustomerInvoker? _customersPool;
    internal Spot? _spot;
    internal ExitSpot? _exitSpot;
    internal float _startWaitingTime = 20f;
    internal float _waitingTimeAfterThirdSpotUnlock = 30f;

    private float _currentWaitingTime;
    private readonly List<CustomerTemplate> _customerTemplates = new();
    private Customer? _currentCustomer;
    private bool _awaitingTemplate;

    // Made once: every car of the spot is listened to.
    private readonly Action _onCustomerExited;

    public CustomerSpawner() => _onCustomerExited = OnCustomerExited;

    public Customer? CurrentCustomer => _currentCustomer;

    public IReadOnlyList<CustomerTemplate> CustomerTemplates => _customerTemplates;

    public float CurrentWaitingTime => _currentWaitingTime;

    /// <summary>True while a spawn is held back until the registry offers a first template.</summary>
    public bool IsAwaitingTemplate => _awaitingTemplate;

    protected override void OnValidate()
    {
        Require(_spawnPoint, "_spawnPoint");
        Require(_customersPool, "_customersPool");
        Require(_spot, "_spot");
    }

    protected override void Awake() => _currentWaitingTime = _startWaitingTime;

    protected override void OnEnable()
    {
        _customersPool!.Found += OnFound;
        if (_currentCustomer.IsAlive()) _currentCustomer.Exited += _onCustomerExited;
    }

    protected override void OnDisable()
    {
        _customersPool!.Found -= OnFound;
        _spot!.Activated -= Spawn;
        if (_currentCustomer is not null) _currentCustomer.Exited -= _onCustomerExited;
    }

    protected override void Start()
    {
        _customerTemplates.AddRange(_customersPool!.StartCustomerList);
        if (_spot!.IsActive) Spawn();
        else _spot.Activated += Spawn;
        foreach (var template in _customerTemplates) Prepare(template);
    }

    protected override void Update()
    {
        // A car destroyed before it reported leaving (the exit zone's timer can beat it to its exit
        // point) raises no Exited; without this the spot would never get another car.
        if (_currentCustomer is { IsDestroyed: true }) OnCustomerExited();
    }

    public void Spawn()
    {
        // One car per spot: a spot switched off and on again announces itself while its car is still about.
        if (_currentCustomer.IsAlive()) return;
        if (_customerTemplates.Count == 0)
        {
            _awaitingTemplate = true;
            return;
        }
        _awaitingTemplate = false;
        var template = _customerTemplates[GameRandom.Range(0, _customerTemplates.Count)];
        var customer = template.Instantiate(_spawnPoint!.Position);
        _currentCustomer = customer;
        customer.Mover.SetDestination(_spot!.Transform.Position);
        customer.Init(_currentWaitingTime);
        _spot.WaitCustomer(customer);
        customer.Exited += _onCustomerExited;
    }

    private void OnFound(CustomerTemplate template)
    {
        _customerTemplates.Add(template);
        if (_customerTemplates.Count == 3) _currentWaitingTime = _waitingTimeAfterThirdSpotUnlock;
        if (_awaitingTemplate) Spawn();
        Prepare(template);
    }

    /// <summary>
    /// Builds the cars of a kind now rather than mid-game: two, because the next car is spawned in
    /// the frame the last one leaves, before that one is back in its pool, so two of a kind in a row
    /// need a copy each. After a spawn, which may have built the first.
    /// </summary>
    private void Prepare(CustomerTemplate template) => GameObject.Runtime.Pool(template.Template).Prewarm(CopiesPerKind);

    private const int CopiesPerKind = 2;

    private void OnCustomerExited()
    {
        if (_currentCustomer is not null) _currentCustomer.Exited -= _onCustomerExited;
        _currentCustomer = null;
        Spawn();
    }
}
