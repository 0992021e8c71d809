/*
 * Pins down when coroutines and calls scheduled by name run, and what ends them. Tests start work
 * on a small behaviour, advance the runtime by fixed frame times and compare the log with the
 * exact frames or order expected. A body runs up to its first yield inside StartCoroutine, so many
 * logs have an entry before any step. Several tests follow the Routine handle itself: when a slot
 * may use it again, and when another behaviour's slot takes it over.
 */
using System.Collections;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>
    /// xUnit makes a new test class instance for each case, so clocks and schedules start from
    /// zero. It must exist before MakeHost runs, which names no runtime although _rt.Step drives
    /// its objects.
    /// </summary>
    private readonly Runtime _rt = new();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        /// <summary>
        /// Reached only through the string "Tick" in the scheduling tests, so renaming it breaks
        /// them at run time, not at compile time.
        /// </summary>
        private void Tick() => Log.Add($"tick@{Time.FrameCount}");
    }

    private Host MakeHost() => new GameObject("h").AddComponent<Host>();

    /// <summary>
    /// The default of 0.1 s makes frame n end at n tenths of a second, which the expected frame
    /// numbers rely on.
    /// </summary>
    private void Frames(int n, float dt = 0.1f)
    {
        for (var i = 0; i < n; i++) _rt.Step(dt);
    }

    [Fact]
    public void Timed_waits_follow_time_scale_but_real_time_waits_do_not()
    {
        var h = MakeHost();
        _rt.Time.TimeScale = 0.5f;
        h.StartCoroutine(Wait(h, new WaitForSeconds(1f), "game"));
        h.StartCoroutine(Wait(h, new WaitForSecondsRealtime(1f), "real"));
        // One frame more than the 10 that make up a second, so float rounding in the summed clock
        // cannot decide the result. The second batch leaves the same margin for game time.
        Frames(11); // 1.1 s real, 0.55 s game
        Assert.Equal(new[] { "real" }, h.Log);
        Frames(10); // 2.1 s real, 1.05 s game
        Assert.Equal(new[] { "real", "game" }, h.Log);
    }

    private static IEnumerator Wait(Host h, object wait, string name)
    {
        yield return wait;
        h.Log.Add(name);
    }

    [Fact]
    public void Null_yield_resumes_next_frame_and_nested_routines_run_inline()
    {
        var h = MakeHost();
        IEnumerator Inner() { h.Log.Add("inner1"); yield return null; h.Log.Add("inner2"); }
        IEnumerator Outer() { h.Log.Add("outer1"); yield return Inner(); h.Log.Add("outer2"); }
        h.StartCoroutine(Outer());
        // Both bodies have already run up to the inner null yield, with no frame stepped. The end
        // of the inner routine costs no frame either: inner2 and outer2 come in the same step.
        Assert.Equal(new[] { "outer1", "inner1" }, h.Log);
        _rt.Step(0.016f);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "outer2" }, h.Log);
    }

    [Fact]
    public void A_kept_handle_is_started_afresh_only_once_its_routine_has_ended_and_left_the_schedule()
    {
        var h = MakeHost();
        IEnumerator Steps(string name, int n) { for (var i = 0; i < n; i++) { h.Log.Add($"{name}{i}"); yield return null; } }
        Routine? slot = null;
        var first = h.StartCoroutine(Steps("a", 2), ref slot);
        Assert.Same(first, slot);

        // Still running: a second start makes a new handle and both run.
        var second = h.StartCoroutine(Steps("b", 1), ref slot);
        Assert.NotSame(first, second);
        // a1 is logged in the first frame and "a" ends in the second. "b" has nothing left after
        // b0 and ends in the first, so by now its handle, the one in slot, is free to be started
        // again.
        Frames(3);
        Assert.Equal(new[] { "a0", "b0", "a1" }, h.Log);

        // Ended and gone from the schedule: the same handle runs the new body from its start, once a frame.
        h.Log.Clear();
        var third = h.StartCoroutine(Steps("c", 3), ref slot);
        Assert.Same(second, third);
        Assert.False(third.IsDone);
        Frames(3);
        Assert.Equal(new[] { "c0", "c1", "c2" }, h.Log);
        Assert.True(third.IsDone);

        // Stopped and started again in the same frame: the old run cannot go on inside the new one.
        h.Log.Clear();
        // d0 is logged by the start itself. The stopped run would have d1 to d4 left, so any of
        // those in the log would show the old body running on inside the new start.
        h.StartCoroutine(Steps("d", 5), ref slot);
        h.StopCoroutine(slot);
        var fifth = h.StartCoroutine(Steps("e", 2), ref slot);
        Frames(3);
        Assert.Equal(new[] { "d0", "e0", "e1" }, h.Log);
        Assert.True(fifth.IsDone);
        Assert.Empty(h.Routines ?? []);
    }

    private sealed class Reserving : Behaviour
    {
        /// <summary>
        /// A field, not a property, because it is passed by ref to both the reserving and the
        /// starting call.
        /// </summary>
        public Routine? Slot;
        public readonly List<string> Log = new();
        public void Reserve() => ReserveCoroutine(ref Slot);
        public IEnumerator Steps(string name, int n) { for (var i = 0; i < n; i++) { Log.Add($"{name}{i}"); yield return null; } }
    }

    [Fact]
    public void A_reserved_handle_counts_as_ended_until_its_first_start_runs_in_it()
    {
        var r = new GameObject("r").AddComponent<Reserving>();
        r.Reserve();
        var reserved = r.Slot!;
        Assert.True(reserved.IsDone);
        Assert.Same(r, reserved.Owner);
        r.StopCoroutine(reserved);  // stopping a handle that never ran does nothing
        r.Reserve();                // and reserving again keeps the same one
        Assert.Same(reserved, r.Slot);
        // Reserving puts nothing on the behaviour's list of routines; the handle exists but is not
        // scheduled.
        Assert.Empty(r.Routines ?? []);

        var started = r.StartCoroutine(r.Steps("a", 2), ref r.Slot);
        Assert.Same(reserved, started);
        Assert.False(started.IsDone);
        Frames(3);
        Assert.Equal(new[] { "a0", "a1" }, r.Log);
        Assert.True(started.IsDone);

        // Its object switched off: the reserved handle stops with the rest.
        r.Log.Clear();
        r.StartCoroutine(r.Steps("b", 5), ref r.Slot);
        // b0 came from the start call. Switching the object off ends the run before b1, and the
        // frames after it show that it does not resume.
        r.GameObject.SetActive(false);
        Frames(2);
        Assert.Equal(new[] { "b0" }, r.Log);
        Assert.True(r.Slot!.IsDone);
    }

    [Fact]
    public void A_handle_given_up_in_the_pass_it_ended_serves_the_next_slot_that_needs_one()
    {
        var h = MakeHost();
        var other = MakeHost();
        IEnumerator Ticks(Host host, string name) { while (true) { host.Log.Add(name); yield return null; } }
        Routine? slot = null, otherSlot = null;
        var first = h.StartCoroutine(Ticks(h, "a"), ref slot);
        h.StopCoroutine(slot);
        // Stopping marks the run as ended but does not take it off the list at once, so the slot
        // needs a different handle here.
        var second = h.StartCoroutine(Ticks(h, "b"), ref slot);    // the first is still listed
        Assert.NotSame(first, second);
        Frames(1);                                                 // the first leaves the list

        // otherSlot is still null here: stopping an empty slot is accepted.
        other.StopCoroutine(otherSlot);
        other.StartCoroutine(Ticks(other, "x"), ref otherSlot);
        other.StopCoroutine(otherSlot);
        var third = other.StartCoroutine(Ticks(other, "y"), ref otherSlot);
        // The handle that h gave up when "b" replaced "a" now serves "y". Its Owner changes with
        // it, which decides whose deactivation stops it.
        Assert.Same(first, third);                                 // taken by another behaviour's slot
        Assert.Same(other, third.Owner);

        h.Log.Clear();
        other.Log.Clear();
        Frames(2);
        Assert.Equal(new[] { "b", "b" }, h.Log);
        Assert.Equal(new[] { "y", "y" }, other.Log);               // the stopped run never comes back
        // Ends the run in the handle taken over from h, while h's own "b" run goes on. A handle
        // still tied to its former owner would fail one of the two checks.
        other.GameObject.SetActive(false);
        Assert.True(third.IsDone);
        Assert.False(second.IsDone);
    }

    [Fact]
    public void Deactivation_stops_routines_but_disabling_the_behaviour_does_not()
    {
        var h = MakeHost();
        IEnumerator Count() { while (true) { h.Log.Add("x"); yield return null; } }
        var r = h.StartCoroutine(Count());
        h.Enabled = false;
        Frames(3);
        // One entry from the start call and one for each of three frames, although the behaviour
        // was disabled throughout.
        Assert.Equal(4, h.Log.Count);
        Assert.False(r.IsDone);
        h.GameObject.SetActive(false);
        // Checked before any further step: deactivation ends the routine at once, not at the next
        // frame.
        Assert.True(r.IsDone);
        Frames(3);
        Assert.Equal(4, h.Log.Count);
    }

    [Fact]
    public void Wait_until_is_checked_once_per_frame_and_waiting_on_a_routine_resumes_after_it()
    {
        var h = MakeHost();
        var checks = 0;
        var flag = false;
        IEnumerator Child() { yield return new WaitUntil(() => { checks++; return flag; }); h.Log.Add("child"); }
        IEnumerator Parent() { yield return h.StartCoroutine(Child()); h.Log.Add("parent"); }
        h.StartCoroutine(Parent());
        Frames(3);
        // Three frames give three checks, so starting the routine does not evaluate the condition.
        Assert.Equal(3, checks);
        flag = true;
        Frames(2);
        Assert.Equal(new[] { "child", "parent" }, h.Log);
    }

    [Fact]
    public void A_routine_waiting_on_another_resumes_in_the_frame_the_other_finishes()
    {
        var h = MakeHost();
        IEnumerator Child() { yield return null; yield return null; h.Log.Add($"child@{Time.FrameCount}"); }
        IEnumerator Middle() { yield return h.StartCoroutine(Child()); h.Log.Add($"middle@{Time.FrameCount}"); }
        IEnumerator Parent() { yield return h.StartCoroutine(Middle()); h.Log.Add($"parent@{Time.FrameCount}"); }
        h.StartCoroutine(Parent());
        Frames(3);
        Assert.Equal(new[] { "child@2", "middle@2", "parent@2" }, h.Log);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_after_a_physics_step_with_the_step_as_frame_time()
    {
        var h = MakeHost();
        IEnumerator R() { yield return WaitForFixedUpdate.Instance; h.Log.Add($"fixed@{_rt.Time.FrameCount} dt {Time.DeltaTime.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)}"); }
        h.StartCoroutine(R());
        _rt.Step(0.01f); // no step due yet
        Assert.Empty(h.Log);
        // 0.010 + 0.011 = 0.021 s is enough for one physics step of 0.020 s. The routine reads
        // that step length as DeltaTime, not the 0.011 s of the frame.
        _rt.Step(0.011f);
        Assert.Equal(new[] { "fixed@2 dt 0.020" }, h.Log);
    }

    private sealed class StartsWorkWhenDestroyed : Behaviour
    {
        public int Ticks;
        private void Tick() => Ticks++;
        protected override void OnDestroy()
        {
            // Both calls are made while the behaviour is going away; each would raise Ticks later
            // if it outlived its owner.
            StartCoroutine(Loop());
            Invoke(nameof(Tick), 0f);
        }
        private IEnumerator Loop() { while (true) { Ticks++; yield return null; } }
    }

    [Fact]
    public void Work_started_from_on_destroy_ends_with_the_behaviour()
    {
        var alone = new GameObject("a").AddComponent<StartsWorkWhenDestroyed>();
        var withObject = new GameObject("b").AddComponent<StartsWorkWhenDestroyed>();
        // Only the component goes here and its object stays, whereas the next line destroys a
        // whole object.
        EngineObject.Destroy(alone);
        EngineObject.Destroy(withObject.GameObject);
        _rt.Step(0.1f);
        // Taken as a baseline because the loop body may tick once inside StartCoroutine while the
        // object is still active. For the behaviour destroyed with its object, no tick at all is
        // allowed.
        var ticks = alone.Ticks;
        Frames(3);
        Assert.Equal(ticks, alone.Ticks);
        Assert.False(alone.IsInvoking());
        Assert.Equal(0, withObject.Ticks);
        Assert.Equal(0, _rt.Routines.Count);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(-1f)]
    public void A_frame_time_that_is_no_measurement_moves_no_clock(float bad)
    {
        var h = MakeHost();
        h.StartCoroutine(Wait(h, new WaitForSecondsRealtime(1f), "real"));
        h.StartCoroutine(Wait(h, new WaitForSeconds(1f), "game"));
        // A NaN or infinity added to a clock would stay in the sum, and the waits would never end
        // at the right time. The step must count as zero: five good frames later the clock reads
        // 0.5 s.
        _rt.Step(bad);
        Frames(5); // 0.5 s
        Assert.Empty(h.Log);
        Assert.Equal(0.5, _rt.Time.RealtimeSinceStartup, 5);
        Frames(6);
        Assert.Equal(new[] { "real", "game" }, h.Log);
    }

    [Theory]
    [InlineData("TimeScale", float.NaN)]
    [InlineData("TimeScale", float.PositiveInfinity)]
    [InlineData("TimeScale", -1f)]
    [InlineData("FixedDeltaTime", 0f)]
    [InlineData("FixedDeltaTime", float.NaN)]
    [InlineData("MaximumDeltaTime", float.NaN)]
    [InlineData("MaximumDeltaTime", -0.1f)]
    public void Clock_settings_that_would_stall_the_frame_are_refused_and_frames_go_on(string setting, float value)
    {
        var clock = _rt.Time;
        Action set = setting switch
        {
            "TimeScale" => () => clock.TimeScale = value,
            "FixedDeltaTime" => () => clock.FixedDeltaTime = value,
            _ => () => clock.MaximumDeltaTime = value,
        };
        Assert.Throws<ArgumentOutOfRangeException>(set);
        var physics = _rt.GetSystem<PhysicsWorld>();
        Frames(3);
        // Three frames of 0.1 s at 0.02 s a step make 15 steps, which holds only if the refused
        // value left the former settings in place.
        Assert.Equal(15, physics.StepCount);
        Assert.Equal(0.3, clock.Time, 5);
    }

    [Fact]
    public void Exception_in_routine_is_logged_and_ends_only_that_routine()
    {
        Engine.Log.WriteToStderr = false;
        var h = MakeHost();
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine failed"); }
        var bad = h.StartCoroutine(Bad());
        var good = h.StartCoroutine(Wait(h, new WaitForSeconds(0.2f), "good"));
        // The exception is thrown inside the first of these frames. It must not leave Step, or the
        // good routine would never reach its 0.2 s.
        Frames(4);
        Assert.True(bad.IsDone);
        Assert.Equal(new[] { "good" }, h.Log);
        Assert.True(Engine.Log.Contains(LogLevel.Error, "routine failed"));
    }

    [Fact]
    public void Scheduled_calls_by_name_run_after_delay_repeat_and_cancel()
    {
        var h = MakeHost();
        h.Invoke("Tick", 0.25f);
        Frames(2);
        Assert.Empty(h.Log);
        Frames(1);
        Assert.Equal(new[] { "tick@3" }, h.Log);

        h.Log.Clear();
        // Starts at 0.3 s with no delay, so it is due at 0.3, 0.5 and 0.7 s and runs in frames 4,
        // 5 and 7. Repeats count from the due time; counted from the actual run at 0.4 s they
        // would fall in frames 4 and 6.
        h.InvokeRepeating("Tick", 0f, 0.2f);
        Frames(4);
        Assert.True(h.IsInvoking("Tick"));
        h.CancelInvoke("Tick");
        Frames(4);
        Assert.Equal(new[] { "tick@4", "tick@5", "tick@7" }, h.Log);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void A_call_scheduled_after_earlier_ones_ran_or_were_cancelled_runs_for_its_own_target_at_its_own_time()
    {
        var first = MakeHost();
        var second = MakeHost();
        first.Invoke("Tick", 0.1f);
        first.CancelInvoke("Tick");
        second.Invoke("Tick", 0f);
        Frames(1); // both calls are done with: the second ran, the first was cancelled
        Assert.Equal(new[] { "tick@1" }, second.Log);

        // Asked for at 0.1 s, so due at 0.3 s, in frame 3.
        second.Invoke("Tick", 0.2f); // handed what the earlier calls left behind
        Assert.False(first.IsInvoking());
        Assert.True(second.IsInvoking("Tick"));
        // Cancels everything of first's; the pending call belongs to second and has to survive it.
        first.CancelInvoke();
        Frames(3);
        Assert.Empty(first.Log);
        Assert.Equal(new[] { "tick@1", "tick@3" }, second.Log);
        Assert.False(second.IsInvoking());
    }

    [Fact]
    public void Unknown_method_name_is_logged_not_thrown()
    {
        Engine.Log.WriteToStderr = false;
        var h = MakeHost();
        h.Invoke("NoSuchMethod", 0f);
        // No frame is stepped: the name is looked up, and the error logged, in the Invoke call
        // itself.
        Assert.True(Engine.Log.Contains(LogLevel.Error, "NoSuchMethod"));
    }
}
