/*
 * Follows tweens from creation to their end, and then into the pool. Creating a tween only
 * registers it; the positions change when Runtime.Step ticks the runner, or at once when a tween
 * is completed by hand. The first class covers ticking, delays, loops, time scale, callbacks,
 * failures and the calls that act on a whole target. The second covers recycling, where an ended
 * tween object may be handed out again for a later request. Both read the TweenRunner's counters
 * to check that nothing is left behind.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests.Tweening;

public class TweenLifecycleTests
{
    private const float Dt = 0.1f;
    private readonly Runtime _rt = new();
    private readonly Transform _box = new GameObject("box").Transform;

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _rt.Step(Dt);
    }

    /// <summary>
    /// For positions worked out mid-tween, where rounding shows. End values are mostly compared
    /// exactly instead, because a finished tween must land on them without error.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_tween_waits_for_the_next_tick_plays_in_frame_time_and_completes_once()
    {
        var completed = 0;
        var killed = 0;
        var tween = _box.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);

        Assert.Equal(Vector3.Zero, _box.LocalPosition); // nothing happens before the runner ticks
        // 0.2 s of 0.5 s is 0.4 of the way, so x is 4.
        Frames(2);
        Near(new Vector3(4, 0, 0), _box.LocalPosition);
        Assert.True(tween.IsActive);

        Frames(3);
        Assert.Equal(new Vector3(10, 0, 0), _box.LocalPosition); // exactly the end value
        // Extra frames after the end would show up here as repeated callbacks. OnKill counts 1 as
        // well: it also runs when a tween ends by completing.
        Frames(5);
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Complete_jumps_to_the_end_runs_callbacks_once_and_works_before_the_first_tick()
    {
        var completed = 0;
        var tween = _box.TweenScale(3f, 1f).OnComplete(() => completed++);
        tween.Complete();
        Assert.Equal(new Vector3(3), _box.LocalScale);
        // Both calls reach a tween that has already ended and must do nothing, so the callback
        // count stays at 1.
        tween.Complete();
        tween.Kill(complete: true);
        Frames(3);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Complete_on_a_target_lands_every_tween_on_it_at_its_end_and_leaves_others_running()
    {
        var other = new GameObject("other").Transform;
        var calls = new List<string>();
        _box.TweenLocalMove(new Vector3(0, 2, 0), 1f).OnComplete(() => calls.Add("move"));
        _box.TweenLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => calls.Add("rotate"));
        // Still waiting out its delay when Complete is called, yet it must land and be counted
        // like the tweens already playing.
        _box.TweenScale(new Vector3(2, 2, 2), 1f).SetDelay(5f).OnComplete(() => calls.Add("scale"));
        var otherMove = other.TweenLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => calls.Add("other"));
        Frames(2);

        Assert.Equal(3, Tweens.Complete(_box));

        // Callbacks run in the order the tweens were created, and the other transform's move is
        // absent.
        Assert.Equal(["move", "rotate", "scale"], calls);
        Assert.Equal(new Vector3(0, 2, 0), _box.LocalPosition);
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 90, 0), _box.LocalRotation) < 0.01f);
        Assert.Equal(new Vector3(2), _box.LocalScale);
        Assert.False(Tweens.IsTweening(_box));
        Assert.True(otherMove.IsActive);
        Assert.Equal(0, Tweens.Complete(_box)); // nothing left to complete
    }

    [Fact]
    public void A_tween_started_by_a_completion_callback_is_not_completed_by_the_same_call()
    {
        _box.TweenLocalMove(new Vector3(1, 0, 0), 1f)
            .OnComplete(() => _box.TweenLocalMove(new Vector3(9, 0, 0), 1f));
        // The callback adds a second move to the same target while Complete is at work. Only the
        // first is counted and landed: x is 1, not 9, and the new move stays active.
        Assert.Equal(1, Tweens.Complete(_box));
        Assert.True(Tweens.IsTweening(_box));
        Assert.Equal(new Vector3(1, 0, 0), _box.LocalPosition);
    }

    [Fact]
    public void Kill_on_a_target_stops_without_completion_but_runs_OnKill()
    {
        var completed = 0;
        var killed = 0;
        _box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed++).OnKill(() => killed++);
        Frames(3);

        // Killed after 0.3 s, the box stays at x = 3. The 20 frames that follow would be enough to
        // finish the move if it were still running.
        Assert.Equal(1, Tweens.Kill(_box));
        Frames(20);

        Assert.Equal((0, 1), (completed, killed));
        Near(new Vector3(3, 0, 0), _box.LocalPosition);
    }

    [Fact]
    public void A_tween_on_a_destroyed_object_dies_silently()
    {
        var callbacks = 0;
        var other = new GameObject("other").Transform;
        _box.TweenLocalMove(new Vector3(10, 0, 0), 1f)
            .OnComplete(() => callbacks++).OnKill(() => callbacks++).OnUpdate(() => callbacks++);
        other.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => callbacks++).OnKill(() => callbacks++);
        // Covers two cases: the box is gone before its tween first ticks, the other object goes
        // while its tween is playing. In both, OnKill stays silent too, unlike an explicit Kill,
        // and the runner must let go of the tweens.
        EngineObject.DestroyImmediate(_box.GameObject);
        Frames(2);
        EngineObject.Destroy(other.GameObject); // mid-way, at the end of this frame
        Frames(15);

        Assert.Equal(0, callbacks);
        Assert.Equal(0, _rt.GetSystem<TweenRunner>().ActiveCount);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not()
    {
        var scaled = new GameObject("scaled").Transform;
        var unscaled = new GameObject("unscaled").Transform;
        scaled.TweenLocalMove(Vector3.One, 0.5f);
        unscaled.TweenLocalMove(Vector3.One, 0.5f).SetUpdate(true);
        // With time stopped, 0.6 s of frames finish the unscaled move but do not advance the
        // scaled one at all.
        Time.TimeScale = 0f;
        Frames(6);
        Assert.Equal(Vector3.Zero, scaled.LocalPosition);
        Assert.Equal(Vector3.One, unscaled.LocalPosition);

        Time.TimeScale = 0.5f;
        // Ten frames at half speed give 0.5 s of scaled time, exactly the duration of the move.
        Frames(10);
        Assert.Equal(Vector3.One, scaled.LocalPosition);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        _box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetDelay(0.3f).SetEase(Ease.Linear);
        Frames(2);
        Assert.Equal(Vector3.Zero, _box.LocalPosition);
        _box.LocalPosition = new Vector3(5, 0, 0); // moved by someone else during the delay
        Frames(1);                                  // delay ends exactly: plays from here
        Near(new Vector3(5, 0, 0), _box.LocalPosition);
        Frames(5);
        // Halfway from 5 to 10. Had the start been read at creation, the tween would run from 0
        // and be at 5 here.
        Near(new Vector3(7.5f, 0, 0), _box.LocalPosition);
    }

    [Fact]
    public void Tweens_created_during_the_tween_phase_start_on_the_next_frame()
    {
        var second = new GameObject("second").Transform;
        Tweens.DelayedCall(0.1f, () => second.TweenLocalMove(Vector3.One, 0.1f));
        // The delayed call fires in this frame and creates the move during the tick. The move is
        // registered but has not advanced; the next frame covers its whole 0.1 s.
        Frames(1);
        Assert.True(Tweens.IsTweening(second));
        Assert.Equal(Vector3.Zero, second.LocalPosition);
        Frames(1);
        Assert.Equal(Vector3.One, second.LocalPosition);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var other = new GameObject("other").Transform;
        // Created first so that it throws before the other tween gets its turn in the same frame.
        Tweens.DelayedCall(0f, () => throw new InvalidOperationException("boom in tween callback"));
        other.TweenLocalMove(Vector3.One, 0.1f);
        Frames(1);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("boom in tween callback"));
        Assert.Equal(Vector3.One, other.LocalPosition);
    }

    [Fact]
    public void A_tween_that_throws_while_playing_is_dropped_and_the_tweens_after_it_go_on()
    {
        var before = new GameObject("before").Transform;
        var after = new GameObject("after").Transform;
        before.TweenLocalMove(Vector3.One, 0.1f);
        var failing = Tweens.To(() => 0f, _ => throw new InvalidOperationException("boom in tween setter"), 1f, 1f);
        after.TweenLocalMove(Vector3.One, 0.1f);
        // Counts matching entries beforehand, so that the check below measures only what this test
        // adds.
        var errors = Log.Recent.Count(e => e.Message.Contains("boom in tween setter"));
        Frames(3);
        Assert.Equal((Vector3.One, Vector3.One), (before.LocalPosition, after.LocalPosition));
        Assert.False(failing.IsActive);
        // Exactly one more entry after three frames: the failing tween was dropped on its first
        // throw and not tried again.
        Assert.Equal(errors + 1, Log.Recent.Count(e => e.Level == LogLevel.Error && e.Message.Contains("boom in tween setter")));
    }

    [Fact]
    public void Target_wide_calls_follow_a_retargeted_tween_in_creation_order()
    {
        var other = new GameObject("other").Transform;
        var calls = new List<string>();
        _box.TweenLocalMove(Vector3.One, 1f).OnComplete(() => calls.Add("first"));
        // SetTarget moves a tween to another target's group. It keeps its place by creation, so it
        // completes between the box's own two tweens, although it still animates the other
        // transform.
        other.TweenLocalMove(Vector3.One, 1f).OnComplete(() => calls.Add("second")).SetTarget(_box);
        other.TweenScale(2f, 1f).OnComplete(() => calls.Add("other's"));
        _box.TweenScale(3f, 1f).OnComplete(() => calls.Add("third"));
        var moved = _box.TweenLocalRotate(new Vector3(0, 90, 0), 1f).OnComplete(() => calls.Add("moved away")).SetTarget(other);

        Assert.Equal(3, Tweens.Complete(_box));
        Assert.Equal(["first", "second", "third"], calls);
        Assert.True(moved.IsActive);
        // The two are the scale created on this transform and the rotation moved to it.
        Assert.Equal(2, Tweens.Kill(other));
        Assert.False(Tweens.IsTweening(other));
        Assert.Equal(0, _rt.GetSystem<TweenRunner>().ActiveCount);
    }

    [Fact]
    public void A_callback_that_kills_a_later_tween_during_KillAll_leaves_the_rest_to_it()
    {
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        var completed = new List<string>();
        _box.TweenLocalMove(Vector3.One, 1f).OnComplete(() =>
        {
            completed.Add("box");
            Tweens.Kill(c);
        });
        b.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completed.Add("b"));
        c.TweenLocalMove(Vector3.One, 1f).OnComplete(() => completed.Add("c"));

        // The box's callback kills c before its turn comes, without completing it. So c is not in
        // the count of 2, its callback does not run and it stays at zero, while b is still
        // completed.
        Assert.Equal(2, Tweens.KillAll(complete: true));
        Assert.Equal(["box", "b"], completed);
        Assert.Equal((Vector3.One, Vector3.Zero), (b.LocalPosition, c.LocalPosition));
        Assert.Equal(0, _rt.GetSystem<TweenRunner>().ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Loops_end_where_their_type_says_and_complete_once(LoopType type, int loops, float endX)
    {
        var completed = 0;
        _box.TweenLocalMove(new Vector3(10, 0, 0), 0.5f).SetLoops(loops, type).OnComplete(() => completed++);
        // One pass takes five frames; three more run past the end to catch a second completion.
        Frames(5 * loops + 3);
        // Yoyo ends at the start after an even number of passes and at the target after an odd
        // one. Incremental carries on from where the last pass ended: 3 × 10 = 30.
        Near(new Vector3(endX, 0, 0), _box.LocalPosition);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Yoyo_comes_back_through_the_middle_on_the_second_pass()
    {
        _box.TweenLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
        // 1.5 s is one full pass out and half of the pass back.
        Frames(15);
        Near(new Vector3(5, 0, 0), _box.LocalPosition);
    }

    [Fact]
    public void Relative_tweens_add_to_the_start_value()
    {
        _box.LocalPosition = new Vector3(1, 2, 3);
        _box.TweenLocalMove(new Vector3(1, 0, 0), 0.2f).SetRelative();
        Tweens.To(() => 5f, _ => { }, 1f, 0.1f);
        Frames(3);
        // The value given is an offset: x goes from 1 to 1 + 1 = 2, and y and z keep their start
        // values.
        Assert.Equal(new Vector3(2, 2, 3), _box.LocalPosition);
    }

    [Fact]
    public void Value_tweens_drive_a_setter_and_a_zero_duration_tween_lands_on_the_first_tick()
    {
        var value = 0f;
        Tweens.To(() => value, v => value = v, 8f, 0f);
        // Even with no duration the setter is not called at creation, only on the first tick.
        Assert.Equal(0f, value);
        Frames(1);
        Assert.Equal(8f, value);
    }

    [Fact]
    public void A_negative_duration_is_refused()
    {
        // The exception comes from the call that creates the tween, with no frame needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => _box.TweenScale(1f, -1f));
    }
}

/// <summary>
/// Reuse is opt-in through SetRecyclable. Once such a tween has ended, a reference kept to it may
/// point to an object that now plays someone else's animation, which the first test shows by
/// getting the same instance back.
/// </summary>
public class TweenRecyclingTests
{
    private readonly Runtime _rt = new();
    private readonly Transform _box = new GameObject("box").Transform;

    [Fact]
    public void An_ended_recyclable_tween_is_handed_out_again_with_fresh_state()
    {
        var firstCompletions = 0;
        var first = _box.TweenScale(2f, 0.1f).SetEase(Ease.InBack).SetLoops(3).SetRecyclable().OnComplete(() => firstCompletions++);
        // One step of 0.5 s covers all three loops of 0.1 s, so the tween ends and goes to the
        // pool within it.
        _rt.Step(0.5f);
        Assert.Equal(1, _rt.GetSystem<TweenRunner>().PooledCount);

        var second = _box.TweenScale(5f, 0.2f);
        Assert.Same(first, second);
        // Ease, loop count and completion flag must be back at their defaults, with nothing
        // carried over from the first use.
        Assert.Equal((Ease.OutQuad, 1, false), (second.Ease, second.Loops, second.IsComplete));
        Assert.True(second.IsActive);
        _rt.Step(0.1f);
        Assert.Equal(4.25f, _box.LocalScale.X, 3); // OutQuad halfway: 2 + 3 × 0.75
        _rt.Step(0.2f);
        Assert.Equal(new Vector3(5f), _box.LocalScale);
        Assert.Equal(1, firstCompletions);     // the first owner's callback is gone
    }

    [Fact]
    public void The_pool_keeps_every_ended_tween_however_many_ran_at_once()
    {
        var boxes = Enumerable.Range(0, 600).Select(i => new GameObject("b" + i).Transform).ToArray();
        var first = boxes.Select(b => b.TweenLocalMove(Vector3.One, 0.1f).SetRecyclable()).ToHashSet();
        _rt.Step(0.5f);
        Assert.Equal(600, _rt.GetSystem<TweenRunner>().PooledCount);
        var second = boxes.Select(b => b.TweenLocalMove(Vector3.Zero, 0.1f)).ToList();
        Assert.All(second, t => Assert.Contains(t, first));
        // 600 requests emptied a pool of 600, so none of the ended tweens was dropped or left
        // over.
        Assert.Equal(0, _rt.GetSystem<TweenRunner>().PooledCount);
    }

    [Fact]
    public void Reserved_tweens_are_handed_out_first_of_their_kind_and_play_as_fresh_ones()
    {
        var runner = _rt.GetSystem<TweenRunner>();
        runner.Reserve<JumpTween>(2);
        runner.Reserve<Sequence>(1);
        Assert.Equal(3, runner.PooledCount);

        var other = new GameObject("other").Transform;
        var jumps = new[] { _box.TweenJump(new Vector3(4f, 0f, 0f), 1f, 1, 1f).SetEase(Ease.Linear), other.TweenJump(Vector3.One, 1f, 1, 1f) };
        _box.TweenScale(2f, 1f); // another kind: not taken from the jumps reserved
        var sequence = Tweens.Sequence().Append(_box.TweenLocalRotate(new Vector3(0f, 90f, 0f), 1f));
        // The two jumps and the sequence used up the reserve of three. The scale and rotation
        // tweens had to be created new, as the pool hands out by kind.
        Assert.Equal(0, runner.PooledCount);
        Assert.Equal(2, jumps.Distinct().Count());
        Assert.Equal(1, sequence.Count);
        _rt.Step(0.25f);
        _rt.Step(0.25f);
        // Halfway through a linear jump to x = 4 with a power of 1.
        Assert.Equal(2f, _box.LocalPosition.X, 3);
        Assert.Equal(1f, _box.LocalPosition.Y, 3); // top of the hop
        // Takes the total to 1.1 s, past the end of the jumps and of the sequence.
        _rt.Step(0.3f);
        _rt.Step(0.3f);
        Assert.Equal(new Vector3(4f, 0f, 0f), _box.LocalPosition);
        Assert.Equal(Vector3.One, other.LocalPosition);
        Assert.True(sequence.IsComplete);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(40)] // enough ended tweens for the runner to tidy up between frames
    public void Tweens_completed_between_frames_and_started_again_play_once_per_frame(int count)
    {
        var boxes = Enumerable.Range(0, count).Select(i => new GameObject("b" + i).Transform).ToArray();
        foreach (var b in boxes) b.TweenLocalMove(Vector3.One, 1f).SetRecyclable();
        // Completing by hand ends the tweens outside a tick, and the next line starts new ones
        // before the runner has had a frame.
        foreach (var b in boxes) Assert.Equal(1, b.CompleteTweens());
        foreach (var b in boxes) b.TweenLocalMove(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear).SetRecyclable();
        for (var i = 0; i < 5; i++) _rt.Step(0.1f);
        // The second move runs from x = 1 to 2, so half its time gives 1.5. A tween advanced twice
        // per frame would already be at 2.
        Assert.All(boxes, b => Assert.Equal(1.5f, b.LocalPosition.X, 4));
        Assert.Equal(count, _rt.GetSystem<TweenRunner>().ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // killed in the frame it was built: its children are still in the runner's list
    public void A_recyclable_sequence_goes_back_empty_with_its_recyclable_children_each_once(bool killAtOnce)
    {
        var early = _box.TweenLocalMove(Vector3.One, 0.1f).SetRecyclable();
        var sequence = Tweens.Sequence().Append(early).SetRecyclable();
        var late = _box.TweenScale(2f, 0.1f).SetRecyclable();
        sequence.Append(late);
        if (killAtOnce) sequence.Kill();
        _rt.Step(0.5f);
        var runner = _rt.GetSystem<TweenRunner>();
        // The sequence and its two children, whether they ended by playing or by the kill.
        Assert.Equal(3, runner.PooledCount);

        var again = Tweens.Sequence();
        Assert.Same(sequence, again);
        // The reused sequence must not still hold the children of its first use.
        Assert.Equal(0, again.Count);
        Assert.True(again.IsActive);
        Assert.Same(early, _box.TweenLocalMove(Vector3.Zero, 0.1f));
        // Two requests in a row must give different objects. If the child had been returned twice,
        // once by itself and once through its sequence, the second request would get the same
        // tween again.
        Assert.NotSame(early, _box.TweenLocalMove(Vector3.Zero, 0.1f));
        Assert.Same(late, _box.TweenScale(1f, 0.1f));
        Assert.Equal(0, runner.PooledCount);
    }

    [Fact]
    public void Plain_and_nested_tweens_are_never_reused()
    {
        var plain = _box.TweenScale(2f, 0.1f);
        var nested = _box.TweenLocalMove(Vector3.One, 0.1f).SetRecyclable();
        Tweens.Sequence().Append(nested);
        _rt.Step(0.5f);
        // The plain tween never opted in. The nested one did, but its sequence is not recyclable,
        // so the child is not pooled either.
        Assert.Equal(0, _rt.GetSystem<TweenRunner>().PooledCount);
        Assert.NotSame(plain, _box.TweenScale(1f, 0.1f));
        Assert.NotSame(nested, _box.TweenLocalMove(Vector3.Zero, 0.1f));
    }
}
