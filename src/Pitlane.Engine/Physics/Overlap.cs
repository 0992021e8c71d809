using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Exact overlap tests between every pair of shape kinds. Touching counts as overlapping, so a
/// carrier standing exactly on a zone's edge is inside.
/// </summary>
public static class Overlap
{
    private const float ParallelEpsilon = 1e-6f;

    public static bool Test(in WorldShape a, in WorldShape b)
    {
        switch (a.Kind)
        {
            case ShapeKind.Sphere:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereSphere(a.Center, a.Radius, b.Center, b.Radius),
                    ShapeKind.Box => SphereBox(a.Center, a.Radius, b),
                    _ => SphereCapsule(a.Center, a.Radius, b),
                };
            case ShapeKind.Box:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereBox(b.Center, b.Radius, a),
                    ShapeKind.Box => BoxBox(a, b),
                    _ => CapsuleBox(b, a),
                };
            default:
                return b.Kind switch
                {
                    ShapeKind.Sphere => SphereCapsule(b.Center, b.Radius, a),
                    ShapeKind.Box => CapsuleBox(a, b),
                    _ => CapsuleCapsule(a, b),
                };
        }
    }

    /// <summary>True when the shapes overlap or lie within <paramref name="margin"/> of each other (boxes grow square-cornered).</summary>
    public static bool TestWithin(in WorldShape a, in WorldShape b, float margin)
    {
        var grown = b.Kind switch
        {
            ShapeKind.Box => WorldShape.Box(b.Center, b.AxisX, b.AxisY, b.AxisZ, b.HalfExtents + new Vector3(margin)),
            ShapeKind.Sphere => WorldShape.Sphere(b.Center, b.Radius + margin),
            _ => WorldShape.Capsule(b.A, b.B, b.Radius + margin),
        };
        return Test(a, grown);
    }

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        var r = ra + rb;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    public static bool SphereBox(Vector3 center, float radius, in WorldShape box) =>
        Vector3.DistanceSquared(box.ClosestPointOnBox(center), center) <= radius * radius;

    public static bool SphereCapsule(Vector3 center, float radius, in WorldShape capsule)
    {
        var p = ClosestPointOnSegment(capsule.A, capsule.B, center);
        var r = radius + capsule.Radius;
        return Vector3.DistanceSquared(p, center) <= r * r;
    }

    public static bool CapsuleCapsule(in WorldShape a, in WorldShape b)
    {
        var r = a.Radius + b.Radius;
        return SegmentSegmentDistanceSquared(a.A, a.B, b.A, b.B) <= r * r;
    }

    public static bool CapsuleBox(in WorldShape capsule, in WorldShape box)
    {
        var r = capsule.Radius;
        // Quick answers before the search: too far from the box's bounding sphere, or the segment
        // point nearest the box centre already within reach.
        var h = box.HalfExtents;
        var reach = h.Length() + r;
        var nearCenter = ClosestPointOnSegment(capsule.A, capsule.B, box.Center);
        if (Vector3.DistanceSquared(nearCenter, box.Center) > reach * reach) return false;
        if (Vector3.DistanceSquared(box.ClosestPointOnBox(nearCenter), nearCenter) <= r * r) return true;
        return SegmentBoxDistanceSquared(capsule.A, capsule.B, box) <= r * r;
    }

    /// <summary>Separating-axis test of two oriented boxes (3 + 3 face axes, 9 edge cross products).</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // Rotation of b in a's frame and its absolute value (padded so parallel edges don't
        // produce a false separating axis from a near-zero cross product).
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
            for (var j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelEpsilon;
            }

        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };
        Span<float> ha = stackalloc float[3] { ea.X, ea.Y, ea.Z };
        Span<float> hb = stackalloc float[3] { eb.X, eb.Y, eb.Z };

        for (var i = 0; i < 3; i++)
        {
            var rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                var rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2 (clamped closest-point parameters).</summary>
    public static float SegmentSegmentDistanceSquared(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f) return r.LengthSquared();
        if (a < 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>
    /// Squared distance from segment a–b to a solid oriented box, exactly. In box space the squared
    /// distance along the segment is a sum over the axes of the squared overshoot beyond each slab;
    /// between the points where the segment crosses a slab face every term is linear or zero, so
    /// the sum is one quadratic per interval, minimised in closed form.
    /// </summary>
    public static float SegmentBoxDistanceSquared(Vector3 a, Vector3 b, in WorldShape box)
    {
        var o = box.ToBoxLocal(a);
        var d = box.ToBoxLocal(b) - o;
        var h = box.HalfExtents;

        Span<float> ts = stackalloc float[8];
        var n = 0;
        ts[n++] = 0f;
        ts[n++] = 1f;
        for (var axis = 0; axis < 3; axis++)
        {
            var oi = o[axis];
            var di = d[axis];
            if (MathF.Abs(di) < 1e-12f) continue;
            var t1 = (-h[axis] - oi) / di;
            var t2 = (h[axis] - oi) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        for (var i = 1; i < n; i++)
        {
            var v = ts[i];
            var j = i - 1;
            while (j >= 0 && ts[j] > v)
            {
                ts[j + 1] = ts[j];
                j--;
            }
            ts[j + 1] = v;
        }

        var best = float.MaxValue;
        for (var k = 0; k + 1 < n; k++)
        {
            var ta = ts[k];
            var tb = ts[k + 1];
            var tm = (ta + tb) * 0.5f;
            // f(t) = A t² + 2B t + C over this interval.
            float qa = 0f, qb = 0f, qc = 0f;
            for (var axis = 0; axis < 3; axis++)
            {
                var oi = o[axis];
                var di = d[axis];
                var hi = h[axis];
                var v = oi + tm * di;
                float sa, sb;
                if (v > hi)
                {
                    sa = di;
                    sb = oi - hi;
                }
                else if (v < -hi)
                {
                    sa = -di;
                    sb = -hi - oi;
                }
                else
                {
                    continue;
                }
                qa += sa * sa;
                qb += sa * sb;
                qc += sb * sb;
            }
            var t = qa > 1e-12f ? Math.Clamp(-qb / qa, ta, tb) : ta;
            var f = MathF.Max(0f, qa * t * t + 2f * qb * t + qc);
            if (f < best) best = f;
            if (best == 0f) break;
        }
        return best;
    }

    /// <summary>Clips the parameter range of o + t·d against the slab [-h, h] of one axis.</summary>
    internal static bool Slab(float o, float d, float h, ref float tMin, ref float tMax)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= -h && o <= h;
        var inv = 1f / d;
        var t1 = (-h - o) * inv;
        var t2 = (h - o) * inv;
        if (t1 > t2) (t1, t2) = (t2, t1);
        if (t1 > tMin) tMin = t1;
        if (t2 < tMax) tMax = t2;
        return tMin <= tMax;
    }
}
