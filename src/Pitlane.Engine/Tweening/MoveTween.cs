/*
 * Moves a transform between two endpoints that Begin fixes when the tween first plays; Apply then
 * overwrites the position from them.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Moves a transform in a straight line, in its parent's space or in the world.</summary>
public sealed class MoveTween : Tween
{
    private Transform _transform = null!;
    private Vector3 _to;
    private bool _local;
    private Vector3 _start;
    private Vector3 _end;

    private MoveTween() { }

    internal static MoveTween Create(Transform transform, Vector3 to, float duration, bool local)
    {
        var t = Reuse<MoveTween>(out var runner) ?? new MoveTween();
        // Must come before the target is set: it clears Target and assigns the runner that indexes
        // it.
        t.Setup(duration, runner);
        t._transform = transform;
        t._to = to;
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
        // Lerp doesn't clamp, so eases can overshoot. From 0 to 10, incremental pass 2 at half
        // gives 5 + 20 = 25.
        var value = Vector3.Lerp(_start, _end, eased) + (_end - _start) * Increments(pass);
        if (_local) _transform.LocalPosition = value;
        else _transform.Position = value;
    }
}
