namespace Pitlane.Engine.UI;

/// <summary>Tweens a graphic's colour alpha.</summary>
public sealed class GraphicFadeTween : Tween
{
    private readonly Graphic _graphic;
    private readonly float _to;
    private float _start;
    private float _end;

    internal GraphicFadeTween(Graphic graphic, float to, float duration) : base(duration)
    {
        _graphic = graphic;
        _to = to;
        Target = graphic;
    }

    protected override void Begin()
    {
        _start = _graphic.Color.A;
        _end = Relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int pass) =>
        _graphic.Color = _graphic.Color.WithAlpha(Mathf.Clamp01(_start + (_end - _start) * eased));
}
