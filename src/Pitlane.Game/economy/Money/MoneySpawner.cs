using System.Collections;
using System.Numerics;
using Pitlane.Engine;

/// <summary>
/// A cash point: drops a payment piece by piece, one every <see cref="Delay"/> seconds. Each piece flies
/// out in an arc from the spawner to the next drop point in turn and lands on the pile there. At most
/// <c>_maxCount</c> pieces lie at once; a piece that comes due while the floor is full is added onto the
/// newest piece lying, so a full cash point never swallows part of a payment.
/// </summary>
public class MoneySpawner : Behaviour
{
    public const float Delay = 0.2f;

    internal MoneyTemplate? _moneyTemplate;
    internal Transform[] _points = [];
    internal int _maxCount;
    internal float _delayForStopMoney = 2f;

    /// <summary>Where the pieces fly out from; the spawner itself when unset.</summary>
    internal Transform? _launchPoint;
    internal float _flightTime;
    internal float _arcHeight;

    /// <summary>Height one piece adds to the pile on its drop point.</summary>
    internal float _pileStep;

    private static readonly WaitForSeconds PieceWait = new(Delay);

    private readonly List<Money> _lying = new(32);
    // Payments overlap (each drops a piece every Delay seconds); generators that finished are reused.
    private readonly List<MoneyGenerator> _generators = new(4);
    private int[] _pileHeights = [];
    private int _currentCount;
    private int _counter;

    public event Action? Spawned;

    public int MoneyAmount => _moneyTemplate!.Amount;

    /// <summary>Pieces of this spawner lying on the floor.</summary>
    public int CurrentCount => _currentCount;

    public IReadOnlyList<Money> Lying => _lying;

    protected override void OnValidate()
    {
        Require(_moneyTemplate, "_moneyTemplate");
        if (_points.Length == 0) throw new NullReferenceException("_points");
        foreach (var point in _points) Require(point, "_points");
    }

    // The pile's pieces are built with the scene, not one by one while it first fills mid-game.
    // So is the room to keep a full pile.
    protected override void Start()
    {
        GameObject.Runtime.Pool(_moneyTemplate!.Template).Prewarm(_maxCount);
        // ...and a flight for each of them, should the whole pile be in the air at once.
        if (_flightTime > 0f) GameObject.Runtime.GetSystem<TweenRunner>().Reserve<JumpTween>(_maxCount);
        _lying.EnsureCapacity(_maxCount);
        if (_pileHeights.Length != _points.Length) Array.Resize(ref _pileHeights, _points.Length);
    }

    /// <summary>Drops <paramref name="count"/> pieces of the template's value.</summary>
    public void Spawn(int count)
    {
        Generate(count, MoneyAmount);
        Spawned?.Invoke();
    }

    /// <summary>
    /// Drops a price: as many pieces as the template's value goes into it, the last one carrying the
    /// remainder too, so the player collects the price in full. A price below one piece is one piece.
    /// </summary>
    public void Pay(int price)
    {
        var amount = MoneyAmount;
        if (price <= 0 || amount <= 0)
        {
            Spawned?.Invoke();
            return;
        }
        var count = price / amount;
        if (count == 0) Generate(1, price);
        else Generate(count, amount + price % amount);
        Spawned?.Invoke();
    }

    public void ReduceCount() => _currentCount--;

    internal void OnPieceCollected(Money piece)
    {
        if (!_lying.Remove(piece)) return;
        if (piece.PointIndex >= 0 && piece.PointIndex < _pileHeights.Length && _pileHeights[piece.PointIndex] > 0)
            _pileHeights[piece.PointIndex]--;
        ReduceCount();
    }

    private void Generate(int count, int lastAmount)
    {
        MoneyGenerator? generator = null;
        foreach (var g in _generators)
        {
            if (g.Handle is not (null or { IsDone: true })) continue;
            generator = g;
            break;
        }
        if (generator is null)
        {
            generator = new MoneyGenerator(this);
            _generators.Add(generator);
        }
        StartCoroutine(generator.Begin(count, lastAmount), ref generator.Handle);
    }

    private void DropPiece(int value)
    {
        if (_counter >= _points.Length) _counter = 0;
        // Dropped over the limit only when there is no piece to add onto (a limit below one).
        if (_currentCount < _maxCount || _lying.Count == 0) Drop(value);
        else _lying[^1].AddAmount(value);
    }

    /// <summary>One payment as a reusable enumerator: waits <see cref="Delay"/> before each piece; the last carries <c>lastAmount</c>.</summary>
    private sealed class MoneyGenerator(MoneySpawner spawner) : IEnumerator
    {
        public Routine? Handle;
        private int _count;
        private int _lastAmount;
        private int _next;
        private bool _waited;

        public object? Current => _waited ? PieceWait : null;

        public IEnumerator Begin(int count, int lastAmount)
        {
            _count = count;
            _lastAmount = lastAmount;
            _next = 0;
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_waited)
            {
                _waited = false;
                var i = _next++;
                spawner.DropPiece(i == _count - 1 ? _lastAmount : spawner.MoneyAmount);
            }
            if (_next >= _count) return false;
            _waited = true;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private void Drop(int value)
    {
        if (_pileHeights.Length != _points.Length) Array.Resize(ref _pileHeights, _points.Length);
        var point = _counter;
        var slot = _points[point].Position + Vector3.UnitY * (_pileStep * _pileHeights[point]);
        var from = (_launchPoint ?? Transform).Position;
        var piece = GameObject.InstantiatePooled(_moneyTemplate!.Template, _flightTime > 0f ? from : slot, Transform.Rotation, Transform)
            .GetComponent<Money>()!;
        piece.SetAmount(value);
        piece.SetMoneySpawner(this);
        piece.PointIndex = point;
        _lying.Add(piece);
        _pileHeights[point]++;
        _currentCount++;
        _counter++;
        if (_flightTime > 0f) piece.Transform.TweenJump(slot, _arcHeight, 1, _flightTime).SetRecyclable();
        piece.DisableRigidbody(_delayForStopMoney);
    }
}
