/*
 * Finds how far along a ray one sphere, box or capsule is first met, working only from the
 * arguments and keeping no state. Cast picks the routine by shape kind, and any kind other than
 * sphere or box is handled as a capsule. The capsule routine reuses the sphere test for its two
 * ends, adds a test of the side and keeps the smallest distance. The sphere formula leaves out the
 * direction's squared length, so a direction that is not unit length gives wrong distances.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Ray casts against single shapes; <paramref name="direction"/> must be a unit vector.</summary>
public static class Raycaster
{
    /// <summary>Distance along the ray to the shape's surface, or false when the ray misses within <paramref name="maxDistance"/>.
    /// A ray that starts inside a shape hits it at distance 0.</summary>
    public static bool Cast(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        return shape.Kind switch
        {
            ShapeKind.Sphere => RaySphere(shape.Center, shape.Radius, origin, direction, maxDistance, out distance),
            ShapeKind.Box => RayBox(shape, origin, direction, maxDistance, out distance),
            _ => RayCapsule(shape, origin, direction, maxDistance, out distance),
        };
    }

    public static bool RaySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        var m = origin - center;
        var c = m.LengthSquared() - radius * radius;
        // From here on the origin is outside, so a positive b below means the ray points away from
        // the centre.
        if (c <= 0f) return true;
        var b = Vector3.Dot(m, direction);
        if (b > 0f) return false;
        var disc = b * b - c;
        if (disc < 0f) return false;
        // The smaller root is the entry point: centre 5 ahead, radius 2 gives c = 21, b = -5, disc
        // = 4 and distance 3. A hit beyond maxDistance returns false with this value still in
        // distance.
        distance = -b - MathF.Sqrt(disc);
        return distance <= maxDistance;
    }

    private static bool RayBox(in WorldShape box, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var o = box.ToBoxLocal(origin);
        var d = new Vector3(Vector3.Dot(direction, box.AxisX), Vector3.Dot(direction, box.AxisY), Vector3.Dot(direction, box.AxisZ));
        var h = box.HalfExtents;
        // All three axes narrow this one interval, so its start ends up as the entry distance.
        float tMin = 0f, tMax = maxDistance;
        distance = 0f;
        if (!Overlap.Slab(o.X, d.X, h.X, ref tMin, ref tMax) || !Overlap.Slab(o.Y, d.Y, h.Y, ref tMin, ref tMax) ||
            !Overlap.Slab(o.Z, d.Z, h.Z, ref tMin, ref tMax)) return false;
        distance = tMin;
        return true;
    }

    /// <summary>Nearest of the two end spheres and the side cylinder.</summary>
    private static bool RayCapsule(in WorldShape capsule, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = float.MaxValue;
        var r = capsule.Radius;
        var axis = capsule.B - capsule.A;
        var len = axis.Length();
        if (Vector3.DistanceSquared(Overlap.ClosestPointOnSegment(capsule.A, capsule.B, origin), origin) <= r * r)
        {
            distance = 0f;
            return true;
        }
        var hit = false;
        if (RaySphere(capsule.A, r, origin, direction, maxDistance, out var ta)) { distance = ta; hit = true; }
        if (RaySphere(capsule.B, r, origin, direction, maxDistance, out var tb) && tb < distance) { distance = tb; hit = true; }
        if (len > 1e-6f)
        {
            var u = axis / len;
            // Project onto the plane perpendicular to the axis: a 2D ray-circle test.
            var m = origin - capsule.A;
            var dp = direction - u * Vector3.Dot(direction, u);
            var mp = m - u * Vector3.Dot(m, u);
            var a = dp.LengthSquared();
            // A ray almost parallel to the axis would divide by nearly zero below; the end spheres
            // answer for it.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(mp, dp);
                var c = mp.LengthSquared() - r * r;
                var disc = b * b - a * c;
                if (disc >= 0f)
                {
                    var t = (-b - MathF.Sqrt(disc)) / a;
                    var along = Vector3.Dot(m + direction * t, u);
                    // The circle test sees an endless cylinder, so hits past either end are
                    // dropped here.
                    if (t >= 0f && t <= maxDistance && along >= 0f && along <= len && t < distance)
                    {
                        distance = t;
                        hit = true;
                    }
                }
            }
        }
        // Replaces the float.MaxValue starting value on a miss.
        if (!hit) distance = 0f;
        return hit;
    }
}
