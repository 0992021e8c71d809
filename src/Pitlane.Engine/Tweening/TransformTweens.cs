/*
 * Starts tweens on a transform, each method choosing the space and handing its arguments to a
 * tween class's Create. Create reuses a pooled instance or makes one, and registers it with the
 * current runtime's runner; a negative or NaN duration throws. The transform doesn't change during
 * the call, since the start value is read when the tween first plays, so the returned tween can
 * still be given a delay or ease.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Tweens of a transform's placement; each tween's target is the transform.</summary>
public static class TransformTweens
{
    public static MoveTween TweenMove(this Transform transform, Vector3 to, float duration) =>
        MoveTween.Create(transform, to, duration, local: false);

    public static MoveTween TweenLocalMove(this Transform transform, Vector3 to, float duration) =>
        MoveTween.Create(transform, to, duration, local: true);

    /// <summary>Turns to a world rotation given as Euler degrees, the shortest way.</summary>
    public static RotateTween TweenRotate(this Transform transform, Vector3 eulerTo, float duration) =>
        RotateTween.Create(transform, VectorMath.Euler(eulerTo), duration, local: false);

    /// <summary>
    /// A quaternion holds no direction of travel, so a target 270 degrees away is reached by
    /// turning 90 the other way.
    /// </summary>
    public static RotateTween TweenRotate(this Transform transform, Quaternion to, float duration) =>
        RotateTween.Create(transform, to, duration, local: false);

    /// <summary>Turns to a local rotation given as Euler degrees, the shortest way.</summary>
    public static RotateTween TweenLocalRotate(this Transform transform, Vector3 eulerTo, float duration) =>
        RotateTween.Create(transform, VectorMath.Euler(eulerTo), duration, local: true);

    public static RotateTween TweenLocalRotate(this Transform transform, Quaternion to, float duration) =>
        RotateTween.Create(transform, to, duration, local: true);

    public static ScaleTween TweenScale(this Transform transform, Vector3 to, float duration) =>
        ScaleTween.Create(transform, to, duration);

    public static ScaleTween TweenScale(this Transform transform, float to, float duration) =>
        ScaleTween.Create(transform, new Vector3(to), duration);

    /// <summary>
    /// Vibrato counts half waves: 10 gives five swings outward and five back past the start. Create
    /// raises it to at least 1 and clamps elasticity to 0 to 1.
    /// </summary>
    public static PunchScaleTween TweenPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        PunchScaleTween.Create(transform, punch, duration, vibrato, elasticity);

    /// <summary>
    /// The hops are added to Y on top of the straight path; with two, the peaks come at eased
    /// progress 0.25 and 0.75.
    /// </summary>
    public static JumpTween TweenLocalJump(this Transform transform, Vector3 to, float jumpPower, int numJumps, float duration) =>
        JumpTween.Create(transform, to, jumpPower, numJumps, duration, local: true);

    public static JumpTween TweenJump(this Transform transform, Vector3 to, float jumpPower, int numJumps, float duration) =>
        JumpTween.Create(transform, to, jumpPower, numJumps, duration, local: false);

    /// <summary>Completes every tween on this transform (running callbacks); returns how many.</summary>
    public static int CompleteTweens(this Transform transform) => Tweens.Complete(transform);

    /// <summary>
    /// Tweens inside a sequence aren't found by their target; end those through the sequence.
    /// </summary>
    public static int KillTweens(this Transform transform, bool complete = false) => Tweens.Kill(transform, complete);
}
