using System.Numerics;
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// Fades the walls that stand between the camera and the player: a wall whose nearest point lies
/// within <see cref="_distance"/> of the player on the camera's side goes see-through (to
/// <see cref="_alpha"/>) over <see cref="_time"/> seconds, and comes back once the player is clear.
/// </summary>
public class WallFader : Behaviour
{
    /// <summary>One wall: its shapes and its run along the floor ([x, z] ends).</summary>
    public sealed class Wall(ShapeRenderer[] shapes, Vector2 from, Vector2 to)
    {
        internal readonly ShapeRenderer[] Shapes = shapes;
        internal readonly Color[] Solid = shapes.Select(s => s.Color).ToArray();
        internal readonly Vector2 From = from, To = to;
        internal float Alpha = 1f;
    }

    internal List<Wall> _walls = new();
    internal Transform? _player;
    internal Transform? _camera;
    internal float _distance = 2.5f;
    internal float _alpha = 0.3f;
    internal float _time = 0.2f;

    protected override void OnValidate() => Require(_player, "_player");

    /// <summary>How see-through a wall is now (1 solid).</summary>
    public float AlphaOf(int wall) => _walls[wall].Alpha;

    protected override void LateUpdate()
    {
        var camera = _camera ?? Camera.Main?.Transform;
        if (_player is null || camera is null) return;
        var p = new Vector2(_player.Position.X, _player.Position.Z);
        var look = new Vector2(camera.Forward.X, camera.Forward.Z);
        var rate = (1f - _alpha) / MathF.Max(_time, 1e-3f) * Time.DeltaTime;
        foreach (var wall in _walls)
        {
            var nearest = Nearest(wall.From, wall.To, p);
            var toWall = nearest - p;
            var hides = toWall.LengthSquared() < _distance * _distance && Vector2.Dot(toWall, look) < 0f;
            var alpha = Mathf.MoveTowards(wall.Alpha, hides ? _alpha : 1f, rate);
            if (alpha == wall.Alpha) continue;
            wall.Alpha = alpha;
            for (var i = 0; i < wall.Shapes.Length; i++)
                wall.Shapes[i].Color = wall.Solid[i].WithAlpha(wall.Solid[i].A * alpha);
        }
    }

    private static Vector2 Nearest(Vector2 a, Vector2 b, Vector2 p)
    {
        var ab = b - a;
        var t = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return a + ab * t;
    }
}
