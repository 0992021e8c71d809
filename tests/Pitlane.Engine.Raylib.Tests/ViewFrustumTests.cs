using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Rendering;

namespace Pitlane.Engine.Raylib.Tests;

public class ViewFrustumTests
{
    private static (ViewFrustum Frustum, Camera Camera) Make()
    {
        _ = new Runtime { ScreenSize = new Vector2(540, 960) };
        var go = new GameObject("Cam");
        go.Transform.Position = new Vector3(0f, 10f, -6f);
        go.Transform.Rotation = VectorMath.Euler(55f, 15f, 0f);
        var camera = go.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.NearClip = 0.3f;
            c.FarClip = 100f;
        });
        return (new ViewFrustum(go.Transform.WorldToLocal, 50f, 540f / 960f, 0.3f, 100f), camera);
    }

    [Theory]
    // camera-local point, radius, visible
    [InlineData(0f, 0f, 10f, 0f, true)]          // straight ahead
    [InlineData(0f, 0f, -2f, 1f, false)]         // behind
    [InlineData(0f, 0f, 0.1f, 0.1f, false)]      // before the near plane
    [InlineData(0f, 0f, 0.1f, 0.3f, true)]       // reaching through the near plane
    [InlineData(0f, 0f, 101f, 0.5f, false)]      // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]       // reaching back inside the far plane
    [InlineData(-6f, 0f, 10f, 0.5f, false)]      // well off the left edge (half width at z=10 is ~2.6)
    [InlineData(-3f, 0f, 10f, 0.5f, true)]       // centre just off the left edge, sphere overlapping it
    [InlineData(0f, 6f, 10f, 0.5f, false)]       // above the top edge (half height ~4.66)
    [InlineData(0f, -4.5f, 10f, 0.1f, true)]     // just inside the bottom edge
    public void Spheres_are_kept_exactly_when_they_can_reach_the_view(float x, float y, float z, float radius, bool visible)
    {
        var (frustum, camera) = Make();
        var world = camera.Transform.TransformPoint(new Vector3(x, y, z));
        Assert.Equal(visible, frustum.Contains(world, radius, out var depth));
        Assert.Equal(z, depth, 1e-3f);
    }

    [Fact]
    public void Every_point_the_camera_projects_onto_the_screen_is_kept()
    {
        var (frustum, camera) = Make();
        var rng = new Random(7);
        var kept = 0;
        for (var i = 0; i < 2000; i++)
        {
            var local = new Vector3(rng.NextSingle() * 40f - 20f, rng.NextSingle() * 40f - 20f, rng.NextSingle() * 120f - 10f);
            var world = camera.Transform.TransformPoint(local);
            var screen = camera.WorldToScreenPoint(world);
            var onScreen = screen.Z > 0.3f && screen.Z < 100f && screen.X >= 0f && screen.X <= 540f && screen.Y >= 0f && screen.Y <= 960f;
            var contained = frustum.Contains(world, 0f, out _);
            Assert.Equal(onScreen, contained);
            if (onScreen) kept++;
        }
        Assert.True(kept > 100, $"only {kept} random points fell in view; the sample does not test much");
    }
}
