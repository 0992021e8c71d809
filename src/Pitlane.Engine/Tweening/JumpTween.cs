using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Moves a transform to a point in <c>numJumps</c> parabolic hops of height <c>jumpPower</c> (along
/// the up axis of the space it moves in), landing exactly on the point.
/// </summary>
public sealed class JumpTween : Tween
{
    private Transform _transform = null!;
    private Vector3 _to;
    private float _jumpPower;
    private int _numJumps;
    private bool _local;
    private Vector3 _start;
    private Vector3 _end;

    private JumpTween() { }

    internal static JumpTween Create(Transform transform, Vector3 to, float jumpPower, int numJumps, float duration, bool local)
    {
        var t = Reuse<JumpTween>(out var runner) ?? new JumpTween();
        t.Setup(duration, runner);
        t._transform = transform;
        t._to = to;
        t._jumpPower = jumpPower;
        t._numJumps = Math.Max(1, numJumps);
        t._local = local;
        t.Target = transform;
        return t;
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
