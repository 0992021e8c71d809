using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Autopilot;

/// <summary>What one step of a walk came to.</summary>
public enum WalkState
{
    Walking,
    Arrived,
    /// <summary>No walkable way leads there, or the walker made no headway for too long.</summary>
    Stuck,
}

/// <summary>
/// Walks the stick along a path planned over the navigation mesh with the player agent's own area mask
/// (by <see cref="FloorPlanner"/>, which keeps off the pads that act on a passer-by):
/// it aims at the next corner of the path each frame and lets go when the goal is reached. The path is
/// planned again when the mesh changes (a door swings, a room opens) and every little while. A shut
/// door carves the floor, so a goal behind it has only a partial path: the walker then heads for the
/// door's trigger on its own side first (<see cref="Portals"/>), which swings the door open, and plans
/// the rest from there.
/// </summary>
public sealed class PathWalker
{
    private const float CornerReach = 0.15f;
    private const float ReplanInterval = 1f;
    private const float StuckAfter = 3f;
    private const float Headway = 0.1f;
    private const float StillFor = 0.25f;

    private readonly NavMesh _mesh;
    private readonly NavMeshAgent _agent;
    private readonly AutopilotStick _stick;
    private readonly List<Vector3> _path = new();
    private readonly List<Vector3> _probe = new();
    private bool _complete;
    private Vector3? _via;
    private Vector3 _goal;
    private float _reach;
    private int _corner;
    private int _meshVersion;
    private float _sinceReplan;
    private float _best;
    private float _sinceHeadway;
    private float _sinceStill;

    public PathWalker(NavMesh mesh, NavMeshAgent agent, AutopilotStick stick)
    {
        _mesh = mesh;
        Planner = new FloorPlanner(mesh);
        _agent = agent;
        _stick = stick;
    }

    public Vector3 Goal => _goal;

    public FloorPlanner Planner { get; }

    /// <summary>The corners of the way being walked (first = where it was planned from).</summary>
    public IReadOnlyList<Vector3> Corners => _path;

    /// <summary>Points that open a way when stood on (the doors' triggers), set by the autopilot.</summary>
    public List<Vector3> Portals { get; } = new();

    /// <summary>True when the walker stands at the end of its path (which may stop short of the goal).</summary>
    public bool AtPathEnd => _path.Count > 0
        && Vector3.Distance(Flat(_agent.Transform.Position), Flat(_path[_path.Count - 1])) <= CornerReach;

    /// <summary>Starts a walk to <paramref name="goal"/>, done within <paramref name="reach"/> of it.</summary>
    public void Begin(Vector3 goal, float reach)
    {
        _goal = new Vector3(goal.X, 0f, goal.Z);
        _reach = reach;
        _via = null;
        _best = float.PositiveInfinity;
        _sinceHeadway = 0f;
        Plan();
    }

    /// <summary>One frame of walking: pushes or releases the stick.</summary>
    public WalkState Step(float deltaTime)
    {
        var position = Flat(_agent.Transform.Position);
        var left = Vector3.Distance(position, _goal);
        if (left <= _reach)
        {
            _stick.Release();
            return WalkState.Arrived;
        }

        _sinceReplan += deltaTime;
        if (_mesh.Version != _meshVersion || _sinceReplan >= ReplanInterval) Plan();
        if (_path.Count == 0)
        {
            _stick.Release();
            return WalkState.Stuck;
        }

        if (_via is { } via && Vector3.Distance(position, via) <= CornerReach * 2f)
        {
            // On the door's trigger: give it a moment to swing, then plan on.
            _stick.Release();
            if ((_sinceHeadway += deltaTime) >= StuckAfter * 2f) return WalkState.Stuck;
            if (_mesh.Version != _meshVersion || _sinceReplan >= ReplanInterval / 2f) Plan();
            return WalkState.Walking;
        }

        while (_corner < _path.Count - 1 && Vector3.Distance(position, Flat(_path[_corner])) <= CornerReach) _corner++;
        var aim = Flat(_path[_corner]);
        var end = Flat(_path[_path.Count - 1]);
        // The goal itself may lie inside a machine; the end of the path is then as close as one gets.
        if (_via is null && _corner == _path.Count - 1 && Vector3.Distance(position, end) <= CornerReach
            && _complete)
        {
            _stick.Release();
            return WalkState.Arrived;
        }

        if (left < _best - Headway)
        {
            _best = left;
            _sinceHeadway = 0f;
        }
        else if ((_sinceHeadway += deltaTime) >= StuckAfter)
        {
            _stick.Release();
            return WalkState.Stuck;
        }

        // Pushed but not moving: whatever holds the character there (the floor's edge, a machine), this
        // corner is as near as it gets.
        if (_stick.Held && _agent.Velocity.LengthSquared() < 1e-4f)
        {
            if ((_sinceStill += deltaTime) >= StillFor && _corner < _path.Count - 1)
            {
                _corner++;
                _sinceStill = 0f;
                aim = Flat(_path[_corner]);
            }
        }
        else _sinceStill = 0f;

        var toAim = aim - position;
        if (toAim.LengthSquared() < 1e-6f) toAim = end - position;
        _stick.Push(toAim);
        return WalkState.Walking;
    }

    private void Plan()
    {
        _sinceReplan = 0f;
        _meshVersion = _mesh.Version;
        _corner = 1;
        var from = _agent.Transform.Position;
        var planned = Planner.Plan(from, _goal, _agent.AreaMask, _path, out _complete);
        _meshVersion = _mesh.Version;
        if (planned && !_complete && BestPortal(from) is { } portal)
        {
            _via = portal;
            Planner.Plan(from, portal, _agent.AreaMask, _path, out _complete);
        }
        else _via = null;
        if (_path.Count < 2) _corner = 0;
    }

    /// <summary>
    /// The reachable portal from which the goal looks nearest, not the one already stood on. (Not
    /// compared with the end of the partial path: that may lie closer, against the wall, with the
    /// way in far off.)
    /// </summary>
    private Vector3? BestPortal(Vector3 from)
    {
        Vector3? best = null;
        var bestCost = float.PositiveInfinity;
        foreach (var portal in Portals)
        {
            if (Vector3.Distance(Flat(from), portal) <= CornerReach * 2f) continue;
            if (!Planner.Plan(from, portal, _agent.AreaMask, _probe, out var whole) || !whole) continue;
            var cost = Vector3.Distance(portal, _goal);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = portal;
        }
        return best;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
