/*
 * Checks when delayed and repeating calls run, how they are cancelled and where they fall in a
 * frame. Tests put a Host on a game object, schedule calls that write to its Log, step the runtime
 * by hand and compare the entries. An entry ends in the frame number it ran in, so one list
 * comparison proves both order and timing. With the default step of 0.1 s, game time after frame n
 * is n × 0.1 s.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class ScheduledCallTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so a fresh runtime exists before the first game
    /// object is made and the first step is frame 1.
    /// </summary>
    private readonly Runtime _rt = new();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        public void Tick() => Log.Add($"tick@{Time.FrameCount}");
        public void Note(string what) => Log.Add($"{what}@{Time.FrameCount}");
    }

    private static Host MakeHost() => new GameObject("h").AddComponent<Host>();

    private void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) _rt.Step(dt);
    }

    [Fact]
    public void A_typed_call_runs_once_after_its_delay_and_its_handle_says_when_it_is_done()
    {
        var h = MakeHost();
        // Due at 0.25 s: still pending after two frames (0.2 s), run by the third (0.3 s).
        var call = h.Schedule(h.Tick, 0.25f);
        Frames(2);
        Assert.Empty(h.Log);
        Assert.True(call.IsPending);
        Assert.True(h.IsInvoking());
        Frames(3);
        Assert.Equal(new[] { "tick@3" }, h.Log);
        Assert.False(call.IsPending);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void A_repeating_call_stops_when_its_handle_cancels_it()
    {
        var h = MakeHost();
        // The next due time counts from the last due time, not from the frame that ran it: due at
        // 0, 0.2 and 0.4 s gives frames 1, 2 and 4. Counting from the first run at 0.1 s would
        // give frame 3 instead of 2.
        var call = h.ScheduleRepeating(h.Tick, 0f, 0.2f);
        Frames(4);
        Assert.True(call.IsPending);
        call.Cancel();
        Assert.False(call.IsPending);
        Frames(4);
        Assert.Equal(new[] { "tick@1", "tick@2", "tick@4" }, h.Log);
    }

    [Fact]
    public void An_old_handle_cannot_cancel_the_call_that_reuses_its_entry()
    {
        var h = MakeHost();
        var old = h.Schedule(() => h.Note("old"), 0f);
        Frames(1); // ran; its entry goes back to the scheduler
        var fresh = h.Schedule(() => h.Note("fresh"), 0.1f);
        old.Cancel();
        Assert.False(old.IsPending);
        Assert.True(fresh.IsPending);
        Frames(1);
        Assert.Equal(new[] { "old@1", "fresh@2" }, h.Log);
        default(ScheduledCall).Cancel(); // a handle never given out does nothing either
    }

    [Fact]
    public void Cancelling_by_name_leaves_typed_calls_but_cancelling_all_takes_both()
    {
        var h = MakeHost();
        h.Invoke(nameof(Host.Tick), 0.1f);
        var typed = h.Schedule(() => h.Note("typed"), 0.1f);
        // The typed call has the same owner and due time, so only the lack of a name spares it.
        h.CancelInvoke(nameof(Host.Tick));
        Assert.False(h.IsInvoking(nameof(Host.Tick)));
        Assert.True(typed.IsPending);
        Frames(1);
        Assert.Equal(new[] { "typed@1" }, h.Log);

        var again = h.Schedule(() => h.Note("again"), 0.1f);
        h.Invoke(nameof(Host.Tick), 0.1f);
        h.CancelInvoke();
        Frames(2);
        Assert.False(again.IsPending);
        Assert.Equal(new[] { "typed@1" }, h.Log);
    }

    [Fact]
    public void A_destroyed_owner_takes_its_typed_calls_with_it_and_an_ownerless_call_runs_on()
    {
        var h = MakeHost();
        var log = new List<string>();
        var owned = h.ScheduleRepeating(() => log.Add("owned"), 0.1f, 0.1f);
        // Scheduled on the runtime itself, so no owner's destruction can end it. It is no longer
        // pending later because it ran once in frame 1.
        var free = _rt.Invokes.Schedule(() => log.Add("free"), 0.1f);
        EngineObject.Destroy(h.GameObject); // at the end of this frame: the calls due in it still run
        // Frames 2 and 3 would each add another "owned" if the repeating call outlived its owner.
        Frames(3);
        Assert.False(owned.IsPending);
        Assert.False(free.IsPending);
        Assert.Equal(new[] { "owned", "free" }, log);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_others_of_the_step_still_run()
    {
        // Keeps the expected error off the terminal; the log still records it, which the assertion
        // below reads.
        Engine.Log.WriteToStderr = false;
        var h = MakeHost();
        h.Schedule(() => throw new InvalidOperationException("scheduled call failed"), 0f);
        var repeating = h.ScheduleRepeating(h.Tick, 0f, 0.1f);
        Frames(2);
        Assert.True(Engine.Log.Contains(LogLevel.Error, "scheduled call failed"));
        Assert.Equal(new[] { "tick@1", "tick@2" }, h.Log);
        Assert.True(repeating.IsPending);
    }

    [Fact]
    public void A_call_scheduled_from_a_call_waits_for_the_next_step()
    {
        var h = MakeHost();
        // The inner call has no delay and is already due when made, yet it must not join the step
        // in progress.
        h.Schedule(() => { h.Note("first"); h.Schedule(() => h.Note("second"), 0f); }, 0f);
        Frames(1);
        Assert.Equal(new[] { "first@1" }, h.Log);
        Frames(1);
        Assert.Equal(new[] { "first@1", "second@2" }, h.Log);
    }

    [Fact]
    public void Scheduled_calls_run_after_the_frames_routines_and_before_its_tweens()
    {
        var h = MakeHost();
        IEnumerator Routine() { yield return null; h.Note("routine"); }
        h.StartCoroutine(Routine());
        h.Invoke(nameof(Host.Tick), 0f);
        h.Schedule(() => h.Note("typed"), 0f);
        // Shorter than one 0.1 s step, so the tween completes in frame 1 and its place after the
        // calls can be seen.
        h.Transform.TweenMove(new Vector3(1f, 0f, 0f), 0.05f).OnComplete(() => h.Note("tween"));
        Frames(1);
        Assert.Equal(new[] { "routine@1", "tick@1", "typed@1", "tween@1" }, h.Log);
    }
}
