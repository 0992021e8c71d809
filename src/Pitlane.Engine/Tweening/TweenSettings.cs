namespace Pitlane.Engine;

/// <summary>Fluent configuration of a tween; each call returns the same tween.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseParameter = 0f;
        return tween;
    }

    /// <summary>An ease with its parameter: overshoot (back), amplitude (elastic) or number of flashes (flash).</summary>
    public static T SetEase<T>(this T tween, Ease ease, float parameter) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseParameter = parameter;
        return tween;
    }

    /// <summary>Seconds to wait before the tween starts playing.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.DelaySeconds = MathF.Max(0f, delay);
        return tween;
    }

    /// <summary>Number of passes (-1 = endless).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.LoopCount = loops < 0 ? -1 : Math.Max(1, loops);
        tween.LoopKind = loopType;
        return tween;
    }

    /// <summary>With true the tween runs on unscaled (real frame) time, unaffected by the time scale.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween.Unscaled = unscaledTime;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    /// <summary>The end value becomes an offset from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.Relative = relative;
        return tween;
    }

    /// <summary>
    /// Lets the runner reuse this tween object for a later tween of the same kind once this one has
    /// ended (completed or killed), so code that starts tweens all the time allocates nothing. Only
    /// for fire-and-forget tweens: don't touch the reference after the tween has ended. A tween inside a
    /// sequence goes back with its sequence, when both are recyclable.
    /// </summary>
    public static T SetRecyclable<T>(this T tween, bool recyclable = true) where T : Tween
    {
        tween.Recyclable = recyclable;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnComplete(action);
        return tween;
    }

    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnUpdate(action);
        return tween;
    }

    public static T OnKill<T>(this T tween, Action? action) where T : Tween
    {
        tween.SetOnKill(action);
        return tween;
    }
}
