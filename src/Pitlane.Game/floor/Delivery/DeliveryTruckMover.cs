using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.Delivery;

/// <summary>
/// Drives the truck in a straight line between its load point and its unload point at a fixed speed.
/// While it stands at its destination it reports the arrival every frame, which is what keeps the
/// loading going until the cargo is full.
/// </summary>
public class DeliveryTruckMover : Behaviour
{
    private const float ArrivalDistance = 0.1f;
    private const float SamePointSquared = 1e-10f;

    internal Transform? _awayPosition;
    internal Transform? _unloadPosition;
    internal float _speed;
    internal DeliveryTruck? _truck;

    /// <summary>What drives; the mover's own object when the level leaves it unset.</summary>
    internal Transform? _body;

    private Vector3 _targetPosition;

    public event Action? LoadPointReached;
    public event Action? UnloadPointReached;
    public event Action? MoveToLoad;

    private Transform Body => _body ?? Transform;

    protected override void OnValidate()
    {
        Require(_awayPosition, "_awayPosition");
        Require(_unloadPosition, "_unloadPosition");
        Require(_truck, "_truck");
    }

    protected override void OnEnable()
    {
        _truck!.Unloaded += OnUnloaded;
        _truck.Loaded += ChooseDestination;
    }

    protected override void OnDisable()
    {
        _truck!.Unloaded -= OnUnloaded;
        _truck.Loaded -= ChooseDestination;
    }

    protected override void Start() => ChooseDestination();

    protected override void Update()
    {
        var body = Body;
        var position = VectorMath.MoveTowards(body.Position, _targetPosition, _speed * Time.DeltaTime);
        if (position != body.Position) body.Position = position;
        if (Vector3.Distance(position, _targetPosition) >= ArrivalDistance) return;
        if (Vector3.DistanceSquared(_targetPosition, _awayPosition!.Position) < SamePointSquared) LoadPointReached?.Invoke();
        else UnloadPointReached?.Invoke();
    }

    private void ChooseDestination() =>
        _targetPosition = _truck!.IsEmpty ? _awayPosition!.Position : _unloadPosition!.Position;

    private void OnUnloaded()
    {
        ChooseDestination();
        MoveToLoad?.Invoke();
    }
}
