using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A walkable rectangle of floor placed with its object: <see cref="Size"/> (x, z) around the
/// transform's position plus <see cref="Center"/>, with an <see cref="Area"/> number. It is part of
/// the mesh while the component is enabled and its object active, so a room that opens later can
/// simply be activated, or keep its floor and change area. Turns of the object are ignored: the
/// rectangle stays axis-aligned.
/// </summary>
public sealed class NavMeshRegion : Behaviour
{
    private NavRegion? _region;
    private NavMesh? _mesh;
    private Vector3 _center;
    private Vector2 _size = new(1f, 1f);
    private int _area;
    private int _placedVersion = int.MinValue;

    public Vector3 Center { get => _center; set { _center = value; Rebuild(); } }
    public Vector2 Size { get => _size; set { _size = value; Rebuild(); } }

    public int Area
    {
        get => _area;
        set
        {
            if (value is < 0 or > NavMesh.MaxArea) throw new ArgumentOutOfRangeException(nameof(value), value, "area must be 0..31");
            _area = value;
            if (_region is not null) _region.Area = value;
        }
    }

    protected override void OnEnable()
    {
        var system = GameObject.Runtime.GetSystem<NavigationSystem>();
        _mesh = system.Mesh;
        system.Add(this);
        Rebuild();
    }

    protected override void OnDisable()
    {
        if (_mesh is not null && _region is not null) _mesh.RemoveRegion(_region);
        GameObject.Runtime.GetSystem<NavigationSystem>().Remove(this);
        _region = null;
        _mesh = null;
    }

    /// <summary>Follows the transform when it moves (checked once per frame by the navigation system).</summary>
    internal void SyncPlacement()
    {
        if (_mesh is not null && Transform.Version != _placedVersion) Rebuild();
    }

    private void Rebuild()
    {
        if (_mesh is null) return;
        var t = Transform;
        _placedVersion = t.Version;
        var scale = t.LossyScale;
        var size = new Vector2(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Z));
        var region = NavRegion.Rectangle(t.TransformPoint(_center), size, _area);
        region.IsOwned = true;
        if (_region is not null) _mesh.RemoveRegion(_region);
        _region = _mesh.AddRegion(region);
    }
}
