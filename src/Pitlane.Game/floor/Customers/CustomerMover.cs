using System.Collections;
using System.Numerics;
using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// Drives a car in a straight line to one destination at its <see cref="CustomerSpeed"/>, read anew each
/// frame. The arrival test comes before the step, so <see cref="Reached"/> is raised on the frame after
/// the car gets there. It neither turns the car nor avoids anything.
/// </summary>
public class CustomerMover : Behaviour
{
    private CustomerSpeed? _customerSpeed;
    private readonly List<Transform> _pathPoints = new(4);
    private int _pathIndex;
    private Routine? _movement;
    private readonly MoveToRoutine _moveTo;
    private readonly Listeners _reached = new();

    public CustomerMover() => _moveTo = new MoveToRoutine(this);

    public event Action? Reached { add => _reached.Add(value); remove => _reached.Remove(value); }

    public IReadOnlyList<Transform> PathPoints => _pathPoints;

    public int PathIndex => _pathIndex;

    /// <summary>True while a movement routine is running.</summary>
    public bool IsMoving => _movement is { IsDone: false };

    private CustomerSpeed Speed => _customerSpeed ??= GetComponent<CustomerSpeed>()
        ?? throw new InvalidOperationException($"car '{Name}' has no CustomerSpeed");

    protected override void Awake()
    {
        _ = Speed;
        // A pooled car's first drive may come long after the pool built it: its handle is made now.
        ReserveCoroutine(ref _movement);
    }

    // The handle is kept (it ended with the last life) so the next drive reuses it.
    protected override void OnReuse()
    {
        _pathPoints.Clear();
        _pathIndex = 0;
        _reached.Clear();
    }

    public void SetDestination(Vector3 point)
    {
        DisableAgent();
        StartCoroutine(MoveTo(point), ref _movement);
    }

    /// <summary>Takes a copy of <paramref name="points"/>: the caller's collection may change later.</summary>
    public void SetPathPoints(IEnumerable<Transform> points)
    {
        if (ReferenceEquals(points, _pathPoints)) return;
        _pathPoints.Clear();
        _pathPoints.AddRange(points);
    }

    /// <summary>Same as <see cref="SetPathPoints"/>.</summary>
    public void GetPathPoints(IEnumerable<Transform> points) => SetPathPoints(points);

    public void SetPathPointIndex(int index) => _pathIndex = index;

    public void MoveByPath()
    {
        SetDestination(_pathPoints[_pathIndex].Position);
        _pathIndex++;
    }

    public void LeaveSpot(IEnumerable<Transform> points)
    {
        Speed.Accelerate();
        SetPathPoints(points);
        SetPathPointIndex(0);
        MoveByPath();
    }

    public void DisableAgent() => _movement?.Stop();

    private IEnumerator MoveTo(Vector3 target) => _moveTo.Begin(target);

    /// <summary>
    /// The drive to one point, one step per frame, as a reusable enumerator: a car drives again and
    /// again. A new drive started from <see cref="Reached"/> resets it while the old run is still in
    /// its last step; the old run then leaves the state alone (its routine was stopped anyway).
    /// </summary>
    private sealed class MoveToRoutine(CustomerMover mover) : IEnumerator
    {
        private Vector3 _target;
        private bool _done;

        public object? Current => null;

        public IEnumerator Begin(Vector3 target)
        {
            _target = target;
            _done = false;
            return this;
        }

        public bool MoveNext()
        {
            if (_done) return false;
            var transform = mover.Transform;
            var position = transform.Position;
            if (Vector3.DistanceSquared(position, _target) < 1e-10f)
            {
                _done = true;
                mover._reached.Invoke();
                return false;
            }
            transform.Position = MoveTowards(position, _target, mover.Speed.CurrentSpeed * Time.DeltaTime);
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }
}
