/*
 * Create hands out a possibly reused tween, Begin captures its alpha range, and Apply writes the
 * interpolated alpha to the graphic.
 */
namespace Pitlane.Engine.UI;

/// <summary>Tweens a graphic's colour alpha.</summary>
public sealed class GraphicFadeTween : Tween
{
    private Graphic _graphic = null!;
    private float _to;
    private float _start;
    private float _end;

    private GraphicFadeTween() { }

    internal static GraphicFadeTween Create(Graphic graphic, float to, float duration)
    {
        var t = Reuse<GraphicFadeTween>() ?? new GraphicFadeTween();
        t.Setup(duration);
        t._graphic = graphic;
        t._to = to;
        t.Target = graphic;
        return t;
    }

    protected override void Begin()
    {
        _start = _graphic.Color.A;
        // Not clamped here: a relative 0.5 from 0.8 ends at 1.3, so Apply reaches 1 at eased 0.4.
        _end = Relative ? _start + _to : _to;
    }

    /// <summary>
    /// Rereads the current colour, so RGB changes made mid-fade survive.
    /// </summary>
    protected override void Apply(float eased, int pass) =>
        _graphic.Color = _graphic.Color.WithAlpha(Mathf.Clamp01(_start + (_end - _start) * eased));
}
