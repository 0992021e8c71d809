/*
 * Each frame turns key or stick input into one ground direction, moves and turns the character by
 * it within a fixed rectangle, and passes the relative speed to the animator.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Desktop.Showcase;

/// <summary>Walks the character with WASD/arrows or the touch stick, turning it to face the way it goes, and reports "Speed" to its animator.</summary>
public sealed class ShowcaseWalker : Behaviour
{
    public ShowcaseStick? Stick { get; set; }
    public float MetresPerSecond { get; set; } = 3.5f;
    /// <summary>
    /// Y in both corners is the world's Z.
    /// </summary>
    public Vector2 AreaMin { get; set; } = new(-6f, -8f);
    public Vector2 AreaMax { get; set; } = new(6f, 12f);

    protected override void Update()
    {
        var keys = new Vector2(Input.GetAxisRaw("Horizontal"), Input.GetAxisRaw("Vertical"));
        // Keys win over the stick; normalising makes a diagonal (1, 1) no faster than a straight
        // walk.
        var direction = keys != Vector2.Zero ? Vector2.Normalize(keys) : Stick is { Share: > 0f } s ? s.Direction : Vector2.Zero;
        var moving = direction != Vector2.Zero;
        if (moving)
        {
            var step = new Vector3(direction.X, 0f, direction.Y) * MetresPerSecond * Time.DeltaTime;
            var p = Transform.Position + step;
            Transform.Position = new Vector3(Math.Clamp(p.X, AreaMin.X, AreaMax.X), p.Y, Math.Clamp(p.Z, AreaMin.Y, AreaMax.Y));
            var facing = VectorMath.LookRotation(new Vector3(direction.X, 0f, direction.Y));
            Transform.Rotation = VectorMath.RotateTowards(Transform.Rotation, facing, 720f * Time.DeltaTime);
        }
        // Relative to the default speed: 3.5 gives 1, 7 gives 2.
        GetComponent<Animator>()?.SetFloat(CharacterFigure.SpeedParameter, moving ? MetresPerSecond / 3.5f : 0f);
    }
}
