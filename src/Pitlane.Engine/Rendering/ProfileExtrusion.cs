using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A side outline pushed out sideways into a solid with bevelled edges: the outline is given in the
/// object's (z, y) plane (z along the length, y up, metres), extruded across x to the width, and every
/// rim between the sides and the band is cut at 45° by the bevel. Flat-shaded, for a low-poly look.
/// The outline is any simple polygon (notches such as wheel arches are fine), in either winding.
/// </summary>
public static class ProfileExtrusion
{
    /// <summary>The mesh in the unit box, with the size and centre (metres) a renderer places it at.</summary>
    public readonly record struct Solid(ModelMesh Mesh, Vector3 Size, Vector3 Centre);

    public static Solid Extrude(IReadOnlyList<Vector2> outline, float width, float bevel)
    {
        if (outline.Count < 3) throw new ArgumentException("an outline needs three points or more", nameof(outline));
        if (width <= 0f) throw new ArgumentOutOfRangeException(nameof(width));
        var points = outline.ToArray();
        bevel = Math.Clamp(bevel, 0f, width * 0.45f);
        var inset = Inset(points, bevel);

        var half = width / 2f;
        // Four rings across the width: bevelled side, full band, full band, bevelled side.
        var rings = new (float X, Vector2[] Shape)[] { (-half, inset), (-half + bevel, points), (half - bevel, points), (half, inset) };
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        var ccw = SignedArea(points) > 0f;

        void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (n.LengthSquared() < 1e-12f) return;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, outward) < 0f)
            {
                (b, c) = (c, b);
                n = -n;
            }
            foreach (var v in new[] { a, b, c })
            {
                indices.Add((ushort)positions.Count);
                positions.Add(v);
                normals.Add(n);
            }
        }

        for (var r = 0; r < rings.Length - 1; r++)
        {
            var (x0, s0) = rings[r];
            var (x1, s1) = rings[r + 1];
            if (MathF.Abs(x1 - x0) < 1e-6f && ReferenceEquals(s0, s1)) continue;
            for (var i = 0; i < points.Length; i++)
            {
                var j = (i + 1) % points.Length;
                var a = new Vector3(x0, s0[i].Y, s0[i].X);
                var b = new Vector3(x0, s0[j].Y, s0[j].X);
                var c = new Vector3(x1, s1[j].Y, s1[j].X);
                var d = new Vector3(x1, s1[i].Y, s1[i].X);
                var edge = -InwardNormal(points[i], points[j], ccw);
                var outward = new Vector3((x0 + x1) / 2f, edge.Y, edge.X);
                Triangle(a, b, c, outward);
                Triangle(a, c, d, outward);
            }
        }
        var caps = EarClip(inset, ccw);
        foreach (var (x, shape) in new[] { rings[0], rings[^1] })
        {
            var outward = new Vector3(MathF.Sign(x), 0f, 0f);
            foreach (var (i, j, k) in caps)
                Triangle(new Vector3(x, shape[i].Y, shape[i].X), new Vector3(x, shape[j].Y, shape[j].X), new Vector3(x, shape[k].Y, shape[k].X), outward);
        }

        // Fit into the unit box; normals go through the inverse of that squash.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        var size = Vector3.Max(max - min, new Vector3(1e-4f));
        var mid3 = (min + max) / 2f;
        var fitted = new Vector3[positions.Count];
        var fittedNormals = new Vector3[positions.Count];
        for (var i = 0; i < fitted.Length; i++)
        {
            fitted[i] = (positions[i] - mid3) / size;
            fittedNormals[i] = Vector3.Normalize(normals[i] * size);
        }
        return new Solid(new ModelMesh(fitted, fittedNormals, indices.ToArray()), size, mid3);
    }

    private static float SignedArea(Vector2[] points)
    {
        var area = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % points.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        return area / 2f;
    }

    /// <summary>Triangles covering a simple polygon, cut off one ear at a time.</summary>
    private static List<(int, int, int)> EarClip(Vector2[] points, bool ccw)
    {
        var left = Enumerable.Range(0, points.Length).ToList();
        var result = new List<(int, int, int)>();
        var guard = points.Length * points.Length;
        while (left.Count > 3 && guard-- > 0)
        {
            var cut = false;
            for (var n = 0; n < left.Count && !cut; n++)
            {
                int a = left[(n + left.Count - 1) % left.Count], b = left[n], c = left[(n + 1) % left.Count];
                var turn = Cross(points[b] - points[a], points[c] - points[b]);
                if (ccw ? turn <= 1e-9f : turn >= -1e-9f) continue; // a reflex corner is no ear
                var inside = false;
                foreach (var p in left)
                    if (p != a && p != b && p != c && InTriangle(points[p], points[a], points[b], points[c])) { inside = true; break; }
                if (inside) continue;
                result.Add((a, b, c));
                left.RemoveAt(n);
                cut = true;
            }
            if (!cut) break; // not simple: fan the rest rather than loop
        }
        for (var n = 1; n + 1 < left.Count; n++) result.Add((left[0], left[n], left[n + 1]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var negative = d1 < 0f || d2 < 0f || d3 < 0f;
        var positive = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(negative && positive);
    }

    /// <summary>The outline moved inward by <paramref name="by"/> metres, its edges kept parallel (a window inside a frame).</summary>
    public static List<Vector2> Inset(IReadOnlyList<Vector2> outline, float by) => [.. Inset(outline.ToArray(), by)];

    private static Vector2[] Inset(Vector2[] points, float by)
    {
        var ccw = SignedArea(points) > 0f;
        var result = new Vector2[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var prev = points[(i + points.Length - 1) % points.Length];
            var here = points[i];
            var next = points[(i + 1) % points.Length];
            var n0 = InwardNormal(prev, here, ccw);
            var n1 = InwardNormal(here, next, ccw);
            var bisector = n0 + n1;
            if (bisector.LengthSquared() < 1e-8f) bisector = n0;
            bisector = Vector2.Normalize(bisector);
            // Keep the inset edges parallel to the outline's: the corner moves farther at sharp corners.
            var cos = MathF.Max(Vector2.Dot(bisector, n0), 0.35f);
            result[i] = here + bisector * (by / cos);
        }
        return result;
    }

    private static Vector2 InwardNormal(Vector2 from, Vector2 to, bool ccw)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return Vector2.Zero;
        d = Vector2.Normalize(d);
        return ccw ? new Vector2(-d.Y, d.X) : new Vector2(d.Y, -d.X);
    }
}
