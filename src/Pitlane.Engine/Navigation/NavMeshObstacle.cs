using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A box on the floor that carves its footprint out of the walkable mesh while the component is
/// enabled, its object active and <see cref="Carving"/> on (doors, walls of rooms not bought yet).
/// The footprint follows the transform (position, turn about y, scale); agents whose path crosses
/// a change re-plan.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    private readonly NavObstacleShape _shape = new() { IsOwned = true };
    private NavMesh? _mesh;
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private int _syncedVersion = int.MinValue;
    private bool _shapeDirty = true;

    public Vector3 Center { get => _center; set { _center = value; _shapeDirty = true; SyncFootprint(); } }
    public Vector3 Size { get => _size; set { _size = value; _shapeDirty = true; SyncFootprint(); } }

    public bool Carving
    {
        get => _shape.Carving;
        set => _shape.Carving = value;
    }

    protected override void OnEnable()
    {
        var system = GameObject.Runtime.GetSystem<NavigationSystem>();
        _mesh = system.Mesh;
        _shapeDirty = true;
        SyncFootprint();
        _mesh.AddObstacle(_shape);
        system.Add(this);
    }

    protected override void OnDisable()
    {
        if (_mesh is null) return;
        _mesh.RemoveObstacle(_shape);
        GameObject.Runtime.GetSystem<NavigationSystem>().Remove(this);
        _mesh = null;
    }

    internal void SyncFootprint()
    {
        if (_mesh is null) return;
        var t = Transform;
        if (!_shapeDirty && t.Version == _syncedVersion) return;
        _syncedVersion = t.Version;
        _shapeDirty = false;
        var scale = t.LossyScale;
        _shape.Center = t.TransformPoint(_center);
        _shape.Size = new Vector2(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Z * scale.Z));
        var forward = t.Forward;
        _shape.YawDegrees = MathF.Atan2(forward.X, forward.Z) * Mathf.Rad2Deg;
    }
}
