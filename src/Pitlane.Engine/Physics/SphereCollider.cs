/*
 * Keeps a local centre and radius, marks the shape dirty when either is set, and builds the world
 * sphere from them on request.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>A sphere; under non-uniform scale its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; MarkShapeDirty(); }
    }

    protected override WorldShape ComputeWorldShape(Transform transform)
    {
        Placement(transform, _center, out var center, out _, out var s);
        var scale = MaxAbs(MaxAbs(s.X, s.Y), s.Z);
        // Sphere takes the absolute value, so a negative radius acts as positive; radius 0.5 under
        // scale (1, 3, 2) becomes 1.5.
        return WorldShape.Sphere(center, _radius * scale);
    }
}
