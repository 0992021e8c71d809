/*
 * Fixes the order in which the engine calls behaviours from creation to destruction, including
 * changes made from inside those very callbacks. Recorder components append "id.Callback" entries
 * to one journal shared by the test, so the order across several objects can be compared as a
 * single list. A typical test builds objects, steps the runtime to get past the start-up calls,
 * clears the journal, and then makes the change of interest and steps again. Further tests cover
 * delayed destruction, fixed steps, error logging, object searches and scene loading.
 */
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class LifecycleTests
{
    private readonly Runtime _rt = new();
    private readonly List<string> _j = new();

    /// <summary>
    /// Id and Journal are set in the callback because Awake is recorded during AddComponent. On an
    /// active object Awake has therefore already run when this returns, so a test that sets OnAwake
    /// afterwards needs an inactive object or a build scope.
    /// </summary>
    private Recorder Make(string id, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        var r = go.AddComponent<Recorder>(x => { x.Id = id; x.Journal = _j; });
        return r;
    }

    [Fact]
    public void Start_runs_once_right_before_the_first_update_and_late_update_follows_every_update()
    {
        Make("a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _j);
        _j.Clear();
        _rt.Step(1f / 60);
        _rt.Step(1f / 60);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate" }, _j);
    }

    [Fact]
    public void Object_created_during_update_starts_next_frame_and_gets_its_awake_at_once()
    {
        Recorder? child = null;
        var a = Make("a");
        // The null check limits this to one child, as the hook runs again in the second frame.
        a.OnUpdate = _ => { if (child is null) child = Make("b"); };
        _rt.Step(0.016f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "b.Awake", "b.OnEnable", "a.LateUpdate" }, _j);
        _j.Clear();
        _rt.Step(0.016f);
        // The new object's Start comes before the whole update pass, ahead of even the older
        // object's Update.
        Assert.Equal(new[] { "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _j);
    }

    [Fact]
    public void Deactivating_mid_frame_stops_later_calls_that_frame_and_reactivation_does_not_repeat_awake_or_start()
    {
        var a = Make("a");
        var b = Make("b");
        _rt.Step(0.016f);
        a.OnUpdate = _ => b.GameObject.SetActive(false);
        _j.Clear();
        _rt.Step(0.016f);
        // OnDisable is called inside SetActive, in the middle of the update of a. The Update and
        // LateUpdate of b were still to come in that frame and are dropped.
        Assert.Equal(new[] { "a.Update", "b.OnDisable", "a.LateUpdate" }, _j);

        a.OnUpdate = null;
        _j.Clear();
        b.GameObject.SetActive(true);
        _rt.Step(0.016f);
        Assert.Equal(new[] { "b.OnEnable", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _j);
    }

    [Fact]
    public void Awake_waits_for_first_activation_and_disabled_behaviour_is_awoken_but_not_enabled()
    {
        var go = new GameObject("g");
        // Switched off before anything is added, which holds Awake back until the first
        // activation.
        go.SetActive(false);
        var r = Make("a", go);
        var off = go.AddComponent<Recorder>(x => { x.Id = "off"; x.Journal = _j; x.Enabled = false; });
        Assert.Empty(_j);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "off.Awake" }, _j);
        _j.Clear();
        _rt.Step(0.016f);
        Assert.DoesNotContain("off.Start", _j);
        // Start was held back while the behaviour was disabled and arrives in the first frame
        // after it is enabled.
        off.Enabled = true;
        _rt.Step(0.016f);
        Assert.Contains("off.Start", _j);
        Assert.True(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Parent_deactivation_reaches_children_and_child_keeps_its_own_flag()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        Make("c", child);
        // Both flags are now off, so switching on the parent alone must leave the child inactive.
        child.SetActive(false);
        parent.SetActive(false);
        _j.Clear();
        parent.SetActive(true);
        Assert.Empty(_j); // child still off by its own flag
        child.SetActive(true);
        Assert.Equal(new[] { "c.OnEnable" }, _j);
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The parent's state changes only what the child is in the hierarchy; its own flag stays
        // true.
        Assert.True(child.ActiveSelf);
        Assert.Equal("c.OnDisable", _j[^1]);
    }

    [Fact]
    public void A_behaviour_switched_off_and_on_during_a_pass_is_not_called_again_that_frame()
    {
        var a = Make("a");
        var b = Make("b");
        _rt.Step(0.016f);
        var toggles = 0;
        // Bounded, so a pass that keeps re-calling the re-enabled behaviour fails instead of hanging.
        a.OnUpdate = _ =>
        {
            if (toggles++ >= 3) return;
            a.Enabled = false;
            a.Enabled = true;
            b.GameObject.SetActive(false);
            b.GameObject.SetActive(true);
        };
        _j.Clear();
        _rt.Step(0.016f);
        Assert.Equal(1, _j.Count(s => s == "a.Update"));
        Assert.Equal(1, _j.Count(s => s == "a.LateUpdate"));
        // b is switched off and on before its turn, so either zero or one update is accepted in
        // this frame. The next frame must be normal again, with a still ahead of b.
        Assert.True(_j.Count(s => s == "b.Update") <= 1);
        a.OnUpdate = null;
        _j.Clear();
        _rt.Step(0.016f);
        Assert.Equal(new[] { "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _j);
    }

    [Fact]
    public void Instantiating_from_awake_at_the_end_of_a_build_wakes_the_copy_at_once_and_keeps_the_build_in_order()
    {
        var template = new Template("t", go => go.AddComponent<Recorder>(x => { x.Id = "t"; x.Journal = _j; }));
        using (_rt.BeginBuild())
        {
            var a = Make("a");
            // The hook can be set after Make because the build scope holds Awake back until it is
            // disposed.
            a.OnAwake = _ =>
            {
                // This runs while the scope is waking its objects. The copy must not join that
                // queue: it has to be awake and enabled when Instantiate returns, and b must still
                // follow a.
                var copy = _rt.Instantiate(template);
                _j.Add(copy.GetComponent<Recorder>()!.IsActiveAndEnabled ? "a.sees-copy-enabled" : "a.sees-copy-asleep");
            };
            Make("b");
        }
        Assert.Equal(new[] { "a.Awake", "t.Awake", "t.OnEnable", "a.sees-copy-enabled", "a.OnEnable", "b.Awake", "b.OnEnable" }, _j);
    }

    [Fact]
    public void A_component_removed_by_a_callback_during_activation_or_deactivation_skips_none_of_the_others()
    {
        var go = new GameObject("g");
        go.SetActive(false);
        var a = Make("a", go);
        // a removes itself from the object while the activation is going through its components. A
        // walk by plain index would then step over b. As a was never enabled, it gets OnDestroy
        // without OnDisable.
        a.OnAwake = x => EngineObject.DestroyImmediate(x);
        Make("b", go);
        var c = Make("c", go);
        go.SetActive(true);
        Assert.Equal(new[] { "a.Awake", "a.OnDestroy", "b.Awake", "b.OnEnable", "c.Awake", "c.OnEnable" }, _j);

        // The same removal during deactivation. This component sits between c and d, so d is the
        // one that a shifted list would miss.
        go.AddComponent<RunsOnDisable>().Action = x => EngineObject.DestroyImmediate(x);
        var d = Make("d", go);
        _j.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "b.OnDisable", "c.OnDisable", "d.OnDisable" }, _j);
        Assert.False(d.IsActiveAndEnabled);
    }

    [Fact]
    public void An_object_switched_back_on_from_on_disable_ends_up_with_every_behaviour_live()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        var reactivated = false;
        // This is added before p, so the parent is switched back on while its deactivation is
        // still under way. The inner call has to win, for the components of the parent and for the
        // child below it.
        parent.AddComponent<RunsOnDisable>().Action = _ =>
        {
            if (reactivated) return;
            reactivated = true;
            parent.SetActive(true);
        };
        var p = Make("p", parent);
        var c = Make("c", child);
        parent.SetActive(false);
        Assert.True(child.ActiveInHierarchy);
        Assert.True(p.IsActiveAndEnabled);
        Assert.True(c.IsActiveAndEnabled);
        _j.Clear();
        _rt.Step(0.016f);
        Assert.Contains("c.Update", _j);
    }

    private sealed class RunsOnDisable : Behaviour
    {
        public Action<RunsOnDisable>? Action;
        protected override void OnDisable() => Action?.Invoke(this);
    }

    [Fact]
    public void Build_scope_defers_awake_until_references_are_set()
    {
        Recorder? seen = null;
        using (_rt.BeginBuild())
        {
            var a = Make("a");
            var b = Make("b");
            // b does not exist when a is made, so seeing it from the Awake of a depends on the
            // scope delaying that call.
            a.OnAwake = x => seen = b;
            Assert.Empty(_j);
        }
        Assert.NotNull(seen);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, _j);
    }

    [Fact]
    public void Destroy_takes_effect_at_end_of_frame_with_disable_then_destroy_children_included()
    {
        var parent = Make("p");
        var child = Make("c", new GameObject("c", parent.Transform));
        _rt.Step(0.016f);
        _j.Clear();
        // Destroy only marks the object here. The child and the late updates still get their turn,
        // and OnDisable comes at the end of the frame.
        parent.OnUpdate = x => EngineObject.Destroy(x.GameObject);
        _rt.Step(0.016f);
        Assert.True(parent.GameObject.IsDestroyed);
        Assert.True(child.GameObject.IsDestroyed);
        Assert.False(parent.GameObject.IsAlive());
        // Updates still run in the frame of the call; callbacks come at its end.
        Assert.Equal(new[] { "p.Update", "c.Update", "p.LateUpdate", "c.LateUpdate", "p.OnDisable", "c.OnDisable" }, _j.Take(6));
        // Only the first six entries are compared in order. Which of the two OnDestroy calls comes
        // first is left open.
        Assert.Contains("p.OnDestroy", _j);
        Assert.Contains("c.OnDestroy", _j);
        _j.Clear();
        _rt.Step(0.016f);
        Assert.Empty(_j);
    }

    [Fact]
    public void A_child_destroying_its_sibling_or_parent_from_on_destroy_gives_each_one_destroy()
    {
        var parent = Make("p");
        var a = Make("a", new GameObject("a", parent.Transform));
        var b = Make("b", new GameObject("b", parent.Transform));
        var fired = false; // so a walk that re-enters the tree fails the counts below instead of recursing without end
        // The hook runs while the parent's tree is already being destroyed and asks to destroy a
        // sibling and the parent again. These nested requests must not give any object a second
        // OnDestroy.
        b.GameObject.AddComponent<RunsOnDestroy>().Action = () =>
        {
            if (fired) return;
            fired = true;
            EngineObject.DestroyImmediate(a.GameObject);
            EngineObject.DestroyImmediate(parent.GameObject);
        };
        _rt.Step(0.016f);
        _j.Clear();
        EngineObject.Destroy(parent.GameObject);
        _rt.Step(0.016f);
        foreach (var id in new[] { "p", "a", "b" })
            Assert.Equal(1, _j.Count(s => s == $"{id}.OnDestroy"));
        Assert.True(a.IsDestroyed && b.IsDestroyed && parent.IsDestroyed);

        // A component destroyed alone that takes its object along from OnDestroy.
        var alone = new GameObject("s").AddComponent<RunsOnDestroy>();
        // The limit stops endless recursion if the component is destroyed again through its
        // object. The expected count is 1.
        alone.Action = () => { if (alone.Calls < 3) EngineObject.DestroyImmediate(alone.GameObject); };
        EngineObject.Destroy(alone);
        _rt.Step(0.016f);
        Assert.Equal(1, alone.Calls);
        Assert.True(alone.GameObject.IsDestroyed);
    }

    private sealed class RunsOnDestroy : Behaviour
    {
        public Action? Action;
        public int Calls;
        protected override void OnDestroy()
        {
            // Counted before the action runs, so a nested call sees the raised number and the
            // limit in the action works.
            Calls++;
            Action?.Invoke();
        }
    }

    [Fact]
    public void Destroy_with_delay_uses_game_time()
    {
        var a = Make("a");
        EngineObject.Destroy(a.GameObject, 0.5f);
        // At half speed 50 steps of 0.016 s make 0.4 game seconds, short of the 0.5 s delay. The
        // 20 further steps bring it to 0.56. Measured in real time the object would be gone after
        // 32 steps.
        _rt.Time.TimeScale = 0.5f;
        for (var i = 0; i < 50; i++) _rt.Step(0.016f); // 0.4 game seconds
        Assert.False(a.IsDestroyed);
        for (var i = 0; i < 20; i++) _rt.Step(0.016f);
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Fixed_updates_follow_the_0_02_step_and_are_capped_by_max_delta()
    {
        Make("a").RecordFixed = true;
        _rt.Step(1f / 60); // starts
        _j.Clear();
        // 60 frames of 1/60 s make one second, which holds 50 fixed steps of 0.02 s.
        for (var i = 0; i < 60; i++) _rt.Step(1f / 60);
        Assert.Equal(50, _j.Count(s => s == "a.FixedUpdate"));
        _j.Clear();
        _rt.Step(2f); // capped at 1/3 s
        // A third of a second holds 16.7 fixed steps, so the time left over from earlier frames
        // decides between 16 and 17. Uncapped, 2 s would give about 100.
        Assert.InRange(_j.Count(s => s == "a.FixedUpdate"), 16, 17);
        Assert.Equal(1f / 3f, _rt.Time.DeltaTime, 5);
    }

    [Fact]
    public void Exception_in_update_is_logged_and_other_behaviours_still_run()
    {
        var a = Make("a");
        Make("b");
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        // Keeps the expected error off the error stream; the log still records it for the check
        // below.
        Log.WriteToStderr = false;
        _rt.Step(0.016f);
        Assert.Contains("b.Update", _j);
        Assert.True(Log.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Destroyed_objects_leave_the_finds_at_once_and_the_rest_keep_creation_order_through_compactions()
    {
        var all = Enumerable.Range(0, 40).Select(i => Make(i.ToString())).ToList();
        string Ids() => string.Join(",", _rt.FindObjectsOfType<Recorder>().Select(r => r.Id));
        // Three rounds: every third, then (after the list closed its holes) every other one left, then
        // one at a time; each round must drop exactly what it destroyed.
        var rounds = new Func<int, bool>[] { i => i % 3 == 0, i => i % 2 == 1, i => i == 38 };
        var alive = new List<Recorder>(all);
        // The rounds leave 26, then 13, then 12 of the 40 objects.
        foreach (var doomed in rounds)
        {
            // The filter reads the alive list and the loop removes from it, so the matches are
            // copied to a list first.
            foreach (var r in all.Where((r, i) => doomed(i) && alive.Contains(r)).ToList())
            {
                EngineObject.Destroy(r.GameObject);
                alive.Remove(r);
            }
            _rt.Step(1f / 60f);
            Assert.Equal(string.Join(",", alive.Select(r => r.Id)), Ids());
            Assert.Equal(alive.Count, _rt.ObjectCount);
        }
        // Destroyed at once, an object is gone from the finds before the frame ends.
        EngineObject.DestroyImmediate(alive[0].GameObject);
        // alive still contains the object just destroyed, which is why the count below is one
        // less.
        Assert.DoesNotContain(alive[0], _rt.FindObjectsOfType<Recorder>());
        Assert.Equal(alive.Count - 1, _rt.ObjectCount);
    }

    [Fact]
    public void Finding_components_on_object_children_parents_and_every_live_one()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var r1 = Make("1", root);
        var r3 = Make("3", leaf);
        var other = Make("x");
        other.GameObject.SetActive(false);

        Assert.Same(r1, root.GetComponentInChildren<Recorder>());
        Assert.Same(r3, mid.GetComponentInChildren<Recorder>());
        // The search starts at the object itself, so leaf finds its own recorder, while mid has
        // none and goes up to root. If the first part fails, the expression is null and the check
        // fails.
        Assert.Same(r1, leaf.GetComponentInParent<Recorder>() is { } p && p == r3 ? mid.GetComponentInParent<Recorder>() : null);
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        // The inactive object is left out unless asked for, though it is not destroyed.
        Assert.Equal(2, _rt.FindObjectsOfType<Recorder>().Length);
        Assert.Equal(3, _rt.FindObjectsOfType<Recorder>(includeInactive: true).Length);
    }

    [Fact]
    public void Scene_load_replaces_objects_except_those_kept_and_reports_authoring_errors()
    {
        Log.WriteToStderr = false;
        _rt.RegisterScene(0, "menu", rt => Make("menu"));
        _rt.RegisterScene(1, "garage", rt => new GameObject("g").AddComponent<NeedsTarget>());
        _rt.LoadSceneNow(0);
        var kept = Make("kept");
        // Without this mark the object would go with the menu scene when the garage loads.
        GameObject.DontDestroyOnLoad(kept.GameObject);
        var menu = _rt.FindObject("menu");
        _rt.LoadScene(1);
        Assert.False(menu!.IsDestroyed); // happens at the end of the frame
        _rt.Step(0.016f);
        Assert.True(menu.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, _rt.ActiveSceneIndex);
        // The new scene came in at the end of the previous step, so this step alone makes up the
        // time since loading. It also stays below the cap of a third of a second.
        _rt.Step(0.25f);
        Assert.Equal(0.25f, Time.TimeSinceSceneLoad, 4);
        Assert.True(Log.Contains(LogLevel.Error, "_target"));
    }

    private sealed class NeedsTarget : Behaviour
    {
        /// <summary>
        /// Left null on purpose, so that validation reports an error that names this field.
        /// </summary>
        public GameObject? _target = null;
        protected override void OnValidate() => Require(_target, nameof(_target));
    }
}
