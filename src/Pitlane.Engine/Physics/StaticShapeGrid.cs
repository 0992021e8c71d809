using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// The shapes without a body (zones, walls), bucketed in a uniform grid over x and z so a moving
/// shape only meets the few statics near it. Rebuilt only when a static shape comes, goes or
/// moves; storage is kept between rebuilds. Shapes covering many cells go to a short list that
/// every query checks instead.
/// </summary>
internal sealed class StaticShapeGrid
{
    private const int MaxCellsPerAxis = 128;
    private const int OversizeCells = 16;

    private Collider[] _shapes = new Collider[256];
    private Aabb[] _bounds = new Aabb[256];
    private int[] _stamp = new int[256];
    private int[] _versions = new int[256];
    private int _count;
    // The count before the last Clear, and whether what was added since differs from it.
    private int _previousCount;
    private bool _changed;
    private int[] _cellStart = new int[1];
    private int[] _cellItems = new int[256];
    private int[] _oversize = new int[16];
    private int _oversizeCount;
    private int _stampValue;
    private Vector2 _origin;
    private float _cellSize = 1f;
    private float _invCellSize = 1f;
    private int _width, _height;

    public int Count => _count;
    public Collider this[int i] => _shapes[i];

    /// <summary>The <see cref="Collider.ShapeVersion"/> of shape <paramref name="i"/> when the grid was last built.</summary>
    public int BuiltShapeVersion(int i) => _versions[i];

    /// <summary>Whether the shapes added since <see cref="Clear"/> differ from those of the last build,
    /// or were placed anew since (so the grid must be built).</summary>
    public bool Changed => _changed || _count != _previousCount;

    public void Clear()
    {
        _previousCount = _count;
        _changed = false;
        _count = 0;
    }

    public void Add(Collider c)
    {
        if (_count == _shapes.Length)
        {
            Array.Resize(ref _shapes, _count * 2);
            Array.Resize(ref _bounds, _count * 2);
            Array.Resize(ref _stamp, _count * 2);
            Array.Resize(ref _versions, _count * 2);
        }
        if (_count >= _previousCount || _shapes[_count] != c || _versions[_count] != c.ShapeVersion) _changed = true;
        _shapes[_count++] = c;
    }

    /// <summary>Buckets the shapes added since <see cref="Clear"/>, from their cached bounds.</summary>
    public void Build()
    {
        _oversizeCount = 0;
        if (_count == 0)
        {
            _width = _height = 0;
            return;
        }
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var sizeSum = 0f;
        for (var i = 0; i < _count; i++)
        {
            var b = _shapes[i].CachedBounds;
            _bounds[i] = b;
            _versions[i] = _shapes[i].ShapeVersion;
            min = Vector2.Min(min, new Vector2(b.Min.X, b.Min.Z));
            max = Vector2.Max(max, new Vector2(b.Max.X, b.Max.Z));
            sizeSum += MathF.Max(b.Max.X - b.Min.X, b.Max.Z - b.Min.Z);
        }
        var extent = max - min;
        // About one shape per cell, but cells no smaller than a typical shape.
        var cell = MathF.Max(sizeSum / _count, MathF.Sqrt(MathF.Max(extent.X * extent.Y, 1e-6f) / _count));
        cell = MathF.Max(cell, MathF.Max(extent.X, extent.Y) / MaxCellsPerAxis);
        cell = MathF.Max(cell, 0.05f);
        _cellSize = cell;
        _invCellSize = 1f / cell;
        _origin = min;
        _width = Math.Min(MaxCellsPerAxis, (int)(extent.X * _invCellSize) + 1);
        _height = Math.Min(MaxCellsPerAxis, (int)(extent.Y * _invCellSize) + 1);
        var cells = _width * _height;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        Array.Clear(_cellStart, 0, cells + 1);

        // Counting pass, then fill (compressed rows: the items of cell k are _cellItems[start[k]..start[k+1])).
        var total = 0;
        for (var i = 0; i < _count; i++)
        {
            Range(_bounds[i], out var x0, out var z0, out var x1, out var z1);
            if ((x1 - x0 + 1) * (z1 - z0 + 1) > OversizeCells)
            {
                if (_oversizeCount == _oversize.Length) Array.Resize(ref _oversize, _oversizeCount * 2);
                _oversize[_oversizeCount++] = i;
                _stamp[i] = -1;
                continue;
            }
            _stamp[i] = 0;
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) _cellStart[z * _width + x + 1]++;
            total += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (var k = 0; k < cells; k++) _cellStart[k + 1] += _cellStart[k];
        if (_cellItems.Length < total) _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        Span<int> fill = cells <= 4096 ? stackalloc int[cells] : new int[cells];
        for (var k = 0; k < cells; k++) fill[k] = _cellStart[k];
        for (var i = 0; i < _count; i++)
        {
            if (_stamp[i] < 0) continue;
            Range(_bounds[i], out var x0, out var z0, out var x1, out var z1);
            for (var z = z0; z <= z1; z++)
                for (var x = x0; x <= x1; x++) _cellItems[fill[z * _width + x]++] = i;
        }
        _stampValue = 0;
    }

    private void Range(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((b.Min.X - _origin.X) * _invCellSize), 0, _width - 1);
        z0 = Math.Clamp((int)MathF.Floor((b.Min.Z - _origin.Y) * _invCellSize), 0, _height - 1);
        x1 = Math.Clamp((int)MathF.Floor((b.Max.X - _origin.X) * _invCellSize), 0, _width - 1);
        z1 = Math.Clamp((int)MathF.Floor((b.Max.Z - _origin.Y) * _invCellSize), 0, _height - 1);
    }

    /// <summary>Writes the indices of statics whose bounds overlap <paramref name="query"/> into <paramref name="results"/>.</summary>
    public int Query(in Aabb query, ref int[] results)
    {
        var n = 0;
        for (var k = 0; k < _oversizeCount; k++)
        {
            var i = _oversize[k];
            if (_bounds[i].Overlaps(query)) Put(ref results, ref n, i);
        }
        if (_width == 0) return n;
        if (query.Max.X < _origin.X || query.Max.Z < _origin.Y ||
            query.Min.X > _origin.X + _width * _cellSize || query.Min.Z > _origin.Y + _height * _cellSize) return n;
        Range(query, out var x0, out var z0, out var x1, out var z1);
        if (x0 == x1 && z0 == z1)
        {
            // One cell lists each shape once, so no stamping is needed (the usual case for a
            // small moving shape).
            var cell = z0 * _width + x0;
            var items = _cellItems;
            var bounds = _bounds;
            for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
            {
                var i = items[k];
                if (bounds[i].Overlaps(query)) Put(ref results, ref n, i);
            }
            return n;
        }
        if (++_stampValue == int.MaxValue)
        {
            for (var i = 0; i < _count; i++) if (_stamp[i] > 0) _stamp[i] = 0;
            _stampValue = 1;
        }
        var stamp = _stampValue;
        for (var z = z0; z <= z1; z++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * _width + x;
                for (int k = _cellStart[cell], end = _cellStart[cell + 1]; k < end; k++)
                {
                    var i = _cellItems[k];
                    if (_stamp[i] == stamp) continue;
                    _stamp[i] = stamp;
                    if (_bounds[i].Overlaps(query)) Put(ref results, ref n, i);
                }
            }
        return n;
    }

    private static void Put(ref int[] results, ref int n, int i)
    {
        if (n == results.Length) Array.Resize(ref results, n * 2);
        results[n++] = i;
    }
}
