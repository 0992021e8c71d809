using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A collision shape placed in world space: an oriented box (centre, three unit axes, half extents),
/// a sphere (centre, radius) or a capsule (segment <see cref="A"/>–<see cref="B"/> swept by a
/// radius). Colliders compute one whenever their transform moves; the narrow phase works on these
/// only, so it can be tested without any scene.
/// </summary>
public readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly Vector3 A, B;

    private WorldShape(ShapeKind kind, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half, float radius, Vector3 a, Vector3 b)
    {
        Kind = kind;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
        HalfExtents = half;
        Radius = radius;
        A = a;
        B = b;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents) =>
        new(ShapeKind.Box, center,
            Vector3.Transform(Vector3.UnitX, rotation), Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Abs(halfExtents), 0f, center, center);

    internal static WorldShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 halfExtents) =>
        new(ShapeKind.Box, center, axisX, axisY, axisZ, Vector3.Abs(halfExtents), 0f, center, center);

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new(ShapeKind.Sphere, center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, new Vector3(radius), MathF.Abs(radius), center, center);

    /// <summary>A capsule from the centres of its two end caps and its radius.</summary>
    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new(ShapeKind.Capsule, (a + b) * 0.5f, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Zero, MathF.Abs(radius), a, b);

    /// <summary>The world box around the shape.</summary>
    public Aabb Bounds
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Box:
                    var e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                    return new Aabb(Center - e, Center + e);
                case ShapeKind.Sphere:
                    var r = new Vector3(Radius);
                    return new Aabb(Center - r, Center + r);
                default:
                    var rc = new Vector3(Radius);
                    return new Aabb(Vector3.Min(A, B) - rc, Vector3.Max(A, B) + rc);
            }
        }
    }

    /// <summary>A point in box-local coordinates (along the box axes, relative to its centre).</summary>
    internal Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    internal Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>The point of the box (solid) closest to <paramref name="p"/>.</summary>
    internal Vector3 ClosestPointOnBox(Vector3 p)
    {
        var l = ToBoxLocal(p);
        return FromBoxLocal(Vector3.Clamp(l, -HalfExtents, HalfExtents));
    }
}
