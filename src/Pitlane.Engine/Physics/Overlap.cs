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
    /// <remarks>Written out in scalars: this runs for every overlapping box pair on every step, and
    /// span-based loops cost bounds checks and stack clearing there.</remarks>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Vector3 a0 = a.AxisX, a1 = a.AxisY, a2 = a.AxisZ;
        Vector3 b0 = b.AxisX, b1 = b.AxisY, b2 = b.AxisZ;
        float ha0 = a.HalfExtents.X, ha1 = a.HalfExtents.Y, ha2 = a.HalfExtents.Z;
        float hb0 = b.HalfExtents.X, hb1 = b.HalfExtents.Y, hb2 = b.HalfExtents.Z;

        // Rotation of b in a's frame and its absolute value (padded so parallel edges don't
        // produce a false separating axis from a near-zero cross product).
        float r00 = Vector3.Dot(a0, b0), r01 = Vector3.Dot(a0, b1), r02 = Vector3.Dot(a0, b2);
        float r10 = Vector3.Dot(a1, b0), r11 = Vector3.Dot(a1, b1), r12 = Vector3.Dot(a1, b2);
        float r20 = Vector3.Dot(a2, b0), r21 = Vector3.Dot(a2, b1), r22 = Vector3.Dot(a2, b2);
        float q00 = MathF.Abs(r00) + ParallelEpsilon, q01 = MathF.Abs(r01) + ParallelEpsilon, q02 = MathF.Abs(r02) + ParallelEpsilon;
        float q10 = MathF.Abs(r10) + ParallelEpsilon, q11 = MathF.Abs(r11) + ParallelEpsilon, q12 = MathF.Abs(r12) + ParallelEpsilon;
        float q20 = MathF.Abs(r20) + ParallelEpsilon, q21 = MathF.Abs(r21) + ParallelEpsilon, q22 = MathF.Abs(r22) + ParallelEpsilon;

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a0), t1 = Vector3.Dot(d, a1), t2 = Vector3.Dot(d, a2);

        // a's faces.
        if (MathF.Abs(t0) > ha0 + (hb0 * q00 + hb1 * q01 + hb2 * q02)) return false;
        if (MathF.Abs(t1) > ha1 + (hb0 * q10 + hb1 * q11 + hb2 * q12)) return false;
        if (MathF.Abs(t2) > ha2 + (hb0 * q20 + hb1 * q21 + hb2 * q22)) return false;

        // b's faces.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > (ha0 * q00 + ha1 * q10 + ha2 * q20) + hb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > (ha0 * q01 + ha1 * q11 + ha2 * q21) + hb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > (ha0 * q02 + ha1 * q12 + ha2 * q22) + hb2) return false;

        // Edge pairs a_i × b_j, with i1 = i+1, i2 = i+2 and j1 = j+1, j2 = j+2 (mod 3).
        if (EdgeSeparates(t2 * r10 - t1 * r20, ha1 * q20 + ha2 * q10, hb1 * q02 + hb2 * q01)) return false; // a0 × b0
        if (EdgeSeparates(t2 * r11 - t1 * r21, ha1 * q21 + ha2 * q11, hb2 * q00 + hb0 * q02)) return false; // a0 × b1
        if (EdgeSeparates(t2 * r12 - t1 * r22, ha1 * q22 + ha2 * q12, hb0 * q01 + hb1 * q00)) return false; // a0 × b2
        if (EdgeSeparates(t0 * r20 - t2 * r00, ha2 * q00 + ha0 * q20, hb1 * q12 + hb2 * q11)) return false; // a1 × b0
        if (EdgeSeparates(t0 * r21 - t2 * r01, ha2 * q01 + ha0 * q21, hb2 * q10 + hb0 * q12)) return false; // a1 × b1
        if (EdgeSeparates(t0 * r22 - t2 * r02, ha2 * q02 + ha0 * q22, hb0 * q11 + hb1 * q10)) return false; // a1 × b2
        if (EdgeSeparates(t1 * r00 - t0 * r10, ha0 * q10 + ha1 * q00, hb1 * q22 + hb2 * q21)) return false; // a2 × b0
        if (EdgeSeparates(t1 * r01 - t0 * r11, ha0 * q11 + ha1 * q01, hb2 * q20 + hb0 * q22)) return false; // a2 × b1
        if (EdgeSeparates(t1 * r02 - t0 * r12, ha0 * q12 + ha1 * q02, hb0 * q21 + hb1 * q20)) return false; // a2 × b2
        return true;
    }

    private static bool EdgeSeparates(float t, float ra, float rb) => MathF.Abs(t) > ra + rb;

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
