using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Walks its object over the runtime's <see cref="NavMesh"/>, using only cells whose area is in
/// <see cref="AreaMask"/>. <see cref="SetDestination"/> plans a path at once (so
/// <see cref="PathPending"/> is always false); each frame, after the behaviours' Update, the agent
/// speeds up toward <see cref="Speed"/> at <see cref="Acceleration"/>, follows the path's corners,
/// slows down so it halts at <see cref="StoppingDistance"/> from the end (when
/// <see cref="AutoBraking"/>), and turns toward where it walks at <see cref="AngularSpeed"/>
/// degrees per second (when <see cref="UpdateRotation"/>). It keeps its transform's height and
/// moves only in x and z.
/// Changing the mask re-plans the path to the same destination; so does a change of the mesh that
/// blocks the path (or could complete a partial one). The path is kept after arrival
/// (<see cref="RemainingDistance"/> 0) until <see cref="ResetPath"/> or a new destination.
/// When enabled it steps onto the nearest walkable point.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private readonly NavPath _path = new();
    private NavMesh? _mesh;
    private int _areaMask = NavMesh.AllAreas;
    private int _corner;
    private int _pathMeshVersion;
    private float _speedNow;
    private Vector3 _direction;
    private Vector3 _velocity;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    public float StoppingDistance { get; set; }
    /// <summary>The agent's size, for authoring and drawing: agents don't avoid each other, and
    /// clearance from obstacles comes from <see cref="NavMesh.ObstacleMargin"/>.</summary>
    public float Radius { get; set; } = 0.5f;
    public bool AutoBraking { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>How far from the mesh a destination may lie and still be taken (moved onto the mesh).</summary>
    public float DestinationSampleDistance { get; set; } = 2f;

    /// <summary>Bit n allows area n.</summary>
    public int AreaMask
    {
        get => _areaMask;
        set
        {
            if (_areaMask == value) return;
            _areaMask = value;
            if (HasPath) Replan();
        }
    }

    /// <summary>The point last asked for; a partial path ends short of it, and re-planning aims at it again.</summary>
    public Vector3 Destination { get; private set; }

    public bool HasPath { get; private set; }

    /// <summary>Paths are planned synchronously; never true.</summary>
    public bool PathPending => false;

    public NavPathStatus PathStatus => HasPath ? _path.Status : NavPathStatus.Invalid;

    /// <summary>The path's corners (first = where it was planned from).</summary>
    public NavPath Path => _path;

    /// <summary>While stopped the agent keeps its path but does not move.</summary>
    public bool IsStopped { get; set; }

    public bool IsOnNavMesh => _mesh is not null && _mesh.IsWalkable(Transform.Position, _areaMask);

    /// <summary>Distance left along the path, 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath || _corner >= _path.Count) return 0f;
            return Flat(Transform.Position, _path[_corner]) + _path.Length(_corner);
        }
    }

    /// <summary>The agent's current velocity. Setting it while there is no path moves the agent that way, slowing at the acceleration.</summary>
    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            var v = new Vector3(value.X, 0f, value.Z);
            _velocity = v;
            _speedNow = v.Length();
            _direction = _speedNow > 1e-6f ? v / _speedNow : Vector3.Zero;
        }
    }

    private NavMesh Mesh => _mesh ??= GameObject.Runtime.GetSystem<NavigationSystem>().Mesh;

    /// <summary>Plans a path to <paramref name="target"/>; false (and no path) when no walkable point lies near it.</summary>
    public bool SetDestination(Vector3 target)
    {
        var mesh = Mesh;
        if (!mesh.CalculatePath(Transform.Position, target, _areaMask, _path, DestinationSampleDistance))
        {
            HasPath = false;
            return false;
        }
        Destination = target;
        HasPath = true;
        _corner = 1;
        _pathMeshVersion = mesh.Version;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        _path.Clear();
        _corner = 0;
    }

    /// <summary>Puts the agent on the nearest walkable point to <paramref name="position"/>, dropping its path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        Velocity = Vector3.Zero;
        var y = Transform.Position.Y;
        if (!Mesh.SamplePosition(position, out var hit, float.PositiveInfinity, _areaMask))
        {
            Transform.Position = position;
            return false;
        }
        Transform.Position = new Vector3(hit.Position.X, y, hit.Position.Z);
        return true;
    }

    /// <summary>Moves by a horizontal offset at once, stopping at the edge of the allowed cells.</summary>
    public void Move(Vector3 offset)
    {
        var p = Transform.Position;
        var moved = Mesh.Move(p, offset, _areaMask);
        if (moved != p) Transform.Position = moved;
    }

    /// <summary>The walkable point (for this agent's mask) nearest to a position.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance) =>
        Mesh.SamplePosition(position, out hit, maxDistance, _areaMask);

    protected override void OnEnable()
    {
        var system = GameObject.Runtime.GetSystem<NavigationSystem>();
        _mesh = system.Mesh;
        system.Add(this);
        var p = Transform.Position;
        if (!_mesh.IsWalkable(p, _areaMask) && _mesh.SamplePosition(p, out var hit, float.PositiveInfinity, _areaMask))
            Transform.Position = new Vector3(hit.Position.X, p.Y, hit.Position.Z);
    }

    protected override void OnDisable()
    {
        GameObject.Runtime.GetSystem<NavigationSystem>().Remove(this);
        Velocity = Vector3.Zero;
    }

    private void Replan()
    {
        var mesh = Mesh;
        if (mesh.CalculatePath(Transform.Position, Destination, _areaMask, _path, DestinationSampleDistance))
        {
            _corner = 1;
            _pathMeshVersion = mesh.Version;
        }
        else
        {
            ResetPath();
        }
    }

    /// <summary>One frame of walking.</summary>
    internal void Advance(float dt)
    {
        if (dt <= 0f) return;
        var mesh = Mesh;
        mesh.EnsureBuilt();
        if (HasPath && _pathMeshVersion != mesh.Version)
        {
            // A path that is still clear stays; a partial one may now reach, so it is planned anew.
            if (_path.Status != NavPathStatus.Complete || !PathStillClear(mesh)) Replan();
            else _pathMeshVersion = mesh.Version;
        }

        var t = Transform;
        var start = t.Position;
        var pos = start;
        if (HasPath && !IsStopped) FollowPath(ref pos, dt);
        else if (_speedNow > 0f) Coast(ref pos, dt);

        if (pos != start)
        {
            pos = mesh.Move(start, pos - start, _areaMask);
            t.Position = pos;
        }
        if (UpdateRotation && _speedNow > 1e-3f && _direction != Vector3.Zero) Turn(t, dt);
    }

    private void FollowPath(ref Vector3 pos, float dt)
    {
        var remaining = RemainingDistance;
        var slack = remaining - StoppingDistance;
        if (slack <= 1e-3f)
        {
            Halt();
            return;
        }
        var target = Speed;
        if (AutoBraking) target = MathF.Min(target, MathF.Sqrt(2f * Acceleration * slack));
        _speedNow = Mathf.MoveTowards(_speedNow, target, Acceleration * dt);
        var travel = _speedNow * dt;
        if (AutoBraking) travel = MathF.Min(travel, slack);

        // Walk the corners: a step that passes a corner carries on toward the next one.
        while (travel > 0f && _corner < _path.Count)
        {
            var corner = _path[_corner];
            var to = new Vector3(corner.X - pos.X, 0f, corner.Z - pos.Z);
            var d = to.Length();
            if (d > 1e-6f) _direction = to / d;
            if (travel < d)
            {
                pos += _direction * travel;
                break;
            }
            pos = new Vector3(corner.X, pos.Y, corner.Z);
            travel -= d;
            if (_corner == _path.Count - 1) break;
            _corner++;
        }
        _velocity = _direction * _speedNow;
        if (!AutoBraking && RemainingAfter(pos) <= StoppingDistance) Halt();
    }

    private bool PathStillClear(NavMesh mesh)
    {
        var from = Transform.Position;
        for (var i = _corner; i < _path.Count; i++)
        {
            var to = _path[i];
            if (!mesh.LineOfSight(from, to, _areaMask)) return false;
            from = to;
        }
        return true;
    }

    private float RemainingAfter(Vector3 pos) =>
        _corner < _path.Count ? Flat(pos, _path[_corner]) + _path.Length(_corner) : 0f;

    private void Coast(ref Vector3 pos, float dt)
    {
        pos += _direction * (_speedNow * dt);
        _speedNow = Mathf.MoveTowards(_speedNow, 0f, Acceleration * dt);
        _velocity = _direction * _speedNow;
    }

    private void Halt()
    {
        _speedNow = 0f;
        _velocity = Vector3.Zero;
    }

    private void Turn(Transform t, float dt)
    {
        var current = t.Forward;
        var currentYaw = MathF.Atan2(current.X, current.Z) * Mathf.Rad2Deg;
        var targetYaw = MathF.Atan2(_direction.X, _direction.Z) * Mathf.Rad2Deg;
        var yaw = Mathf.MoveTowardsAngle(currentYaw, targetYaw, AngularSpeed * dt);
        if (yaw != currentYaw) t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Mathf.Deg2Rad);
    }

    private static float Flat(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
