/*
 * Moves a RectTransform from the anchored position it has when Begin runs to an absolute or
 * relative end, on an object that Create reuses where it can.
 */
using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>Tweens a RectTransform's anchored position.</summary>
public sealed class AnchorPositionTween : Tween
{
    private RectTransform _rect = null!;
    private Vector2 _to;
    private Vector2 _start;
    private Vector2 _end;

    private AnchorPositionTween() { }

    internal static AnchorPositionTween Create(RectTransform rect, Vector2 to, float duration)
    {
        var t = Reuse<AnchorPositionTween>() ?? new AnchorPositionTween();
        t.Setup(duration);
        t._rect = rect;
        t._to = to;
        t.Target = rect;
        return t;
    }

    protected override void Begin()
    {
        _start = _rect.AnchoredPosition;
        _end = Relative ? _start + _to : _to;
    }

    /// <summary>
    /// Increments shift the move by whole ranges: from x 10 to 30, eased 0.5 plus one increment
    /// gives 40.
    /// </summary>
    protected override void Apply(float eased, int pass) =>
        _rect.AnchoredPosition = _start + (_end - _start) * (eased + Increments(pass));
}
