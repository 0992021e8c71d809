/*
 * Animates a struct value through delegates: Begin captures both ends, then Apply interpolates
 * between them, adds whole-range steps for the pass and hands the result to the setter. The
 * arithmetic arrives as three functions because a plain struct T has no operators; TweenMath holds
 * the sets for float, Vector2, Vector3 and Color that Tweens.To passes in. Begin has to run before
 * Apply, which reads the ends it stored.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Tweens a value read and written through a getter and a setter.</summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    /// <summary>
    /// The end value as given, or an offset from the start when Relative is set; Begin turns it
    /// into _end.
    /// </summary>
    private readonly T _to;
    private readonly Func<T, T, float, T> _lerp;
    private readonly Func<T, T, T> _add;
    private readonly Func<T, T, T> _subtract;
    private T _start;
    private T _end;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration,
        Func<T, T, float, T> lerp, Func<T, T, T> add, Func<T, T, T> subtract)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _lerp = lerp;
        _add = add;
        _subtract = subtract;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    protected override void Begin()
    {
        // Read here, not in the constructor, so changes made to the value before Begin runs count
        // as the start.
        _start = _getter();
        _end = Relative ? _add(_start, _to) : _to;
    }

    protected override void Apply(float eased, int pass)
    {
        var value = _lerp(_start, _end, eased);
        var steps = Increments(pass);
        if (steps > 0)
        {
            // Start 2, end 5, eased 0.5 and two steps: the lerp gives 3.5, then the change of 3 is
            // added twice, so 9.5 is set.
            var change = _subtract(_end, _start);
            for (var i = 0; i < steps; i++) value = _add(value, change);
        }
        _setter(value);
    }
}

/// <summary>Interpolation for the value types <see cref="Tweens.To(Func{float}, Action{float}, float, float)"/> supports.</summary>
internal static class TweenMath
{
    /// <summary>
    /// t is not clamped, so an ease may overshoot: from 0 to 10, t = 1.1 gives 11.
    /// </summary>
    public static readonly Func<float, float, float, float> LerpFloat = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<float, float, float> AddFloat = static (a, b) => a + b;
    public static readonly Func<float, float, float> SubFloat = static (a, b) => a - b;

    public static readonly Func<Vector2, Vector2, float, Vector2> LerpVector2 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector2, Vector2, Vector2> AddVector2 = static (a, b) => a + b;
    public static readonly Func<Vector2, Vector2, Vector2> SubVector2 = static (a, b) => a - b;

    public static readonly Func<Vector3, Vector3, float, Vector3> LerpVector3 = static (a, b, t) => a + (b - a) * t;
    public static readonly Func<Vector3, Vector3, Vector3> AddVector3 = static (a, b) => a + b;
    public static readonly Func<Vector3, Vector3, Vector3> SubVector3 = static (a, b) => a - b;

    // Colours overshoot freely while easing (back, elastic); the renderer clamps.
    public static readonly Func<Color, Color, float, Color> LerpColor = static (a, b, t) =>
        new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public static readonly Func<Color, Color, Color> AddColor = static (a, b) => new Color(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static readonly Func<Color, Color, Color> SubColor = static (a, b) => new Color(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
}
