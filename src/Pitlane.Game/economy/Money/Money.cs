using System.Collections;
using System.Numerics;
using Pitlane.Engine;

/// <summary>
/// One banknote piece on the floor. The player's body collects it on touch (<see cref="OnCollected"/>):
/// it stops being collectable at once, shrinks and flies into the collector, and is destroyed when it
/// gets there. A piece dropped by a full spawner may carry the value of later pieces as well
/// (<see cref="AddAmount"/>), and grows with it.
/// </summary>
public class Money : Behaviour
{
    public const float MinDelay = 0.3f;
    public const float MaxDelay = 0.55f;
    public const float TargetScale = 0.5f;

    internal int _amount;
    internal Rigidbody? _rigidbody;

    private Collider? _collider;
    private MoneySpawner? _moneySpawner;
    private Action? _destroyWhenArrived;
    private int _baseAmount;
    private Vector3 _baseScale;
    private Routine? _disable;
    private readonly Disabler _disabler;

    public Money() => _disabler = new Disabler(this);

    public event Action? Collected;

    public int Amount => _amount;

    /// <summary>True from the touch on: the piece is on its way to the collector.</summary>
    public bool IsCollected { get; private set; }

    /// <summary>The drop point of its spawner it lies on (-1 for pieces placed in the level).</summary>
    internal int PointIndex { get; set; } = -1;

    protected override void Awake()
    {
        _collider = GetComponent<Collider>();
        // The player's body is solid; two solid shapes report nothing, so the note is a trigger volume.
        if (_collider is not null) _collider.IsTrigger = true;
        _destroyWhenArrived = () => Destroy(GameObject);
        _baseAmount = _amount;
        _baseScale = Transform.LocalScale;
        // Pieces are prewarmed with their spawner's pool; the first drop of one should cost nothing.
        ReserveCoroutine(ref _disable);
    }

    // A pooled piece lies again as a new one: worth its note, collectable, of no spawner yet, heard by nobody.
    protected override void OnReuse()
    {
        _amount = _baseAmount;
        _moneySpawner = null;
        PointIndex = -1;
        IsCollected = false;
        Collected = null;
    }

    protected override void OnEnable() => _collider ??= GetComponent<Collider>();

    protected override void OnValidate()
    {
        Require(_rigidbody, "_rigidbody");
        Require(GetComponent<Collider>(), "_collider");
    }

    public void SetMoneySpawner(MoneySpawner moneySpawner) => _moneySpawner = moneySpawner;

    /// <summary>Sets the value of a freshly dropped piece (the last piece of a payment carries its remainder).</summary>
    internal void SetAmount(int amount) => _amount = amount;

    /// <summary>Takes over the value of a piece that found its spawner full; the piece grows by volume.</summary>
    internal void AddAmount(int amount)
    {
        _amount = amount > int.MaxValue - _amount ? int.MaxValue : _amount + amount;
        if (_baseAmount > 0 && !IsCollected)
            Transform.LocalScale = _baseScale * MathF.Cbrt(_amount / (float)_baseAmount);
    }

    public void DisableRigidbody(float delay)
    {
        // Once per life as dropped; a second call while the first still waits gets a wait of its own.
        if (_disable is { IsDone: false }) StartCoroutine(new Disabler(this).Begin(delay));
        else StartCoroutine(Disable(delay), ref _disable);
    }

    private IEnumerator Disable(float delay) => _disabler.Begin(delay);

    // Waits are immutable: every piece of a cash point settles after the same delay and shares one.
    private static WaitForSeconds? _lastWait;

    /// <summary>The wait before the body stops, as a reusable enumerator.</summary>
    private sealed class Disabler(Money money) : IEnumerator
    {
        private WaitForSeconds? _wait;
        private bool _waited;
        private bool _done;

        public object? Current => _wait;

        public IEnumerator Begin(float delay)
        {
            if (_wait is null || _wait.Seconds != delay)
            {
                var shared = _lastWait;
                _wait = shared is not null && shared.Seconds == delay ? shared : _lastWait = new WaitForSeconds(delay);
            }
            _waited = false;
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            _done = true;
            money._rigidbody!.IsKinematic = true;
            return false;
        }

        public void Reset() => throw new NotSupportedException();
    }

    /// <summary>Starts the flight into <paramref name="target"/>; a piece is collected once only.</summary>
    public void OnCollected(Transform target)
    {
        if (IsCollected) return;
        IsCollected = true;
        Collected?.Invoke();
        var duration = GameRandom.Range(MinDelay, MaxDelay);
        if (_collider is not null) _collider.Enabled = false;
        _rigidbody!.IsKinematic = true;
        // A piece caught while still flying out of its spawner leaves that arc for the collector.
        Transform.KillTweens();
        Transform.SetParent(target, true);
        Transform.TweenScale(TargetScale, duration / 1.5f).SetRecyclable();
        _moneySpawner?.OnPieceCollected(this);
        Transform.TweenLocalMove(Vector3.Zero, duration).SetRecyclable().OnComplete(_destroyWhenArrived);
    }
}
