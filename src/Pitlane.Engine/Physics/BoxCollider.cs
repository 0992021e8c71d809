using System.Numerics;

namespace Pitlane.Engine;

/// <summary>An oriented box: <see cref="Center"/> and <see cref="Size"/> in local space, turned and scaled with the transform.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; MarkShapeDirty(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; MarkShapeDirty(); }
    }

    protected override WorldShape ComputeWorldShape(Transform transform)
    {
        Placement(transform, _center, out var center, out var rotation, out var scale);
        return WorldShape.Box(center, rotation, _size * scale * 0.5f);
    }
}
