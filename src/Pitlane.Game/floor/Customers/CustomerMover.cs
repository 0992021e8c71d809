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
    private Transform[] _pathPoints = [];
    private int _pathIndex;
    private Routine? _movement;

    public event Action? Reached;

    public IReadOnlyList<Transform> PathPoints => _pathPoints;

    public int PathIndex => _pathIndex;

    /// <summary>True while a movement routine is running.</summary>
    public bool IsMoving => _movement is { IsDone: false };

    private CustomerSpeed Speed => _customerSpeed ??= GetComponent<CustomerSpeed>()
        ?? throw new InvalidOperationException($"car '{Name}' has no CustomerSpeed");

    protected override void Awake() => _ = Speed;

    protected override void OnReuse()
    {
        _movement = null;
        _pathPoints = [];
        _pathIndex = 0;
        Reached = null;
    }

    public void SetDestination(Vector3 point)
    {
        DisableAgent();
        _movement = StartCoroutine(MoveTo(point));
    }

    public void SetPathPoints(IEnumerable<Transform> points) => _pathPoints = points.ToArray();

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

    public void DisableAgent()
    {
        if (_movement is null) return;
        _movement.Stop();
        _movement = null;
    }

    private IEnumerator MoveTo(Vector3 target)
    {
        while (true)
        {
            var position = Transform.Position;
            if (Vector3.DistanceSquared(position, target) < 1e-10f)
            {
                Reached?.Invoke();
                yield break;
            }
            Transform.Position = MoveTowards(position, target, Speed.CurrentSpeed * Time.DeltaTime);
            yield return null;
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var delta = to - from;
        var distance = delta.Length();
        if (distance <= maxStep || distance == 0f) return to;
        return from + delta / distance * maxStep;
    }
}
