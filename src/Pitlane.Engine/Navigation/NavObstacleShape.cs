using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// An upright box footprint carved out of the walkable floor while <see cref="Carving"/> is on
/// (a door, a locked room's wall). Any change makes the mesh rebuild on its next query.
/// </summary>
public sealed class NavObstacleShape
{
    private Vector3 _center;
    private Vector2 _size;
    private float _yawDegrees;
    private bool _carving = true;

    internal Action? Changed;

    /// <summary>Placed by a scene component, which removes it itself when its object goes.</summary>
    internal bool IsOwned;

    /// <summary>World centre (y ignored).</summary>
    public Vector3 Center { get => _center; set { if (_center != value) { _center = value; Changed?.Invoke(); } } }

    /// <summary>Size along the footprint's own x and z.</summary>
    public Vector2 Size { get => _size; set { if (_size != value) { _size = value; Changed?.Invoke(); } } }

    /// <summary>Turn about the vertical axis, degrees.</summary>
    public float YawDegrees { get => _yawDegrees; set { if (_yawDegrees != value) { _yawDegrees = value; Changed?.Invoke(); } } }

    public bool Carving { get => _carving; set { if (_carving != value) { _carving = value; Changed?.Invoke(); } } }

    internal bool Covers(Vector2 p, float margin)
    {
        var d = p - new Vector2(_center.X, _center.Z);
        var rad = _yawDegrees * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(rad);
        // Footprint axes: local x = (cos, -sin), local z = (sin, cos) for a turn about y.
        var lx = d.X * c - d.Y * s;
        var lz = d.X * s + d.Y * c;
        return MathF.Abs(lx) <= _size.X * 0.5f + margin && MathF.Abs(lz) <= _size.Y * 0.5f + margin;
    }

    internal void Bounds(float margin, out Vector2 min, out Vector2 max)
    {
        var rad = _yawDegrees * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(rad);
        var hx = _size.X * 0.5f + margin;
        var hz = _size.Y * 0.5f + margin;
        var ex = MathF.Abs(c) * hx + MathF.Abs(s) * hz;
        var ez = MathF.Abs(s) * hx + MathF.Abs(c) * hz;
        min = new Vector2(_center.X - ex, _center.Z - ez);
        max = new Vector2(_center.X + ex, _center.Z + ez);
    }
}
