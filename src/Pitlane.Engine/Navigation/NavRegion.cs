using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A walkable piece of floor: a polygon on the plane y = 0 (points are (x, z)) with an area number
/// 0–31. Where regions overlap, the one added later decides the area. The area may be changed at
/// run time (a bought room opens); the mesh picks that up on its next query.
/// </summary>
public sealed class NavRegion
{
    private int _area;

    private NavRegion(Vector2[] points, int area, bool isRectangle)
    {
        if (points.Length < 3) throw new ArgumentException("a region needs at least three points", nameof(points));
        Points = points;
        IsRectangle = isRectangle;
        Min = points[0];
        Max = points[0];
        foreach (var p in points)
        {
            Min = Vector2.Min(Min, p);
            Max = Vector2.Max(Max, p);
        }
        Area = area;
    }

    /// <summary>An axis-aligned rectangle from two corners (x, z).</summary>
    public static NavRegion Rectangle(Vector2 min, Vector2 max, int area = 0)
    {
        var lo = Vector2.Min(min, max);
        var hi = Vector2.Max(min, max);
        return new NavRegion(new[] { lo, new Vector2(hi.X, lo.Y), hi, new Vector2(lo.X, hi.Y) }, area, true);
    }

    /// <summary>An axis-aligned rectangle from a world centre (y ignored) and a size along x and z.</summary>
    public static NavRegion Rectangle(Vector3 center, Vector2 size, int area = 0)
    {
        var c = new Vector2(center.X, center.Z);
        return Rectangle(c - size * 0.5f, c + size * 0.5f, area);
    }

    /// <summary>A simple polygon (convex or not) from its corners (x, z) in order.</summary>
    public static NavRegion Polygon(Vector2[] points, int area = 0) => new((Vector2[])points.Clone(), area, false);

    public IReadOnlyList<Vector2> Points { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public bool IsRectangle { get; }

    /// <summary>Raised when the area changes, so the owning mesh rebuilds.</summary>
    internal Action? Changed;

    /// <summary>Placed by a scene component, which removes it itself when its object goes.</summary>
    internal bool IsOwned;

    public int Area
    {
        get => _area;
        set
        {
            if (value is < 0 or > NavMesh.MaxArea) throw new ArgumentOutOfRangeException(nameof(value), value, "area must be 0..31");
            if (_area == value) return;
            _area = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Even-odd point-in-polygon test.</summary>
    public bool Contains(Vector2 p)
    {
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y) return false;
        if (IsRectangle) return true;
        var inside = false;
        var pts = Points;
        for (int i = 0, j = pts.Count - 1; i < pts.Count; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
