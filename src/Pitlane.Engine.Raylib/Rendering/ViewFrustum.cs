using System.Numerics;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>The camera's view volume, tested in camera space (engine axes: +Z into the view).</summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToCamera;
    private readonly float _tanX, _tanY, _near, _far, _secX, _secY;

    public ViewFrustum(Matrix4x4 worldToCamera, float verticalFovDegrees, float aspect, float near, float far)
    {
        _worldToCamera = worldToCamera;
        _tanY = MathF.Tan(verticalFovDegrees * 0.5f * Mathf.Deg2Rad);
        _tanX = _tanY * aspect;
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>True if a sphere may be visible; <paramref name="depth"/> is its centre's distance along the view.</summary>
    public bool Contains(Vector3 worldCentre, float radius, out float depth)
    {
        var p = Vector3.Transform(worldCentre, _worldToCamera);
        depth = p.Z;
        if (p.Z + radius < _near || p.Z - radius > _far) return false;
        // Distance to a side plane through the eye: (|x| - z·tan) / sec.
        if (MathF.Abs(p.X) - p.Z * _tanX > radius * _secX) return false;
        if (MathF.Abs(p.Y) - p.Z * _tanY > radius * _secY) return false;
        return true;
    }
}
