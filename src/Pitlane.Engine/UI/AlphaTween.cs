namespace Pitlane.Engine.UI;

/// <summary>Tweens a canvas group's alpha.</summary>
public sealed class AlphaTween : Tween
{
    private readonly CanvasGroup _group;
    private readonly float _to;
    private float _start;
    private float _end;

    internal AlphaTween(CanvasGroup group, float to, float duration) : base(duration)
    {
        _group = group;
        _to = to;
        Target = group;
    }

    protected override void Begin()
    {
        _start = _group.Alpha;
        _end = Relative ? _start + _to : _to;
    }

    protected override void Apply(float eased, int pass) => _group.Alpha = _start + (_end - _start) * eased;
}
