using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Moves a transform to a point in <c>numJumps</c> parabolic hops of height <c>jumpPower</c> (along
/// the up axis of the space it moves in), landing exactly on the point.
/// </summary>
public sealed class JumpTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private readonly float _jumpPower;
    private readonly int _numJumps;
    private readonly bool _local;
    private Vector3 _start;
    private Vector3 _end;

    internal JumpTween(Transform transform, Vector3 to, float jumpPower, int numJumps, float duration, bool local) : base(duration)
    {
        _transform = transform;
        _to = to;
        _jumpPower = jumpPower;
        _numJumps = Math.Max(1, numJumps);
        _local = local;
        Target = transform;
    }

    protected override void Begin()
    {
        _start = _local ? _transform.LocalPosition : _transform.Position;
        _end = Relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int pass)
    {
        Vector3 value;
        if (eased >= 1f)
        {
            value = _end;
        }
        else
        {
            value = Vector3.Lerp(_start, _end, eased);
            value.Y += _jumpPower * Hop(eased, _numJumps);
        }
        value += (_end - _start) * Increments(pass);
        if (_local) _transform.LocalPosition = value;
        else _transform.Position = value;
    }

    /// <summary>Height of the hops at progress t, 0 on the ground, 1 at the top of a hop.</summary>
    public static float Hop(float t, int numJumps)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var p = t * numJumps;
        var phase = p - MathF.Floor(p);
        return 4f * phase * (1f - phase);
    }
}
