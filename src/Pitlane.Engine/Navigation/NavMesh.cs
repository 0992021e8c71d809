using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The walkable floor as a grid of square cells on the plane y = 0, each holding the area number
/// (0–31) of the last region covering its centre, or nothing where no region lies or a carving
/// obstacle stands. An area mask (bit n = area n) says which cells an agent may use.
/// Paths: A* over the cells (8 neighbours, no corner cutting, octile distance), then pulled taut
/// with line-of-sight checks over allowed cells, so corners sit only where the floor forces them.
/// A destination that can't be reached gives a partial path to the reachable cell nearest to it.
/// Regions and obstacles may change at any time; the grid is rebuilt, reusing its storage, on the
/// next query after a change (a few hundred microseconds for a garage-sized floor).
/// Heights are ignored: queries take x and z and return points at y = 0 unless stated otherwise.
/// </summary>
public sealed class NavMesh
{
    public const int MaxArea = 31;
    public const int AllAreas = -1;
    private const byte NoArea = 255;
    private const float Sqrt2 = 1.41421356f;
    private const float EdgeInset = 1e-3f;

    private readonly List<NavRegion> _regions = new();
    private readonly List<NavObstacleShape> _obstacles = new();
    private readonly Action _markDirty;
    private bool _dirty = true;

    private byte[] _areas = Array.Empty<byte>();
    private int _width, _height;
    private Vector2 _origin;

    // A* working storage, sized with the grid.
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapKey = Array.Empty<float>();
    private int _heapCount;
    private int _searchStamp;
    private int[] _cellPath = new int[256];

    /// <summary>The mesh of the current runtime.</summary>
    public static NavMesh Current => Runtime.Current.GetSystem<NavigationSystem>().Mesh;

    public NavMesh(float cellSize = 0.25f)
    {
        if (cellSize <= 0f) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        _markDirty = MarkDirty;
    }

    public float CellSize { get; }

    /// <summary>Extra clearance carved around every obstacle (for example the agents' radius).</summary>
    public float ObstacleMargin
    {
        get => _obstacleMargin;
        set { _obstacleMargin = value; MarkDirty(); }
    }
    private float _obstacleMargin;

    /// <summary>
    /// Clearance kept from every edge of the walkable floor (outer edges, holes and carved
    /// obstacles): cells whose centre lies closer than this to unwalkable floor are dropped, so an
    /// agent's centre stays that far from walls. Set it to the agents' radius. Edges between two
    /// walkable areas are not eroded.
    /// </summary>
    public float EdgeMargin
    {
        get => _edgeMargin;
        set { _edgeMargin = value; MarkDirty(); }
    }
    private float _edgeMargin;

    /// <summary>Bumped by every rebuild; agents re-plan their paths when it changes.</summary>
    public int Version { get; private set; }

    public int Width { get { EnsureBuilt(); return _width; } }
    public int Height { get { EnsureBuilt(); return _height; } }
    public IReadOnlyList<NavRegion> Regions => _regions;

    public void MarkDirty() => _dirty = true;

    public NavRegion AddRegion(NavRegion region)
    {
        _regions.Add(region);
        region.Changed = _markDirty;
        MarkDirty();
        return region;
    }

    public bool RemoveRegion(NavRegion region)
    {
        if (!_regions.Remove(region)) return false;
        region.Changed = null;
        MarkDirty();
        return true;
    }

    public NavObstacleShape AddObstacle(NavObstacleShape obstacle)
    {
        _obstacles.Add(obstacle);
        obstacle.Changed = _markDirty;
        MarkDirty();
        return obstacle;
    }

    public bool RemoveObstacle(NavObstacleShape obstacle)
    {
        if (!_obstacles.Remove(obstacle)) return false;
        obstacle.Changed = null;
        MarkDirty();
        return true;
    }

    /// <summary>Drops the regions and obstacles added from code; scene components keep theirs.</summary>
    public void ClearUnowned()
    {
        for (var i = _regions.Count - 1; i >= 0; i--)
            if (!_regions[i].IsOwned) RemoveRegion(_regions[i]);
        for (var i = _obstacles.Count - 1; i >= 0; i--)
            if (!_obstacles[i].IsOwned) RemoveObstacle(_obstacles[i]);
    }

    public void Clear()
    {
        foreach (var r in _regions) r.Changed = null;
        foreach (var o in _obstacles) o.Changed = null;
        _regions.Clear();
        _obstacles.Clear();
        MarkDirty();
    }

    // ---- building -------------------------------------------------------------------------------

    public void EnsureBuilt()
    {
        if (!_dirty) return;
        _dirty = false;
        Version++;
        if (_regions.Count == 0)
        {
            _width = _height = 0;
            return;
        }
        var min = _regions[0].Min;
        var max = _regions[0].Max;
        foreach (var r in _regions)
        {
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
        }
        _origin = new Vector2(MathF.Floor(min.X / CellSize) * CellSize, MathF.Floor(min.Y / CellSize) * CellSize);
        _width = Math.Max(1, (int)MathF.Ceiling((max.X - _origin.X) / CellSize - 1e-4f));
        _height = Math.Max(1, (int)MathF.Ceiling((max.Y - _origin.Y) / CellSize - 1e-4f));
        var n = _width * _height;
        if (_areas.Length < n) Allocate(n);
        Array.Fill(_areas, NoArea, 0, n);

        foreach (var region in _regions)
        {
            CellRange(region.Min, region.Max, out var x0, out var z0, out var x1, out var z1);
            var area = (byte)region.Area;
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    if (region.Contains(CellCenter2(x, z))) _areas[z * _width + x] = area;
        }
        foreach (var obstacle in _obstacles)
        {
            if (!obstacle.Carving) continue;
            obstacle.Bounds(_obstacleMargin, out var omin, out var omax);
            CellRange(omin, omax, out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++)
                    if (obstacle.Covers(CellCenter2(x, z), _obstacleMargin)) _areas[z * _width + x] = NoArea;
        }
        if (_edgeMargin > 0f) Erode();
    }

    /// <summary>
    /// Chamfer distance transform (steps of 1 and √2 cells) from the unwalkable cells, with the
    /// outside of the grid counted as unwalkable; then every cell nearer than the margin goes.
    /// The A* score buffer serves as scratch space.
    /// </summary>
    private void Erode()
    {
        var d = _g;
        int w = _width, h = _height;
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                if (_areas[i] == NoArea) d[i] = 0f;
                else d[i] = x == 0 || z == 0 || x == w - 1 || z == h - 1 ? 1f : float.MaxValue;
            }
        for (var z = 0; z < h; z++)
            for (var x = 0; x < w; x++)
            {
                var i = z * w + x;
                var v = d[i];
                if (x > 0) v = MathF.Min(v, d[i - 1] + 1f);
                if (z > 0)
                {
                    v = MathF.Min(v, d[i - w] + 1f);
                    if (x > 0) v = MathF.Min(v, d[i - w - 1] + Sqrt2);
                    if (x < w - 1) v = MathF.Min(v, d[i - w + 1] + Sqrt2);
                }
                d[i] = v;
            }
        for (var z = h - 1; z >= 0; z--)
            for (var x = w - 1; x >= 0; x--)
            {
                var i = z * w + x;
                var v = d[i];
                if (x < w - 1) v = MathF.Min(v, d[i + 1] + 1f);
                if (z < h - 1)
                {
                    v = MathF.Min(v, d[i + w] + 1f);
                    if (x < w - 1) v = MathF.Min(v, d[i + w + 1] + Sqrt2);
                    if (x > 0) v = MathF.Min(v, d[i + w - 1] + Sqrt2);
                }
                d[i] = v;
            }
        // d is centre-to-centre; the unwalkable cell's edge lies half a cell nearer.
        var limit = _edgeMargin / CellSize + 0.5f - 1e-4f;
        for (var i = 0; i < w * h; i++)
            if (_areas[i] != NoArea && d[i] < limit) _areas[i] = NoArea;
    }

    private void Allocate(int n)
    {
        _areas = new byte[n];
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        _heapKey = new float[n];
        _searchStamp = 0;
    }

    private void CellRange(Vector2 min, Vector2 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((min.X - _origin.X) / CellSize), 0, _width - 1);
        z0 = Math.Clamp((int)MathF.Floor((min.Y - _origin.Y) / CellSize), 0, _height - 1);
        x1 = Math.Clamp((int)MathF.Floor((max.X - _origin.X) / CellSize), 0, _width - 1);
        z1 = Math.Clamp((int)MathF.Floor((max.Y - _origin.Y) / CellSize), 0, _height - 1);
    }

    private Vector2 CellCenter2(int x, int z) => new(_origin.X + (x + 0.5f) * CellSize, _origin.Y + (z + 0.5f) * CellSize);

    private Vector3 CellCenter(int cell) => new(_origin.X + (cell % _width + 0.5f) * CellSize, 0f, _origin.Y + (cell / _width + 0.5f) * CellSize);

    // ---- cells ----------------------------------------------------------------------------------

    private bool TryCell(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - _origin.X) / CellSize);
        cz = (int)MathF.Floor((z - _origin.Y) / CellSize);
        return cx >= 0 && cz >= 0 && cx < _width && cz < _height;
    }

    private static bool InMask(byte area, int mask) => area != NoArea && (mask & (1 << area)) != 0;

    private bool Allowed(int cx, int cz, int mask) =>
        cx >= 0 && cz >= 0 && cx < _width && cz < _height && InMask(_areas[cz * _width + cx], mask);

    private bool AllowedAt(float x, float z, int mask) => TryCell(x, z, out var cx, out var cz) && InMask(_areas[cz * _width + cx], mask);

    /// <summary>The area under a point, or -1 where nothing is walkable.</summary>
    public int GetArea(Vector3 position)
    {
        EnsureBuilt();
        if (!TryCell(position.X, position.Z, out var cx, out var cz)) return -1;
        var a = _areas[cz * _width + cx];
        return a == NoArea ? -1 : a;
    }

    public bool IsWalkable(Vector3 position, int areaMask = AllAreas)
    {
        EnsureBuilt();
        return AllowedAt(position.X, position.Z, areaMask);
    }

    // ---- sampling -------------------------------------------------------------------------------

    /// <summary>The walkable point (for the mask) nearest to <paramref name="position"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 position, out NavMeshHit hit, float maxDistance, int areaMask = AllAreas)
    {
        EnsureBuilt();
        hit = default;
        if (_width == 0) return false;
        var p = new Vector2(position.X, position.Z);
        var cx = (int)MathF.Floor((p.X - _origin.X) / CellSize);
        var cz = (int)MathF.Floor((p.Y - _origin.Y) / CellSize);
        // Beyond this many rings every cell of the grid has been seen.
        var gridRings = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cz)), Math.Max(Math.Abs(_width - cx), Math.Abs(_height - cz))) + 1;
        var wanted = maxDistance / CellSize + 1f;
        var maxRing = wanted >= gridRings ? gridRings : (int)MathF.Ceiling(wanted);
        var bestD2 = float.MaxValue;
        var best = Vector2.Zero;
        var bestCell = -1;
        for (var ring = 0; ring <= maxRing; ring++)
        {
            // Every cell of this ring is at least (ring - 1) cells away.
            var ringMin = (ring - 1) * CellSize;
            if (bestCell >= 0 && ringMin > 0f && ringMin * ringMin > bestD2) break;
            for (var z = cz - ring; z <= cz + ring; z++)
            {
                var edgeRow = z == cz - ring || z == cz + ring;
                for (var x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (Allowed(x, z, areaMask))
                    {
                        var q = ClampIntoCell(p, x, z);
                        var d2 = Vector2.DistanceSquared(p, q);
                        if (d2 < bestD2)
                        {
                            bestD2 = d2;
                            best = q;
                            bestCell = z * _width + x;
                        }
                    }
                    if (ring == 0) break;
                }
            }
        }
        if (bestCell < 0 || bestD2 > maxDistance * maxDistance) return false;
        hit = new NavMeshHit(new Vector3(best.X, 0f, best.Y), _areas[bestCell], MathF.Sqrt(bestD2));
        return true;
    }

    private Vector2 ClampIntoCell(Vector2 p, int x, int z)
    {
        var cellLo = new Vector2(_origin.X + x * CellSize, _origin.Y + z * CellSize);
        if (p.X >= cellLo.X && p.Y >= cellLo.Y && p.X < cellLo.X + CellSize && p.Y < cellLo.Y + CellSize) return p;
        var lo = new Vector2(_origin.X + x * CellSize + EdgeInset, _origin.Y + z * CellSize + EdgeInset);
        var hi = new Vector2(_origin.X + (x + 1) * CellSize - EdgeInset, _origin.Y + (z + 1) * CellSize - EdgeInset);
        return Vector2.Clamp(p, lo, hi);
    }

    // ---- line of sight and constrained moves ----------------------------------------------------

    /// <summary>
    /// True when the straight line from a to b crosses only allowed cells. Where the line passes
    /// exactly through a cell corner both side cells must be allowed, so it never squeezes through
    /// a diagonal gap.
    /// </summary>
    public bool LineOfSight(Vector3 a, Vector3 b, int areaMask = AllAreas)
    {
        EnsureBuilt();
        if (!TryCell(a.X, a.Z, out var x, out var z) || !InMask(_areas[z * _width + x], areaMask)) return false;
        if (!TryCell(b.X, b.Z, out var xEnd, out var zEnd) || !InMask(_areas[zEnd * _width + xEnd], areaMask)) return false;
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(dx) > 1e-9f ? CellSize / MathF.Abs(dx) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(dz) > 1e-9f ? CellSize / MathF.Abs(dz) : float.PositiveInfinity;
        var nextX = _origin.X + (x + (stepX > 0 ? 1 : 0)) * CellSize;
        var nextZ = _origin.Y + (z + (stepZ > 0 ? 1 : 0)) * CellSize;
        var tMaxX = MathF.Abs(dx) > 1e-9f ? (nextX - a.X) / dx : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(dz) > 1e-9f ? (nextZ - a.Z) / dz : float.PositiveInfinity;
        var guard = _width + _height + 4;
        while ((x != xEnd || z != zEnd) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                if (!Allowed(x + stepX, z, areaMask) || !Allowed(x, z + stepZ, areaMask)) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
            if (!Allowed(x, z, areaMask)) return false;
        }
        return true;
    }

    /// <summary>
    /// Moves from <paramref name="from"/> by a horizontal offset without entering any cell outside
    /// the mask: the move is split into sub-steps of at most half a cell, each axis is tried on its
    /// own, and a blocked axis stops at the cell edge, so a move along a wall slides along it.
    /// A start outside the mask (the mask changed under the agent) moves freely until it is back
    /// on allowed cells. The y of <paramref name="from"/> is kept.
    /// </summary>
    public Vector3 Move(Vector3 from, Vector3 offset, int areaMask = AllAreas)
    {
        EnsureBuilt();
        var len = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
        if (len < 1e-7f) return from;
        var steps = Math.Max(1, (int)MathF.Ceiling(len / (CellSize * 0.5f)));
        var sx = offset.X / steps;
        var sz = offset.Z / steps;
        var x = from.X;
        var z = from.Z;
        for (var i = 0; i < steps; i++)
        {
            if (!AllowedAt(x, z, areaMask))
            {
                x += sx;
                z += sz;
                continue;
            }
            var nx = StepAxis(x, sx, z, areaMask, alongX: true);
            var nz = StepAxis(z, sz, nx, areaMask, alongX: false);
            if (nx == x && nz == z) break;
            x = nx;
            z = nz;
        }
        return new Vector3(x, from.Y, z);
    }

    private float StepAxis(float value, float delta, float other, int mask, bool alongX)
    {
        if (delta == 0f) return value;
        var target = value + delta;
        if (alongX ? AllowedAt(target, other, mask) : AllowedAt(other, target, mask)) return target;
        var origin = alongX ? _origin.X : _origin.Y;
        var cell = MathF.Floor((value - origin) / CellSize);
        var edge = delta > 0f ? origin + (cell + 1f) * CellSize - EdgeInset : origin + cell * CellSize + EdgeInset;
        return delta > 0f ? MathF.Max(value, MathF.Min(target, edge)) : MathF.Min(value, MathF.Max(target, edge));
    }

    // ---- paths ----------------------------------------------------------------------------------

    /// <summary>
    /// Finds a path for the mask. The start is moved onto the nearest allowed cell when it stands
    /// off them; the end likewise within <paramref name="sampleDistance"/>, or, when only cells
    /// outside the mask lie that close, the path is partial and ends at the reachable cell nearest
    /// to it. Returns false (status Invalid) when no walkable cell lies near the end at all.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, int areaMask, NavPath path, float sampleDistance = 2f)
    {
        EnsureBuilt();
        path.Clear();
        if (!SamplePosition(from, out var startHit, float.PositiveInfinity, areaMask)) return false;
        // A destination on the mesh but outside the mask still gives a partial path toward it.
        if (!SamplePosition(to, out var endHit, sampleDistance, areaMask) &&
            !SamplePosition(to, out endHit, sampleDistance, AllAreas)) return false;
        var start = startHit.Distance > 0f ? startHit.Position : new Vector3(from.X, 0f, from.Z);
        var end = endHit.Position;

        path.Add(new Vector3(from.X, 0f, from.Z));
        if (startHit.Distance > 0f) path.Add(start);
        if (LineOfSight(start, end, areaMask))
        {
            path.Add(end);
            path.Status = NavPathStatus.Complete;
            return true;
        }

        TryCell(start.X, start.Z, out var sx, out var sz);
        TryCell(end.X, end.Z, out var ex, out var ez);
        var startCell = sz * _width + sx;
        var goalCell = ez * _width + ex;
        var reached = Search(startCell, goalCell, areaMask);
        var complete = reached == goalCell;
        var count = 0;
        for (var c = reached; ; c = _parent[c])
        {
            if (count == _cellPath.Length) Array.Resize(ref _cellPath, count * 2);
            _cellPath[count++] = c;
            if (c == startCell) break;
        }
        Array.Reverse(_cellPath, 0, count);

        var finalPoint = complete ? end : CellCenter(reached);
        Pull(start, finalPoint, count, areaMask, path);
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    /// <summary>String pulling: from each corner, the furthest path cell still in sight is the next corner.</summary>
    private void Pull(Vector3 start, Vector3 end, int count, int mask, NavPath path)
    {
        var anchor = start;
        var i = 0;
        while (true)
        {
            if (LineOfSight(anchor, end, mask))
            {
                path.Add(end);
                return;
            }
            var j = i + 1;
            while (j + 1 < count && LineOfSight(anchor, CellCenter(_cellPath[j + 1]), mask)) j++;
            if (j >= count) j = count - 1;
            anchor = CellCenter(_cellPath[j]);
            path.Add(anchor);
            if (j == count - 1)
            {
                // The last cell is in sight but the end point isn't (it sits on the cell's far side).
                path.Add(end);
                return;
            }
            i = j;
        }
    }

    /// <summary>A* from start to goal; returns goal, or the closest cell reached when the goal is cut off.</summary>
    private int Search(int start, int goal, int mask)
    {
        if (++_searchStamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _searchStamp = 1;
        }
        var stamp = _searchStamp;
        var gx = goal % _width;
        var gz = goal / _width;
        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = start;
        _seen[start] = stamp;
        Push(start, Heuristic(start % _width, start / _width, gx, gz));
        var best = start;
        var bestH = float.MaxValue;

        while (_heapCount > 0)
        {
            var cell = Pop();
            if (cell == goal) return goal;
            _closed[cell] = stamp;
            var cx = cell % _width;
            var cz = cell / _width;
            var h = Heuristic(cx, cz, gx, gz);
            if (h < bestH)
            {
                bestH = h;
                best = cell;
            }
            for (var dz = -1; dz <= 1; dz++)
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (!Allowed(nx, nz, mask)) continue;
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (!Allowed(cx + dx, cz, mask) || !Allowed(cx, cz + dz, mask))) continue;
                    var n = nz * _width + nx;
                    if (_closed[n] == stamp) continue;
                    var g = _g[cell] + (diagonal ? Sqrt2 : 1f);
                    if (_seen[n] == stamp)
                    {
                        if (g >= _g[n]) continue;
                        _g[n] = g;
                        _parent[n] = cell;
                        DecreaseKey(n, g + Heuristic(nx, nz, gx, gz));
                    }
                    else
                    {
                        _seen[n] = stamp;
                        _g[n] = g;
                        _parent[n] = cell;
                        Push(n, g + Heuristic(nx, nz, gx, gz));
                    }
                }
        }
        return best;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        // Octile distance, nudged up a hair to break ties toward the goal.
        return ((dx + dz) + (Sqrt2 - 2f) * Math.Min(dx, dz)) * 1.0001f;
    }

    // Binary min-heap keyed by f, with positions for decrease-key.
    private void Push(int cell, float key)
    {
        var i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapPos[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapKey[0] = _heapKey[_heapCount];
            _heapPos[_heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void DecreaseKey(int cell, float key)
    {
        var i = _heapPos[cell];
        _heapKey[i] = key;
        SiftUp(i);
    }

    private void SiftUp(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heap[i] = _heap[p];
            _heapKey[i] = _heapKey[p];
            _heapPos[_heap[i]] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        var cell = _heap[i];
        var key = _heapKey[i];
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= _heapCount) break;
            var r = l + 1;
            var c = r < _heapCount && _heapKey[r] < _heapKey[l] ? r : l;
            if (_heapKey[c] >= key) break;
            _heap[i] = _heap[c];
            _heapKey[i] = _heapKey[c];
            _heapPos[_heap[i]] = i;
            i = c;
        }
        _heap[i] = cell;
        _heapKey[i] = key;
        _heapPos[cell] = i;
    }
}
