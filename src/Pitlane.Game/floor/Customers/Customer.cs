using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Assets.Source.Customers;

/// <summary>
/// A customer car. It drives onto its spot, opens its order there (its consumer zone takes one part of
/// the order type), shows it was served once the part has landed, leaves when the spot sends it away and
/// destroys itself at its exit point. Life: driving in → waiting (<see cref="Arrived"/>) → being served
/// (<see cref="FixStarted"/>) → served (<see cref="Fixed"/>) → leaving → gone (<see cref="Exited"/>).
/// With <c>_timesOut</c> set, a car whose order stays unfilled for the waiting time it was given gives up
/// (<see cref="TimeUp"/>) and leaves unserved.
/// </summary>
public class Customer : Behaviour
{
    internal StackPresenter? _stackPresenter;
    internal ObjectConsumerZone? _consumerZone;
    internal StackPresenterTrigger? _trigger;
    internal int _priceToPay;
    internal ParticleSystem? _happyEmoji;
    internal ParticleSystem? _angryEmoji;

    /// <summary>Whether a waiting car gives up after the waiting time handed to <see cref="Init"/>.</summary>
    internal bool _timesOut;

    private bool _isFixed;
    private bool _timedOut;
    private bool _paid;
    private bool _leaving;
    private CustomerMover? _mover;
    private BrokenPartDisplay? _brokenPartDisplay;
    private bool _brokenPartDisplayLooked;
    private float _waitingTime;
    private readonly Timer _waitingTimer = new();

    // Every car's bay, effects and parts subscribe and leave again per car: lists that allocate nothing.
    private readonly Listeners<int> _fixed = new();
    private readonly Listeners _fixStarted = new();
    private readonly Listeners _timeUp = new();
    private readonly Listeners _arrived = new();
    private readonly Listeners _exited = new();

    // Made once: the mover and the timer are subscribed to again for every car.
    private readonly Action _enableConsumer;
    private readonly Action _onExitReached;
    private readonly Action _onWaitingTimeOver;
    private readonly Action _onAddedToStorage;
    private readonly Action<StackableObject> _onAdded;

    public Customer()
    {
        _enableConsumer = EnableConsumer;
        _onExitReached = OnExitReached;
        _onWaitingTimeOver = OnWaitingTimeOver;
        _onAddedToStorage = OnAddedToStorage;
        _onAdded = OnAdded;
    }

    public event Action<int>? Fixed { add => _fixed.Add(value); remove => _fixed.Remove(value); }
    public event Action? FixStarted { add => _fixStarted.Add(value); remove => _fixStarted.Remove(value); }
    public event Action? TimeUp { add => _timeUp.Add(value); remove => _timeUp.Remove(value); }
    public event Action? Arrived { add => _arrived.Add(value); remove => _arrived.Remove(value); }
    public event Action? Exited { add => _exited.Add(value); remove => _exited.Remove(value); }

    public StackPresenter StackPresenter => _stackPresenter!;

    public int PriceToPay => _priceToPay;

    public bool IsFixed => _isFixed;

    /// <summary>True once this life of the car has paid its price at a cash trigger.</summary>
    public bool HasPaid => _paid;

    /// <summary>
    /// Claims the payment of this life: true the first time a served car asks, false afterwards. Kept
    /// on the car, not in the trigger, because a pooled copy is the same object in its next life.
    /// </summary>
    public bool TryMarkPaid()
    {
        if (!_isFixed || _paid) return false;
        _paid = true;
        return true;
    }

    /// <summary>True from the moment its spot sends the car away until its next life.</summary>
    public bool IsLeaving => _leaving;

    /// <summary>True once the car gave up waiting.</summary>
    public bool IsTimedOut => _timedOut;

    // Looked up on first use as well: a spawner may hand the car its destination while the copy is
    // still inside a build scope and not yet awake.
    public CustomerMover Mover => _mover ??= GetComponent<CustomerMover>()
        ?? throw new InvalidOperationException($"customer '{Name}' has no CustomerMover");

    public BrokenPartDisplay? BrokenPartDisplay
    {
        get
        {
            if (!_brokenPartDisplayLooked)
            {
                _brokenPartDisplay = GetComponentInChildren<BrokenPartDisplay>(includeInactive: true);
                _brokenPartDisplayLooked = true;
            }
            return _brokenPartDisplay;
        }
    }

    /// <summary>The waiting time given by the spawner.</summary>
    public float WaitingTime => _waitingTime;

    /// <summary>The waiting countdown; runs from arrival until a part starts entering, only with time-outs on.</summary>
    public ITimer WaitingTimer => _waitingTimer;

    public bool TimesOut => _timesOut;

    protected override void OnValidate()
    {
        Require(_stackPresenter, "_stackPresenter");
        Require(_consumerZone, "_consumerZone");
        Require(_trigger, "_trigger");
    }

    protected override void Awake()
    {
        _ = Mover;
        _ = BrokenPartDisplay;
        DisableConsumer();
    }

    // A reused car starts over as a fresh one: unserved, waiting for nothing, its zone shut, and
    // heard by nobody from its last life (its own parts listen again from their OnEnable).
    protected override void OnReuse()
    {
        _isFixed = false;
        _timedOut = false;
        _paid = false;
        _leaving = false;
        _waitingTime = 0f;
        StopWaiting();
        _fixed.Clear();
        _fixStarted.Clear();
        _timeUp.Clear();
        _arrived.Clear();
        _exited.Clear();
        DisableConsumer();
    }

    protected override void OnEnable()
    {
        _stackPresenter!.AddedToStorage += _onAddedToStorage;
        _stackPresenter.Added += _onAdded;
    }

    protected override void OnDisable()
    {
        _stackPresenter!.AddedToStorage -= _onAddedToStorage;
        _stackPresenter.Added -= _onAdded;
        if (_mover is null) return;
        _mover.Reached -= _enableConsumer;
        _mover.Reached -= _onExitReached;
    }

    protected override void Update() => _waitingTimer.Tick(Time.DeltaTime);

    /// <summary>Called by the spawner right after it set the car's destination.</summary>
    public void Init(float waitingTime)
    {
        _waitingTime = waitingTime;
        Mover.Reached += _enableConsumer;
    }

    /// <summary>The arrival: the spot opens the order (on <see cref="Arrived"/>), then the zone opens.</summary>
    public void EnableConsumer()
    {
        _arrived.Invoke();
        Mover.Reached -= _enableConsumer;
        _consumerZone!.Enabled = true;
        _trigger!.GameObject.SetActive(true);
        if (_timesOut && _waitingTime > 0f && !_isFixed)
        {
            _waitingTimer.Completed += _onWaitingTimeOver;
            _waitingTimer.Start(_waitingTime);
        }
    }

    /// <summary>Sends the car along the exit path; it is destroyed at the path's first point.</summary>
    public void MoveFromSpot(IEnumerable<Transform> points)
    {
        _leaving = true;
        Mover.LeaveSpot(points);
        Mover.Reached += _onExitReached;
    }

    private void DisableConsumer()
    {
        _trigger!.GameObject.SetActive(false);
        _consumerZone!.Enabled = false;
    }

    private void OnAddedToStorage()
    {
        StopWaiting();
        _fixStarted.Invoke();
    }

    private void OnAdded(StackableObject stackable)
    {
        // A second part already in flight when the first landed must not serve the car twice.
        if (_isFixed) return;
        DisableConsumer();
        _happyEmoji?.Play();
        _isFixed = true;
        _fixed.Invoke(_stackPresenter!.Count);
    }

    private void OnWaitingTimeOver()
    {
        StopWaiting();
        if (_isFixed || _stackPresenter!.Count > 0) return;
        _timedOut = true;
        _angryEmoji?.Play();
        _timeUp.Invoke();
        DisableConsumer();
    }

    private void StopWaiting()
    {
        _waitingTimer.Completed -= _onWaitingTimeOver;
        if (_waitingTimer.TimeLeft > 0f) _waitingTimer.Stop();
    }

    private void OnExitReached()
    {
        Mover.Reached -= _onExitReached;
        _exited.Invoke();
        Destroy(GameObject);
    }
}
