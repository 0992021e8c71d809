using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Views;

/// <summary>A wall between the camera and the player goes see-through, and only that one.</summary>
public sealed class WallFaderTests
{
    [Theory]
    // player [x, z], expected alpha of the wall along z = 5 (the camera looks toward +z)
    [InlineData(0f, 6f, 0.3f)]   // just behind the wall: hidden, so faded
    [InlineData(0f, 4f, 1f)]     // in front of it: the wall hides nothing
    [InlineData(0f, 9f, 1f)]     // far behind: out of reach
    [InlineData(6f, 5.5f, 1f)]   // beside its end
    public void A_wall_fades_only_while_it_stands_between_the_camera_and_the_player(float x, float z, float alpha)
    {
        var host = new HeadlessHost();
        WallFader fader = null!;
        ShapeRenderer wall = null!;
        Transform player = null!;
        host.Build(_ =>
        {
            var camera = new GameObject("Camera").Transform;
            camera.Position = new Vector3(0f, 12f, -6f);
            camera.Rotation = VectorMath.Euler(55f, 0f, 0f);
            player = new GameObject("Player").Transform;
            wall = new GameObject("Wall").AddComponent<ShapeRenderer>(r => r.Color = Color.FromHex("#D9D4C7"));
            var cap = new GameObject("Cap").AddComponent<ShapeRenderer>();
            fader = new GameObject("Fader").AddComponent<WallFader>(f =>
            {
                f._walls = [new WallFader.Wall([wall, cap], new Vector2(-3f, 5f), new Vector2(3f, 5f))];
                f._player = player;
                f._camera = camera;
                f._distance = 2.2f;
                f._alpha = 0.3f;
                f._time = 0.2f;
            });
        });
        player.Position = new Vector3(x, 0f, z);
        host.Run(30);
        Assert.Equal(alpha, fader.AlphaOf(0), 1e-3f);
        Assert.Equal(alpha, wall.Color.A, 1e-3f);

        // Walking away brings it back solid in its own colour.
        player.Position = new Vector3(0f, 0f, 0f);
        host.Run(30);
        Assert.Equal(Color.FromHex("#D9D4C7"), wall.Color);
    }
}
