/*
 * Plays sequences on a real Runtime and checks where the transforms are and which callbacks have
 * run after a known number of frames. xUnit builds a new instance of the class for each test, so
 * the runtime and the box start fresh. A test first builds its timeline, then calls Frames to
 * advance it, since steps can only be added before the sequence starts playing. With the default
 * frame of 0.1 s, ten frames are one second of timeline, which is how the expected positions are
 * worked out. The two helper types at the end serve these tests.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests.Tweening;

public class SequenceTests
{
    private readonly Runtime _rt = new();
    private readonly Transform _box = new GameObject("box").Transform;

    private void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) _rt.Step(dt);
    }

    [Fact]
    public void Steps_run_in_order_and_each_starts_where_the_previous_one_ended()
    {
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(_box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("first")))
            .AppendCallback(() => log.Add($"callback at x={_box.LocalPosition.X}"))
            .Append(_box.TweenLocalMove(new Vector3(10, 10, 0), 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("second")))
            .OnComplete(() => log.Add("sequence"));
        Assert.Equal(2f, seq.Duration);

        // 1.5 s: the first step is over and the second is halfway, so y is 5. The callback saw
        // x=10, so the first step had landed before it ran.
        Frames(15);
        Assert.Equal(new Vector3(10, 5, 0), _box.LocalPosition, new Vector3Comparer(1e-4f));
        Assert.Equal(["first", "callback at x=10"], log);
        Frames(10);
        Assert.Equal(["first", "callback at x=10", "second", "sequence"], log);
        Assert.Equal(new Vector3(10, 10, 0), _box.LocalPosition);
    }

    [Fact]
    public void Join_and_Insert_overlap_and_Prepend_shifts_everything_later()
    {
        var other = new GameObject("other").Transform;
        var seq = Tweens.Sequence()
            .Append(_box.TweenLocalMove(new Vector3(1, 0, 0), 1f))
            .Join(other.TweenScale(2f, 0.5f))
            .Insert(0.5f, other.TweenLocalMove(new Vector3(0, 3, 0), 1f))
            .Prepend(_box.TweenScale(4f, 2f));
        // The move takes 0 to 1 s, the joined scale starts with it, and the inserted move takes
        // 0.5 to 1.5 s. Prepending 2 s shifts all of them, so the end is 1.5 + 2 = 3.5 s.
        Assert.Equal(3.5f, seq.Duration);

        Frames(10);
        Assert.Equal(Vector3.Zero, _box.LocalPosition); // prepended scale still playing
        Assert.Equal(Vector3.One, other.LocalScale);
        // 36 frames in total make 3.6 s, just past the end.
        Frames(26);
        Assert.Equal(new Vector3(1, 0, 0), _box.LocalPosition);
        Assert.Equal(new Vector3(2), other.LocalScale);
        Assert.Equal(new Vector3(0, 3, 0), other.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void The_sequence_ease_bends_the_whole_timeline()
    {
        // Two linear 1 s steps under an InQuad sequence: at half the time, the timeline is at 0.25 of 2 s.
        Tweens.Sequence()
            .Append(_box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(_box.TweenLocalMove(new Vector3(10, 10, 0), 1f).SetEase(Ease.Linear))
            .SetEase(Ease.InQuad);
        // 0.25 of 2 s is 0.5 s, halfway through the first step, so x is 5 and y has not begun to
        // move.
        Frames(10);
        Assert.Equal(5f, _box.LocalPosition.X, 3);
        Assert.Equal(0f, _box.LocalPosition.Y, 3);
        // 0.125 s into the second step, y is 0.125 × 10 = 1.25.
        Frames(5); // t = 0.75 → 0.5625 of 2 s = 1.125 s
        Assert.Equal(10f, _box.LocalPosition.X, 3);
        Assert.Equal(1.25f, _box.LocalPosition.Y, 3);
    }

    [Fact]
    public void Children_keep_their_own_ease_inside_the_sequence()
    {
        Tweens.Sequence().Append(_box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.InQuad));
        Frames(5);
        // The sequence's own ease is linear by default, so only the child's InQuad bends the time:
        // 0.5² × 10 = 2.5.
        Assert.Equal(2.5f, _box.LocalPosition.X, 3);
    }

    [Fact]
    public void Completing_a_sequence_runs_every_pending_child_callback_and_lands_at_the_end()
    {
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(_box.TweenLocalMove(new Vector3(1, 0, 0), 1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(_box.TweenLocalMove(new Vector3(1, 1, 0), 1f).OnComplete(() => log.Add("b")))
            .SetTarget(_box)
            .OnComplete(() => log.Add("seq"));
        Frames(5);
        // The count is 1 because only the sequence has the box as its target in its own right; its
        // nested moves are not counted, though their callbacks still run in timeline order.
        Assert.Equal(1, Tweens.Complete(_box));
        Assert.Equal(["a", "cb", "b", "seq"], log);
        Assert.Equal(new Vector3(1, 1, 0), _box.LocalPosition);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Restarting_loops_rewind_children_and_repeat_callbacks_each_pass()
    {
        var callbacks = 0;
        var completed = 0;
        Tweens.Sequence()
            .Append(_box.TweenLocalMove(new Vector3(4, 0, 0), 0.5f).SetEase(Ease.Linear))
            .Append(_box.TweenLocalMove(new Vector3(4, 4, 0), 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => callbacks++)
            .SetLoops(2)
            .OnComplete(() => completed++);
        // One pass lasts 1 s. In the second pass x is 0.2 / 0.5 × 4 = 1.6, and y is back at 0
        // because the rewind undid the second step too.
        Frames(12); // 1.2 s: second pass, 0.2 s into the first step
        Assert.Equal(new Vector3(1.6f, 0, 0), _box.LocalPosition, new Vector3Comparer(1e-4f));
        Frames(10);
        // The step callback runs once per pass, the sequence's OnComplete only after the last one.
        Assert.Equal((2, 1), (callbacks, completed));
        Assert.Equal(new Vector3(4, 4, 0), _box.LocalPosition);
    }

    [Fact]
    public void A_running_sequence_refuses_new_steps_and_nested_tweens_refuse_direct_control()
    {
        var child = _box.TweenScale(2f, 1f);
        var seq = Tweens.Sequence().Append(child);
        Assert.False(Tweens.IsTweening(_box)); // nested tweens don't count as tweens of the target
        Assert.Throws<InvalidOperationException>(() => child.Complete());
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(child));
        Frames(1);
        Assert.Throws<InvalidOperationException>(() => seq.Append(_box.TweenScale(1f, 1f)));
        // Also runs a frame after the sequence and the tween are created but before Append
        // receives the tween, so the step arrives too late.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(_box.TweenScale(3f, 1f).Also(_ => Frames(1))));
    }

    [Fact]
    public void A_sequence_drops_writes_to_a_destroyed_child_target_and_goes_on()
    {
        var doomed = new GameObject("doomed").Transform;
        var completed = 0;
        Tweens.Sequence()
            .Append(doomed.TweenLocalMove(Vector3.One, 1f))
            .Join(_box.TweenLocalMove(Vector3.One, 1f))
            .OnComplete(() => completed++);
        Frames(2);
        // Destroyed at 0.2 s, mid-move. The later frames take the timeline to 1.2 s, where the
        // joined move must have landed and the sequence completed.
        EngineObject.Destroy(doomed.GameObject);
        Frames(10);
        Assert.Equal(1, completed);
        Assert.Equal(Vector3.One, _box.LocalPosition);
    }
}

internal static class TestExtensions
{
    /// <summary>
    /// Runs an action in the middle of an expression and passes the value on, so that a side effect
    /// can happen between creating an argument and using it.
    /// </summary>
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}

/// <summary>
/// Compares by distance between the points, not component by component, for positions read
/// mid-tween where float steps add up.
/// </summary>
internal sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors within the tolerance count as equal and must share a hash code; a constant is the
    /// simple way to guarantee that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
