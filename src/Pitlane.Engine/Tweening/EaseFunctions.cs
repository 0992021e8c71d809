namespace Pitlane.Engine;

/// <summary>
/// The easing curves. Every curve maps 0 to 0 and 1 to 1 exactly; in between, back and elastic curves
/// overshoot. The optional parameter is the overshoot of the back curves, the amplitude of the elastic
/// curves and the number of flashes of the flash curves (0 picks each family's default).
/// </summary>
public static class EaseFunctions
{
    public const Ease Default = Ease.OutQuad;
    public const float DefaultOvershoot = 1.70158f;
    private const float ElasticPeriod = 0.3f;
    private const float HalfPi = MathF.PI / 2f;

    public static float Evaluate(Ease ease, float t, float parameter = 0f)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine: return MathF.Sin(t * HalfPi);
            case Ease.InOutSine: return -0.5f * (MathF.Cos(MathF.PI * t) - 1f);
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return OutPow(t, 2);
            case Ease.InOutQuad: return InOutPow(t, 2);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return OutPow(t, 3);
            case Ease.InOutCubic: return InOutPow(t, 3);
            case Ease.InQuart: return Pow(t, 4);
            case Ease.OutQuart: return OutPow(t, 4);
            case Ease.InOutQuart: return InOutPow(t, 4);
            case Ease.InQuint: return Pow(t, 5);
            case Ease.OutQuint: return OutPow(t, 5);
            case Ease.InOutQuint: return InOutPow(t, 5);
            case Ease.InExpo: return MathF.Pow(2f, 10f * (t - 1f));
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InOutExpo:
                return t < 0.5f ? 0.5f * MathF.Pow(2f, 20f * t - 10f) : 1f - 0.5f * MathF.Pow(2f, -20f * t + 10f);
            case Ease.InCirc: return 1f - MathF.Sqrt(1f - t * t);
            case Ease.OutCirc: return MathF.Sqrt(1f - (t - 1f) * (t - 1f));
            case Ease.InOutCirc:
                return t < 0.5f
                    ? 0.5f * (1f - MathF.Sqrt(1f - 4f * t * t))
                    : 0.5f * (MathF.Sqrt(1f - (2f * t - 2f) * (2f * t - 2f)) + 1f);
            case Ease.InElastic: return InElastic(t, parameter);
            case Ease.OutElastic: return 1f - InElastic(1f - t, parameter);
            case Ease.InOutElastic:
                return t < 0.5f ? 0.5f * InElastic(2f * t, parameter) : 1f - 0.5f * InElastic(2f - 2f * t, parameter);
            case Ease.InBack: return InBack(t, parameter);
            case Ease.OutBack: return 1f - InBack(1f - t, parameter);
            case Ease.InOutBack:
            {
                // The in-out curve overshoots by as much as the one-sided ones, so its halves push harder.
                var s = (parameter > 0f ? parameter : DefaultOvershoot) * 1.525f;
                return t < 0.5f ? 0.5f * InBack(2f * t, s) : 1f - 0.5f * InBack(2f - 2f * t, s);
            }
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f * OutBounce(2f * t - 1f) + 0.5f;
            case Ease.Flash:
            case Ease.InFlash:
            case Ease.OutFlash:
            case Ease.InOutFlash:
                return FlashCurve(ease, t, parameter);
            default: throw new ArgumentOutOfRangeException(nameof(ease), ease, null);
        }
    }

    private static float Pow(float t, int n)
    {
        var r = t;
        for (var i = 1; i < n; i++) r *= t;
        return r;
    }

    private static float OutPow(float t, int n) => 1f - Pow(1f - t, n);

    private static float InOutPow(float t, int n) =>
        t < 0.5f ? 0.5f * Pow(2f * t, n) : 1f - 0.5f * Pow(2f - 2f * t, n);

    private static float InBack(float t, float overshoot)
    {
        var s = overshoot > 0f ? overshoot : DefaultOvershoot;
        return t * t * ((s + 1f) * t - s);
    }

    private static float InElastic(float t, float amplitude)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var a = MathF.Max(1f, amplitude);
        var s = ElasticPeriod / MathF.Tau * MathF.Asin(1f / a);
        var u = t - 1f;
        return -(a * MathF.Pow(2f, 10f * u) * MathF.Sin((u - s) * MathF.Tau / ElasticPeriod));
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>
    /// Flash curves swing between the start and the end value a number of times (odd, so they end on
    /// the end value); each swing is shaped linear, in, out or in-out. One flash by default, which
    /// makes the curve a plain single swing.
    /// </summary>
    private static float FlashCurve(Ease ease, float t, float flashes)
    {
        var n = Math.Max(1, (int)MathF.Round(flashes));
        if (n % 2 == 0) n++;
        var p = t * n;
        var step = Math.Min((int)p, n - 1);
        var local = p - step;
        var shaped = ease switch
        {
            Ease.InFlash => local * local,
            Ease.OutFlash => 1f - (1f - local) * (1f - local),
            Ease.InOutFlash => local < 0.5f ? 2f * local * local : 1f - 2f * (1f - local) * (1f - local),
            _ => local,
        };
        return step % 2 == 0 ? shaped : 1f - shaped;
    }
}
