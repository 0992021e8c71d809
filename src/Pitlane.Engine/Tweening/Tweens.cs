using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Creating tweens and acting on every tween of a target, in the current runtime.</summary>
public static class Tweens
{
    private static TweenRunner Runner => TweenRunner.OfCurrentRuntime;

    public static Sequence Sequence() => Engine.Sequence.Create();

    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float to, float duration) =>
        new(getter, setter, to, duration, TweenMath.LerpFloat, TweenMath.AddFloat, TweenMath.SubFloat);

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new(getter, setter, to, duration, TweenMath.LerpVector2, TweenMath.AddVector2, TweenMath.SubVector2);

    public static ValueTween<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new(getter, setter, to, duration, TweenMath.LerpVector3, TweenMath.AddVector3, TweenMath.SubVector3);

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new(getter, setter, to, duration, TweenMath.LerpColor, TweenMath.AddColor, TweenMath.SubColor);

    /// <summary>Calls an action after a delay (game seconds unless set to unscaled time).</summary>
    public static Tween DelayedCall(float delay, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return new DelayedCallTween(MathF.Max(0f, delay)).OnComplete(action);
    }

    /// <summary>Completes every tween on the target, writing end values and running OnComplete; returns how many.</summary>
    public static int Complete(object target) => Runner.Complete(target);

    /// <summary>Kills every tween on the target (no OnComplete unless <paramref name="complete"/>); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => Runner.Kill(target, complete);

    public static bool IsTweening(object target) => Runner.IsTweening(target);

    public static int KillAll(bool complete = false) => Runner.KillAll(complete);

    private sealed class DelayedCallTween(float delay) : Tween(delay)
    {
        protected override void Begin() { }
        protected override void Apply(float eased, int pass) { }
    }
}
