/*
 * Checks the conversion of points, matrices and colours for raylib. The camera tests project
 * converted points with raylib's own function, which needs no window, and compare the result with
 * the engine's camera or with the screen centre. The matrix test compares converting before a
 * transform with converting after it.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>
/// The conversion into raylib's right-handed space must show the engine's left-handed world unmirrored:
/// raylib's own projection of converted points has to land where the engine's camera math puts them.
/// </summary>
public class SpaceTests
{
    public static TheoryData<Vector3, Vector3> CameraPlacements => new()
    {
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0f, 12.5f, -6.5f), new Vector3(58f, 0f, 0f) },
        { new Vector3(3f, 4f, -2f), new Vector3(25f, -40f, 0f) },
        { new Vector3(-5f, 2f, 8f), new Vector3(10f, 160f, 0f) },
    };

    [Theory]
    [MemberData(nameof(CameraPlacements))]
    public void Raylib_projection_of_converted_points_matches_the_engine_camera(Vector3 position, Vector3 euler)
    {
        // This size has to match the 540 and 960 passed to raylib below, or the two projections
        // would differ by scale alone.
        var runtime = new Runtime { ScreenSize = new Vector2(540, 960) };
        var go = new GameObject("Cam");
        go.Transform.Position = position;
        go.Transform.Rotation = VectorMath.Euler(euler);
        var camera = go.AddComponent<Camera>(c => c.FieldOfView = 50f);
        var t = go.Transform;
        // The target is a point one unit ahead, so position and target go through the same
        // conversion and their difference gives raylib the view direction.
        var view = new Camera3D(Space.ToRaylib(t.Position), Space.ToRaylib(t.Position + t.Forward), Space.ToRaylib(t.Up), 50f, CameraProjection.Perspective);

        var checkedPoints = 0;
        foreach (var local in new[] { new Vector3(1f, 0f, 6f), new Vector3(-2f, 1.5f, 9f), new Vector3(0.5f, -1f, 4f), new Vector3(0f, 0f, 10f) })
        {
            // The sample points are given in camera space with Z from 4 to 10, which keeps them in
            // front of the camera for each placement.
            var world = t.TransformPoint(local);
            var engine = camera.WorldToScreenPoint(world); // origin bottom-left
            var raylib = Raylib_cs.Raylib.GetWorldToScreenEx(Space.ToRaylib(world), view, 540, 960); // origin top-left
            Assert.Equal(engine.X, raylib.X, 0.5f);
            // The engine counts Y up from the bottom and raylib down from the top, so one is
            // subtracted from the height before comparing.
            Assert.Equal(960f - engine.Y, raylib.Y, 0.5f);
            checkedPoints++;
        }
        Assert.Equal(4, checkedPoints);
        _ = runtime;
    }

    [Fact]
    public void Right_of_the_camera_is_drawn_on_the_right_and_up_is_drawn_up()
    {
        var view = new Camera3D(Space.ToRaylib(Vector3.Zero), Space.ToRaylib(Vector3.UnitZ), Space.ToRaylib(Vector3.UnitY), 60f, CameraProjection.Perspective);
        var right = Raylib_cs.Raylib.GetWorldToScreenEx(Space.ToRaylib(new Vector3(1f, 0f, 5f)), view, 540, 960);
        var up = Raylib_cs.Raylib.GetWorldToScreenEx(Space.ToRaylib(new Vector3(0f, 1f, 5f)), view, 540, 960);
        // The centre is (270, 480). Half the view's height at depth 5 is 5 × tan 30°, about 2.89,
        // so one unit is some 166 pixels and the point should land near x = 436. A mirrored
        // conversion would put it near 104.
        Assert.True(right.X > 270f + 10f, $"+X landed at x={right.X}");
        Assert.True(up.Y < 480f - 10f, $"+Y landed at y={up.Y}");
    }

    [Fact]
    public void Converted_matrices_move_converted_points_and_keep_their_handedness()
    {
        // System.Numerics applies these left to right: scale, rotate, then move. Unequal scales
        // and a turn about three axes expose swapped rows or signs that a simpler matrix would
        // hide.
        var m = Matrix4x4.CreateScale(1f, 2f, 0.5f) * Matrix4x4.CreateFromQuaternion(VectorMath.Euler(20f, 130f, -15f)) * Matrix4x4.CreateTranslation(3f, -1f, 7f);
        var r = Space.ToRaylib(m);
        foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(0.3f, -2f, 5f) })
        {
            // raylib matrices are column-major maths: transpose back to apply with System.Numerics.
            var viaRaylib = Vector3.Transform(Space.ToRaylib(p), Matrix4x4.Transpose(r));
            var expected = Space.ToRaylib(Vector3.Transform(p, m));
            Assert.Equal(expected.X, viaRaylib.X, 1e-4f);
            Assert.Equal(expected.Y, viaRaylib.Y, 1e-4f);
            Assert.Equal(expected.Z, viaRaylib.Z, 1e-4f);
        }
        // A transpose keeps the determinant, and mirroring on both sides cancels out. A sign
        // change would mean the mesh is turned inside out and its winding reversed.
        Assert.Equal(MathF.Sign(m.GetDeterminant()), MathF.Sign(r.GetDeterminant()));
    }

    /// <summary>
    /// Values are rounded, not cut off: 0.5 × 255 = 127.5 gives 128 and 0.25 × 255 = 63.75 gives
    /// 64. Out-of-range values stop at 0 or 255, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0, 0, 0, 0)]
    [InlineData(1f, 0.5f, 0.25f, 1f, 255, 128, 64, 255)]
    [InlineData(2f, -1f, float.NaN, 0.5f, 255, 0, 0, 128)]
    public void Colours_are_clamped_into_bytes(float r, float g, float b, float a, int er, int eg, int eb, int ea)
    {
        var c = Space.ToRaylib(new Color(r, g, b, a));
        Assert.Equal((er, eg, eb, ea), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
    }
}
