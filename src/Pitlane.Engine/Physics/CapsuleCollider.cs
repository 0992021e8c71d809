using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (end caps included) along the local <see cref="Direction"/>
/// axis. The height scales with that axis, the radius with the larger of the other two; a height
/// below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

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

    public float Height
    {
        get => _height;
        set { _height = value; MarkShapeDirty(); }
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set { _direction = value; MarkShapeDirty(); }
    }

    protected override WorldShape ComputeWorldShape(Transform transform)
    {
        Placement(transform, _center, out var center, out var rotation, out var s);
        float axisScale, radiusScale;
        Vector3 localAxis;
        switch (_direction)
        {
            case CapsuleDirection.X: axisScale = MathF.Abs(s.X); radiusScale = MaxAbs(s.Y, s.Z); localAxis = Vector3.UnitX; break;
            case CapsuleDirection.Z: axisScale = MathF.Abs(s.Z); radiusScale = MaxAbs(s.X, s.Y); localAxis = Vector3.UnitZ; break;
            default: axisScale = MathF.Abs(s.Y); radiusScale = MaxAbs(s.X, s.Z); localAxis = Vector3.UnitY; break;
        }
        var radius = _radius * radiusScale;
        var halfSegment = MathF.Max(0f, _height * axisScale * 0.5f - radius);
        var axis = Vector3.Transform(localAxis, rotation);
        return WorldShape.Capsule(center - axis * halfSegment, center + axis * halfSegment, radius);
    }
}
