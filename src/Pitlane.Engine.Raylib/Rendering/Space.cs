using System.Numerics;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// The engine's world is left-handed (Y up, +Z forward, +X right); raylib's is right-handed. Flipping Z
/// on the way in keeps +X on the right of the image when looking along +Z. Matrices are conjugated by
/// the flip (S·M·S), which keeps their determinant and so the triangle winding of the meshes.
/// </summary>
public static class Space
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static Vector3 ToEngine(Vector3 raylib) => new(raylib.X, raylib.Y, -raylib.Z);

    /// <summary>A System.Numerics (row-vector) world matrix of the engine as raylib wants it: flipped and transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engineMatrix) => Matrix4x4.Transpose(Flip * engineMatrix * Flip);

    public static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    // NaN (a broken tween) draws as 0 rather than whatever the cast makes of it.
    private static byte Byte(float v) => float.IsNaN(v) ? (byte)0 : (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Engine screen point (origin bottom-left, y up) to raylib pixels (origin top-left, y down).</summary>
    public static Vector2 ToRaylibScreen(Vector2 p, float screenHeight) => new(p.X, screenHeight - p.Y);
}
