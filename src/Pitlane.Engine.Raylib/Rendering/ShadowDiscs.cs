using System.Numerics;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// Where the blob shadows of a frame lie: one soft disc on the floor under every shape that casts and
/// under every <see cref="BlobShadow"/>, sized by what stands over it, fading and spreading with its
/// height. Holds each disc's placement and opacity; nothing is made per frame.
/// </summary>
public sealed class ShadowDiscs
{
    /// <summary>A disc lies this far over the floor, so it never fights the floor for depth.</summary>
    private const float Lift = 0.012f;

    private Matrix4x4[] _placements = new Matrix4x4[256];
    private float[] _opacity = new float[256];

    /// <summary>Height of the floor the discs lie on.</summary>
    public float GroundHeight { get; set; }

    public int Count { get; private set; }

    /// <summary>Each disc's placement in engine space: the unit disc (1 m across, lying flat) to the floor.</summary>
    public ReadOnlySpan<Matrix4x4> Placements => _placements.AsSpan(0, Count);

    /// <summary>Opacity of each disc's centre.</summary>
    public ReadOnlySpan<float> Opacity => _opacity.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>The disc under one shape (its world matrix with size and offset applied), if it falls in view.</summary>
    public void AddShape(in Matrix4x4 world, PrimitiveShape shape, in ViewFrustum frustum, bool cull = true)
    {
        // World half-extents of the unit shape (half size 0.5 on each axis; cylinder and capsule 1 tall).
        var hy = shape is PrimitiveShape.Cylinder or PrimitiveShape.Capsule ? 1f : 0.5f;
        var ex = MathF.Abs(world.M11) * 0.5f + MathF.Abs(world.M21) * hy + MathF.Abs(world.M31) * 0.5f;
        var ey = MathF.Abs(world.M12) * 0.5f + MathF.Abs(world.M22) * hy + MathF.Abs(world.M32) * 0.5f;
        var ez = MathF.Abs(world.M13) * 0.5f + MathF.Abs(world.M23) * hy + MathF.Abs(world.M33) * 0.5f;
        var bottom = world.M42 - ey;
        Add(new Vector3(world.M41, 0f, world.M43), new Vector2(ex * 2.3f, ez * 2.3f), 0f, bottom, 0.4f, frustum, cull);
    }

    /// <summary>The one disc of a model made of several shapes.</summary>
    public void AddBlob(BlobShadow blob, in ViewFrustum frustum, bool cull = true)
    {
        var t = blob.Transform;
        var pos = t.Position;
        var scale = t.LossyScale;
        var yaw = t.Rotation.EulerAngles().Y;
        Add(pos, new Vector2(blob.Size.X * scale.X, blob.Size.Y * scale.Z), yaw, pos.Y, blob.Opacity, frustum, cull);
    }

    private void Add(Vector3 position, Vector2 size, float yawDegrees, float bottom, float opacity, in ViewFrustum frustum, bool cull)
    {
        var height = bottom - GroundHeight;
        if (height < -0.05f) return; // under the floor
        var fade = Math.Clamp(1f - height / 3f, 0f, 1f);
        if (fade <= 0f) return;
        var grow = 1f + MathF.Max(height, 0f) * 0.15f;
        var ground = new Vector3(position.X, GroundHeight, position.Z);
        if (cull && !frustum.Contains(ground, MathF.Max(size.X, size.Y) * grow * 0.5f, out _)) return;
        var m = Matrix4x4.CreateScale(size.X * grow, 1f, size.Y * grow)
            * Matrix4x4.CreateRotationY(yawDegrees * Mathf.Deg2Rad)
            * Matrix4x4.CreateTranslation(position.X, GroundHeight + Lift, position.Z);
        if (Count == _placements.Length)
        {
            Array.Resize(ref _placements, _placements.Length * 2);
            Array.Resize(ref _opacity, _placements.Length);
        }
        _opacity[Count] = opacity * fade;
        _placements[Count++] = m;
    }
}
