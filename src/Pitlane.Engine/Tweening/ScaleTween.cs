using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Scales a transform (local scale) to a value.</summary>
public sealed class ScaleTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private Vector3 _start;
    private Vector3 _end;

    internal ScaleTween(Transform transform, Vector3 to, float duration) : base(duration)
    {
        _transform = transform;
        _to = to;
        Target = transform;
    }

    protected override void Begin()
    {
        _start = _transform.LocalScale;
        _end = Relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int pass) =>
        _transform.LocalScale = Vector3.Lerp(_start, _end, eased) + (_end - _start) * Increments(pass);
}
