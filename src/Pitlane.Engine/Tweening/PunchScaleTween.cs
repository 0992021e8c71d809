using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// A scale punch: the scale swings out from its start by up to <c>punch</c> and back, <c>vibrato</c>
/// times, each swing smaller than the last; every other swing goes past the start the other way,
/// scaled by <c>elasticity</c> (0 = never below the start, 1 = as far as outward). It ends exactly on
/// the start scale.
/// </summary>
public sealed class PunchScaleTween : Tween
{
    private Transform _transform = null!;
    private Vector3 _punch;
    private int _vibrato;
    private float _elasticity;
    private Vector3 _start;

    private PunchScaleTween() { }

    internal static PunchScaleTween Create(Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var t = Reuse<PunchScaleTween>(out var runner) ?? new PunchScaleTween();
        t.Setup(duration, runner);
        t._transform = transform;
        t._punch = punch;
        t._vibrato = Math.Max(1, vibrato);
        t._elasticity = Mathf.Clamp01(elasticity);
        t.Target = transform;
        return t;
    }

    public Vector3 StartScale => _start;

    protected override void Begin() => _start = _transform.LocalScale;

    protected override void Apply(float eased, int pass)
    {
        _transform.LocalScale = eased >= 1f ? _start : _start + _punch * Offset(eased, _vibrato, _elasticity);
    }

    /// <summary>The punch's offset at progress t, as a fraction of the punch vector.</summary>
    public static float Offset(float t, int vibrato, float elasticity)
    {
        if (t <= 0f || t >= 1f) return 0f;
        var wave = MathF.Sin(MathF.PI * vibrato * t) * (1f - t);
        return wave < 0f ? wave * elasticity : wave;
    }
}
