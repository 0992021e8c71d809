/*
 * Follows copies of a Template through their pool: built or prewarmed, handed out by Get, put back
 * by Destroy at the end of a frame, and handed out again later. The template's Recorders write to
 * one journal, which shows which lifecycle calls a fresh, resting or reused copy receives. Tests
 * step the runtime between Destroy and Get, because a copy becomes available only after a delay
 * counted in frames. Others change a copy in use and check that it comes back as built, or is
 * dropped for good.
 */
using System.Collections;
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Core;

public class TemplatePoolTests
{
    private const float Frame = 1f / 60f;
    private readonly Runtime _rt = new();
    private readonly List<string> _j = new();
    private readonly Template _template;

    public TemplatePoolTests()
    {
        _template = new Template("Thing", root =>
        {
            // Id and Journal are set in the callback, which runs before Awake; set afterwards, the
            // Awake and OnEnable notes would go to the Recorder's own default list.
            root.AddComponent<Recorder>(r => { r.Id = "root"; r.Journal = _j; });
            var child = new GameObject(_rt, "Child", root.Transform);
            child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            child.AddComponent<Recorder>(r => { r.Id = "child"; r.Journal = _j; });
            // Has no Recorder, so it never shows in the journal. It is there so that a child built
            // inactive can be checked to return to inactive.
            var hidden = new GameObject(_rt, "Hidden", root.Transform);
            hidden.SetActive(false);
        });
    }

    private GameObject Get(Vector3? at = null) => _rt.Pool(_template).Get(at);

    /// <summary>Gets a copy, puts it back at the end of the frame and waits until it may be handed out again.</summary>
    private GameObject Cycle(Action<GameObject>? use = null)
    {
        // The copy lives through one whole frame before use touches it, so its first-frame calls
        // are over by then.
        var copy = Get();
        _rt.Step(Frame);
        use?.Invoke(copy);
        EngineObject.Destroy(copy);
        // The first step puts the copy back at its end; two more have to pass before Get may
        // return it.
        for (var i = 0; i < 3; i++) _rt.Step(Frame);
        _j.Clear();
        return copy;
    }

    [Fact]
    public void Lifecycle_of_a_fresh_copy_of_one_put_back_and_of_one_reused()
    {
        var copy = Get();
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable" }, _j);
        _rt.Step(Frame);
        _j.Clear();

        EngineObject.Destroy(copy);
        // Destroy takes effect at the end of the frame, so the copy still gets Update and
        // LateUpdate. OnPutBack then stands where a real destruction would bring OnDestroy.
        _rt.Step(Frame);
        Assert.Equal(new[] { "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate", "root.OnDisable", "child.OnDisable", "root.OnPutBack", "child.OnPutBack" }, _j);
        Assert.True(copy.IsDestroyed);
        Assert.True(copy.GetComponent<Recorder>() is null, "a copy put back counts as destroyed");
        Assert.Null(_rt.FindObject("Thing"));
        Assert.Equal(1, _rt.Pool(_template).RestingCount);

        _rt.Step(Frame);
        _rt.Step(Frame);
        _j.Clear();
        var again = Get();
        Assert.Same(copy, again);
        Assert.False(again.IsDestroyed);
        // Reuse skips Awake and calls OnReuse on the whole copy before the first OnEnable, whereas
        // a fresh copy finishes Awake and OnEnable one component at a time.
        Assert.Equal(new[] { "root.OnReuse", "child.OnReuse", "root.OnEnable", "child.OnEnable" }, _j);
        _j.Clear();
        _rt.Step(Frame);
        // No Start here: it belongs to the first life only.
        Assert.Equal(new[] { "root.Update", "child.Update", "root.LateUpdate", "child.LateUpdate" }, _j);
        Assert.Same(again, _rt.FindObject("Thing"));
        Assert.Equal(1, _rt.Pool(_template).Built);
    }

    [Fact]
    public void Prewarmed_copies_rest_unseen_and_are_handed_out_from_the_next_frame_without_a_build()
    {
        var pool = _rt.Pool(_template);
        pool.Prewarm(2);
        // The argument is a total to reach, not a number to add.
        pool.Prewarm(2); // already built: nothing more
        Assert.Equal(2, pool.Built);
        Assert.Equal(2, pool.RestingCount);
        Assert.Null(_rt.FindObject("Thing"));
        // Prewarming runs Awake at build time and then disables the copy. Six entries cover the
        // first copy; the second one's follow.
        Assert.Equal(new[] { "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "root.OnDisable", "child.OnDisable" },
            _j.Take(6));
        _rt.Step(Frame);
        _j.Clear();

        var a = Get(new Vector3(3f, 0f, 0f));
        var b = Get();
        Assert.NotSame(a, b);
        Assert.Equal(2, pool.Built);
        Assert.Equal(0, pool.RestingCount);
        Assert.Equal(new Vector3(3f, 0f, 0f), a.Transform.Position);
        Assert.Equal(new[] { "root.OnReuse", "child.OnReuse", "root.OnEnable", "child.OnEnable" }, _j.Take(4));
        // Listed once each, as fresh copies are.
        Assert.Equal(4, _rt.FindObjectsOfType<Recorder>().Length);
        _rt.Step(Frame);
        Assert.Equal(4, _rt.FindObjectsOfType<Recorder>().Length);

        Get();
        Assert.Equal(3, pool.Built); // a third is built as usual
    }

    [Fact]
    public void A_copy_prewarmed_in_this_frame_is_not_handed_out_before_the_next()
    {
        var pool = _rt.Pool(_template);
        pool.Prewarm(1);
        var copy = Get();
        // The resting copy is passed over in its own frame, so Get has to build a second one.
        Assert.Equal(2, pool.Built);
        _rt.Step(Frame);
        Assert.Equal(2, _rt.FindObjectsOfType<Recorder>().Length);
        // Now the prewarmed copy is handed out: a different object, with Built still at 2.
        Assert.NotSame(copy, Get());
        Assert.Equal(2, pool.Built);
    }

    [Fact]
    public void A_copy_is_not_handed_out_again_before_the_frame_after_next()
    {
        var copy = Get();
        _rt.Step(Frame);
        EngineObject.Destroy(copy);
        _rt.Step(Frame);
        _rt.Step(Frame);
        Assert.NotSame(copy, Get());   // the frame after it was put back: its holders look once more
        _rt.Step(Frame);
        Assert.Same(copy, Get());
        // The refused attempt above built the second copy; the last Get built none.
        Assert.Equal(2, _rt.Pool(_template).Built);
    }

    private sealed class Looper : Behaviour
    {
        public int Ticks;
        public int Invoked;

        public IEnumerator Loop()
        {
            while (true)
            {
                // Counts before yielding, so StartCoroutine alone already gives one tick.
                Ticks++;
                yield return null;
            }
        }

        public void Later() => Invoked++;
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case would change nothing and
    /// still pass.
    /// </summary>
    public static TheoryData<string> SetBackCases => new() { "transform", "child active", "enabled", "tween", "foreign child", "delayed destroy", "name", "component added" };

    [Theory]
    [MemberData(nameof(SetBackCases))]
    public void What_a_copy_went_through_is_undone_before_it_is_handed_out_again(string what)
    {
        Looper? looper = null;
        GameObject? foreign = null;
        var copy = Cycle(c =>
        {
            // Children keep the order of the template's builder: 0 is "Child", 1 is "Hidden".
            var child = c.Transform.Children[0].GameObject;
            switch (what)
            {
                case "transform":
                    child.Transform.LocalPosition = new Vector3(5f, 5f, 5f);
                    child.Transform.LocalScale = Vector3.One * 3f;
                    c.Transform.LocalScale = Vector3.One * 2f;
                    break;
                case "child active":
                    child.SetActive(false);
                    c.Transform.Children[1].GameObject.SetActive(true);
                    break;
                case "enabled":
                    child.GetComponent<Recorder>()!.Enabled = false;
                    break;
                case "component added":
                    looper = c.AddComponent<Looper>();
                    break;
                case "tween":
                    child.Transform.TweenLocalMove(new Vector3(9f, 9f, 9f), 1f);
                    break;
                case "foreign child":
                    foreign = new GameObject(_rt, "Foreign", child.Transform);
                    break;
                case "delayed destroy":
                    // Still pending when Cycle destroys the copy at once. Left alive, this request
                    // would strike during the copy's next life.
                    EngineObject.Destroy(c, 0.5f);
                    break;
                case "name":
                    c.Name = "Renamed";
                    c.Tag = "Player";
                    break;
            }
        });
        if (what == "component added")
        {
            // A component added while in use is not part of the copy: it goes for good.
            Assert.True(looper!.IsDestroyed);
            Assert.NotSame(copy, Get());
            return;
        }

        var again = Get();
        Assert.Same(copy, again);
        var c0 = again.Transform.Children[0].GameObject;
        Assert.Equal(new Vector3(0f, 1f, 0f), c0.Transform.LocalPosition);
        Assert.Equal(Vector3.One, c0.Transform.LocalScale);
        Assert.Equal(Vector3.One, again.Transform.LocalScale);
        Assert.True(c0.ActiveInHierarchy);
        Assert.False(again.Transform.Children[1].GameObject.ActiveSelf);
        Assert.True(c0.GetComponent<Recorder>()!.IsActiveAndEnabled);
        Assert.Equal(2, again.Transform.Children.Count);
        Assert.Equal("Thing", again.Name);
        Assert.Equal("Untagged", again.Tag);
        // 90 frames are 1.5 s, longer than both the 1 s tween and the 0.5 s delayed destroy, so a
        // leftover of either would have shown by the end.
        for (var i = 0; i < 90; i++) _rt.Step(Frame);
        Assert.Equal(new Vector3(0f, 1f, 0f), c0.Transform.LocalPosition);   // no tween survived
        Assert.False(again.IsDestroyed, "no destroy asked for in its last life reaches the next");
        if (foreign is not null) Assert.True(foreign.IsDestroyed);
    }

    [Fact]
    public void Routines_and_scheduled_calls_of_a_copy_stop_when_it_is_put_back()
    {
        var t = new Template("Looping", root => root.AddComponent<Looper>());
        var copy = _rt.Pool(t).Get();
        var looper = copy.GetComponent<Looper>()!;
        looper.StartCoroutine(looper.Loop());
        looper.Invoke(nameof(Looper.Later), 0.1f);
        EngineObject.Destroy(copy);
        _rt.Step(Frame);
        var ticks = looper.Ticks;
        // The call was due after 0.1 s, about 6 frames; 30 frames leave it ample time to show up
        // if it had survived.
        for (var i = 0; i < 30; i++) _rt.Step(Frame);
        Assert.Equal(ticks, looper.Ticks);
        Assert.True(ticks > 0);
        Assert.Equal(0, looper.Invoked);
        Assert.Same(copy, _rt.Pool(t).Get());
    }

    [Fact]
    public void A_copy_that_lost_part_of_itself_is_destroyed_for_good_and_a_scene_load_empties_the_pool()
    {
        var copy = Get();
        _rt.Step(Frame);
        // The child alone is destroyed, so the copy no longer matches its template. Destroying the
        // root then brings OnDestroy, and nothing rests in the pool.
        EngineObject.Destroy(copy.Transform.Children[0].GameObject);
        _rt.Step(Frame);
        _j.Clear();
        EngineObject.Destroy(copy);
        _rt.Step(Frame);
        Assert.Contains("root.OnDestroy", _j);
        Assert.Equal(0, _rt.Pool(_template).RestingCount);

        _rt.RegisterScene(5, "Empty", _ => { });
        // Leaves a whole copy resting, so that the scene load has something to clear out.
        var kept = Cycle();
        _rt.LoadSceneNow(5);
        Assert.Equal(0, _rt.Pool(_template).RestingCount);
        Assert.NotSame(kept, Get());
    }
}
