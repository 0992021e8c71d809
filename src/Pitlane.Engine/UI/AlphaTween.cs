/*
 * Fades a CanvasGroup from the alpha it has when Begin runs to an absolute or relative end.
 */
namespace Pitlane.Engine.UI;

/// <summary>Tweens a canvas group's alpha.</summary>
public sealed class AlphaTween : Tween
{
    private CanvasGroup _group = null!;
    private float _to;
    private float _start;
    private float _end;

    private AlphaTween() { }

    internal static AlphaTween Create(CanvasGroup group, float to, float duration)
    {
        // A reused object keeps its last run's _start and _end until Begin overwrites them.
        var t = Reuse<AlphaTween>() ?? new AlphaTween();
        t.Setup(duration);
        t._group = group;
        t._to = to;
        t.Target = group;
        return t;
    }

    protected override void Begin()
    {
        _start = _group.Alpha;
        _end = Relative ? _start + _to : _to;
    }

    /// <summary>
    /// pass is ignored, so each pass covers the same range.
    /// </summary>
    protected override void Apply(float eased, int pass) => _group.Alpha = _start + (_end - _start) * eased;
}
