using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// Plans the autopilot's walks over the navigation mesh's own walkable cells (same cell size, same
/// area mask), but steers round the pads that act on whoever crosses them: a bin would take the parts
/// on their way to a car, an unpaid buy zone would drain the cash meant for a cheaper one, a producer
/// would pile on items nobody asked for. Crossing such a pad is allowed when there is no other way,
/// at a steep price per cell. A* over eight neighbours without cutting corners, then pulled taut with
/// line-of-sight checks that keep off the pads the grid path avoided. A goal that can't be reached
/// gives a partial path to the reachable cell nearest to it, like the mesh's own planner.
/// </summary>
public sealed class FloorPlanner
{
    private const byte Blocked = 0, Free = 1, Hazard = 2;
    private const float HazardCost = 12f;
    private const float Sqrt2 = 1.41421356f;
    private const float GoalSampleDistance = 3f;

    private readonly NavMesh _mesh;
    private readonly List<(Vector2 Min, Vector2 Max)> _hazards = new();
    private float _cell;
    private Vector2 _origin;
    private int _width, _height;
    private byte[] _grid = [];
    private int _builtVersion = -1;
    private int _builtMask;
    private bool _hazardsChanged = true;

    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    public FloorPlanner(NavMesh mesh) => _mesh = mesh;

    /// <summary>Replaces the pads to keep off, as floor rectangles (already grown by the walker's radius).</summary>
    public void SetHazards(List<(Vector2 Min, Vector2 Max)> hazards)
    {
        _hazards.Clear();
        _hazards.AddRange(hazards);
        _hazardsChanged = true;
    }

    /// <summary>Plans from <paramref name="from"/> to <paramref name="to"/>; false when neither end is near walkable floor.</summary>
    public bool Plan(Vector3 from, Vector3 to, int mask, List<Vector3> corners, out bool complete)
    {
        corners.Clear();
        complete = false;
        Build(mask);
        if (_width == 0) return false;
        if (!NearestWalkable(from, out var start) || !NearestWalkable(to, out var goal, GoalSampleDistance)) return false;

        var reached = Search(start, goal);
        complete = reached == goal;
        _cells.Clear();
        for (var c = reached; c >= 0; c = _parent[c]) _cells.Add(c);
        _cells.Reverse();

        corners.Add(new Vector3(from.X, 0f, from.Z));
        var anchor = 0;
        while (anchor < _cells.Count - 1)
        {
            var next = anchor + 1;
            for (var j = _cells.Count - 1; j > anchor + 1; j--)
            {
                if (!Clear(Centre(_cells[anchor]), Centre(_cells[j]), CrossesHazard(anchor, j))) continue;
                next = j;
                break;
            }
            if (next < _cells.Count - 1) corners.Add(Standable(Centre(_cells[next]), mask));
            anchor = next;
        }
        // A goal off the floor (in a machine, over a wall) ends where the floor nearest to it is.
        var goalOnFloor = CellAt(new Vector2(to.X, to.Z), out var toCell) && toCell == goal;
        corners.Add(complete && goalOnFloor ? new Vector3(to.X, 0f, to.Z) : Standable(Centre(reached), mask));
        return true;
    }

    private void Build(int mask)
    {
        _mesh.EnsureBuilt();
        if (_builtVersion == _mesh.Version && _builtMask == mask && !_hazardsChanged) return;
        _builtVersion = _mesh.Version;
        _builtMask = mask;
        _hazardsChanged = false;

        var regions = _mesh.Regions;
        if (regions.Count == 0)
        {
            _width = _height = 0;
            return;
        }
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var r in regions)
        {
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        _cell = _mesh.CellSize;
        _origin = min;
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / _cell));
        _height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / _cell));
        var count = _width * _height;
        if (_grid.Length < count)
        {
            _grid = new byte[count];
            _g = new float[count];
            _parent = new int[count];
            _seen = new int[count];
            _closed = new int[count];
        }
        for (var z = 0; z < _height; z++)
        for (var x = 0; x < _width; x++)
        {
            var c = z * _width + x;
            var p = Centre(c);
            _grid[c] = !_mesh.IsWalkable(new Vector3(p.X, 0f, p.Y), mask) ? Blocked : InHazard(p) ? Hazard : Free;
        }
    }

    private bool InHazard(Vector2 p)
    {
        foreach (var (lo, hi) in _hazards)
            if (p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y) return true;
        return false;
    }

    /// <summary>A* from start to goal; returns the goal, or the reached cell nearest to it.</summary>
    private int Search(int start, int goal)
    {
        _stamp++;
        _open.Clear();
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Enqueue(start, Heuristic(start, goal));
        var best = start;
        var bestH = Heuristic(start, goal);
        while (_open.TryDequeue(out var c, out _))
        {
            if (_closed[c] == _stamp) continue;
            _closed[c] = _stamp;
            if (c == goal) return goal;
            var h = Heuristic(c, goal);
            if (h < bestH)
            {
                bestH = h;
                best = c;
            }
            var cx = c % _width;
            var cz = c / _width;
            for (var dz = -1; dz <= 1; dz++)
            for (var dx = -1; dx <= 1; dx++)
            {
                if (dx == 0 && dz == 0) continue;
                var nx = cx + dx;
                var nz = cz + dz;
                if (nx < 0 || nz < 0 || nx >= _width || nz >= _height) continue;
                var n = nz * _width + nx;
                if (_grid[n] == Blocked || _closed[n] == _stamp) continue;
                // No corner cutting: a diagonal step needs both sides open.
                if (dx != 0 && dz != 0 && (_grid[cz * _width + nx] == Blocked || _grid[nz * _width + cx] == Blocked)) continue;
                var step = (dx != 0 && dz != 0 ? Sqrt2 : 1f) * (_grid[n] == Hazard ? HazardCost : 1f);
                var g = _g[c] + step;
                if (_seen[n] == _stamp && g >= _g[n]) continue;
                _seen[n] = _stamp;
                _g[n] = g;
                _parent[n] = c;
                _open.Enqueue(n, g + Heuristic(n, goal));
            }
        }
        return best;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % _width - b % _width);
        var dz = Math.Abs(a / _width - b / _width);
        return Math.Max(dx, dz) + (Sqrt2 - 1f) * Math.Min(dx, dz);
    }

    private bool CrossesHazard(int from, int to)
    {
        for (var i = from; i <= to; i++)
            if (_grid[_cells[i]] == Hazard) return true;
        return false;
    }

    /// <summary>True when the straight walk stays on walkable cells (and off the pads, unless allowed).</summary>
    private bool Clear(Vector2 a, Vector2 b, bool hazardsAllowed)
    {
        var length = Vector2.Distance(a, b);
        var steps = Math.Max(1, (int)MathF.Ceiling(length / (_cell * 0.5f)));
        for (var i = 0; i <= steps; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)steps);
            if (!CellAt(p, out var c)) return false;
            var v = _grid[c];
            if (v == Blocked || (v == Hazard && !hazardsAllowed)) return false;
        }
        return true;
    }

    private bool NearestWalkable(Vector3 position, out int cell, float maxDistance = float.PositiveInfinity)
    {
        var p = new Vector2(position.X, position.Z);
        if (CellAt(p, out cell) && _grid[cell] != Blocked) return true;
        var cx = (int)MathF.Floor((p.X - _origin.X) / _cell);
        var cz = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        var rings = float.IsPositiveInfinity(maxDistance) ? Math.Max(_width, _height) : (int)MathF.Ceiling(maxDistance / _cell);
        var bestDistance = float.PositiveInfinity;
        cell = -1;
        for (var r = 1; r <= rings && cell < 0; r++)
        for (var z = cz - r; z <= cz + r; z++)
        for (var x = cx - r; x <= cx + r; x++)
        {
            if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r || x < 0 || z < 0 || x >= _width || z >= _height) continue;
            var c = z * _width + x;
            if (_grid[c] == Blocked) continue;
            var d = Vector2.Distance(Centre(c), p);
            if (d < bestDistance && d <= maxDistance)
            {
                bestDistance = d;
                cell = c;
            }
        }
        return cell >= 0;
    }

    // A cell centre can sit a hair beyond where the agent's own movement stops (the mesh keeps an inset
    // from its edges); the mesh's nearest walkable point is one the walker really gets to.
    private Vector3 Standable(Vector2 p, int mask)
    {
        var point = Flat(p);
        return _mesh.SamplePosition(point, out var hit, _cell * 2f, mask) ? new Vector3(hit.Position.X, 0f, hit.Position.Z) : point;
    }

    private bool CellAt(Vector2 p, out int cell)
    {
        var x = (int)MathF.Floor((p.X - _origin.X) / _cell);
        var z = (int)MathF.Floor((p.Y - _origin.Y) / _cell);
        cell = z * _width + x;
        return x >= 0 && z >= 0 && x < _width && z < _height;
    }

    private Vector2 Centre(int cell) =>
        _origin + new Vector2((cell % _width + 0.5f) * _cell, (cell / _width + 0.5f) * _cell);

    private static Vector3 Flat(Vector2 p) => new(p.X, 0f, p.Y);
}
