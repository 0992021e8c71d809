/*
 * Turns a transform along the arc between two rotations that Begin fixes when the tween first
 * plays, with Apply computing every rotation afresh from that pair.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Turns a transform to a rotation the shortest way (spherical interpolation).</summary>
public sealed class RotateTween : Tween
{
    private Transform _transform = null!;
    private Quaternion _to;
    private bool _local;
    private Quaternion _start;
    private Quaternion _end;

    private RotateTween() { }

    internal static RotateTween Create(Transform transform, Quaternion to, float duration, bool local)
    {
        var t = Reuse<RotateTween>(out var runner) ?? new RotateTween();
        t.Setup(duration, runner);
        t._transform = transform;
        t._to = Quaternion.Normalize(to);
        t._local = local;
        t.Target = transform;
        return t;
    }

    protected override void Begin()
    {
        _start = _local ? _transform.LocalRotation : _transform.Rotation;
        // The relative turn is the right-hand factor, so it acts about the transform's own
        // starting axes.
        _end = Relative ? Quaternion.Normalize(_start * _to) : _to;
    }

    protected override void Apply(float eased, int pass)
    {
        var value = SlerpUnclamped(_start, _end, eased);
        // Adds the whole start-to-end turn once per finished incremental pass; pass 1 at progress
        // 0 gives start * inverse(start) * end = end.
        for (var i = Increments(pass); i > 0; i--) value = Quaternion.Normalize(value * Quaternion.Inverse(_start) * _end);
        if (_local) _transform.LocalRotation = value;
        else _transform.Rotation = value;
    }

    /// <summary>Slerp that keeps going past 0 and 1 (for overshooting eases), always the short way round.</summary>
    private static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        // Lands on the exact end value, free of rounding.
        if (t == 1f) return b;
        var dot = Quaternion.Dot(a, b);
        // A quaternion and its negation are the same rotation; flipping one picks the shorter arc.
        if (dot < 0f)
        {
            b = Quaternion.Negate(b);
            dot = -dot;
        }
        // Below about 3.6 degrees of turn the sine nears zero and the division would lose
        // precision.
        if (dot > 0.9995f) return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
        var angle = MathF.Acos(Math.Min(dot, 1f));
        var sin = MathF.Sin(angle);
        // For a 90 degree turn the angle here is 45, so halfway both weights are 0.541.
        var wa = MathF.Sin((1f - t) * angle) / sin;
        var wb = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb, a.Y * wa + b.Y * wb, a.Z * wa + b.Z * wb, a.W * wa + b.W * wb));
    }
}
