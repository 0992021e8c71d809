using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>Tweens a RectTransform's anchored position.</summary>
public sealed class AnchorPositionTween : Tween
{
    private readonly RectTransform _rect;
    private readonly Vector2 _to;
    private Vector2 _start;
    private Vector2 _end;

    internal AnchorPositionTween(RectTransform rect, Vector2 to, float duration) : base(duration)
    {
        _rect = rect;
        _to = to;
        Target = rect;
    }

    protected override void Begin()
    {
        _start = _rect.AnchoredPosition;
        _end = Relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int pass) =>
        _rect.AnchoredPosition = _start + (_end - _start) * (eased + Increments(pass));
}
