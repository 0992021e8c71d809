/*
 * Scales a transform between two values that Begin fixes when the tween first plays, with Apply
 * writing the blend.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Scales a transform (local scale) to a value.</summary>
public sealed class ScaleTween : Tween
{
    private Transform _transform = null!;
    private Vector3 _to;
    private Vector3 _start;
    private Vector3 _end;

    private ScaleTween() { }

    internal static ScaleTween Create(Transform transform, Vector3 to, float duration)
    {
        var t = Reuse<ScaleTween>(out var runner) ?? new ScaleTween();
        t.Setup(duration, runner);
        t._transform = transform;
        t._to = to;
        t.Target = transform;
        return t;
    }

    protected override void Begin()
    {
        _start = _transform.LocalScale;
        // A relative target is added, not multiplied: 0.5 on a scale of 2 ends at 2.5.
        _end = Relative ? _start + _to : _to;
    }

    /// <summary>
    /// From 1 to 1.5, incremental pass 2 at half gives 1.25 + 2 * 0.5 = 2.25.
    /// </summary>
    protected override void Apply(float eased, int pass) =>
        _transform.LocalScale = Vector3.Lerp(_start, _end, eased) + (_end - _start) * Increments(pass);
}
