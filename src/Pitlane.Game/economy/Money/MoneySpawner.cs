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

    private readonly List<Money> _lying = new(32);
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

    /// <summary>Drops <paramref name="count"/> pieces of the template's value.</summary>
    public void Spawn(int count)
    {
        StartCoroutine(MoneyGenerator(count, MoneyAmount));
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
        StartCoroutine(count == 0 ? MoneyGenerator(1, price) : MoneyGenerator(count, amount + price % amount));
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

    private IEnumerator MoneyGenerator(int count, int lastAmount)
    {
        var wait = new WaitForSeconds(Delay);
        for (var i = 0; i < count; i++)
        {
            yield return wait;
            var value = i == count - 1 ? lastAmount : MoneyAmount;
            if (_counter >= _points.Length) _counter = 0;
            // Dropped over the limit only when there is no piece to add onto (a limit below one).
            if (_currentCount < _maxCount || _lying.Count == 0) Drop(value);
            else _lying[^1].AddAmount(value);
        }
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
        if (_flightTime > 0f) piece.Transform.TweenJump(slot, _arcHeight, 1, _flightTime);
        piece.DisableRigidbody(_delayForStopMoney);
    }
}
