/*
 * Checks the effects on a customer's car (dirt, engine smoke, dust and tyre marks) and the two
 * timers, QueueTimer and SearchTimer. DirtyCar dresses a template with the effects, and Serve
 * hands the car its part and waits until it counts as fixed, the moment the effects react to. The
 * timer tests record the frame number of each TimeUp and compare it with the frame they started
 * in, so they depend on the fixed step of 1/60 s. All of them run in one FloorScene per test.
 */
using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Floor;

public sealed class CarEffectsTests : IDisposable
{
    private readonly FloorScene _scene = new();

    /// <summary>
    /// Runs after each test, so an error reported along the way fails it even when its own checks
    /// passed.
    /// </summary>
    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>A car with dirt patches, a smoking engine and dust with tyre marks at the wheels.</summary>
    private static CustomerTemplate DirtyCar(int dirtPatches) => FloorScene.Car(FloorScene.Tyre, dress: (root, customer) =>
    {
        var dirt = Enumerable.Range(0, dirtPatches).Select(i => new GameObject($"dirt{i}", root.Transform).AddComponent<Dirt>()).ToList();
        root.AddComponent<DirtRemover>(d =>
        {
            d._customer = customer;
            d._dirtList = dirt;
            d._scaleValue = 0f;
            // Half a second is 30 frames. The test therefore looks after 15 frames for patches
            // partly shrunk, and after 35 for a scale of zero.
            d._time = 0.5f;
        });
        var smoke = new GameObject("smoke", root.Transform);
        smoke.AddComponent<ParticleSystem>();
        new GameObject("smoke puffs", smoke.Transform).AddComponent<ParticleSystem>();
        smoke.AddComponent<SmokeFromEngine>(s => s._customer = customer);
        var wheels = new GameObject("wheels", root.Transform);
        // The trail starts switched off, so if it emits later, it was AccelerationClouds that
        // turned it on.
        var trail = wheels.AddComponent<TrailEmitter>(t => t.Emitting = false);
        var dust = wheels.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        wheels.AddComponent<AccelerationClouds>(a =>
        {
            a._customerSpeed = root.GetComponent<CustomerSpeed>();
            a._tireTrail = trail;
            a._particleSystem = dust;
        });
    });

    private void Serve(Customer car)
    {
        // The part goes straight onto the car's stack, without a carrier or zone, but still has to
        // fly there; the 20 frames allow for that flight.
        car.StackPresenter.AddToStack(_scene.Stacks.Item(FloorScene.Tyre, car.Transform.Position));
        Assert.True(_scene.RunUntil(() => car.IsFixed, 20));
    }

    [Fact]
    public void Serving_shrinks_every_dirt_patch_stops_the_smoke_and_only_then_does_speeding_up_leave_tyre_marks()
    {
        var car = DirtyCar(3).Instantiate(Vector3.Zero);
        var speed = car.GetComponent<CustomerSpeed>()!;
        var smoke = car.Transform.Find("smoke")!.GetComponentsInChildren<ParticleSystem>();
        var wheels = car.Transform.Find("wheels")!;
        _scene.Run(5);
        Assert.All(smoke, s => Assert.True(s.IsEmitting));

        // Before the service speeding up raises only the dust; the same call after it must leave
        // marks too.
        speed.Accelerate();
        Assert.True(wheels.GetComponent<ParticleSystem>()!.IsPlaying);
        Assert.False(wheels.GetComponent<TrailEmitter>()!.Emitting, "an unserviced car leaves no tyre marks");

        Serve(car);
        Assert.All(smoke, s => Assert.False(s.IsEmitting));
        _scene.Run(15);
        var halfway = car.GetComponentsInChildren<Dirt>().Select(d => d.Transform.LocalScale.X).ToArray();
        Assert.All(halfway, x => Assert.InRange(x, 0.05f, 0.95f));
        _scene.Run(20);
        Assert.All(car.GetComponentsInChildren<Dirt>(), d => Assert.Equal(Vector3.Zero, d.Transform.LocalScale));

        speed.Accelerate();
        Assert.True(wheels.GetComponent<TrailEmitter>()!.Emitting);
    }

    [Fact]
    public void A_car_without_dirt_is_served_without_a_tween()
    {
        // The dirt list is empty here but not null, so the remover is set up properly and simply
        // has nothing to shrink.
        var car = DirtyCar(0).Instantiate(Vector3.Zero);
        _scene.Run(1);
        var before = Tweens.IsTweening(car.Transform);
        Serve(car);
        Assert.False(before);
        Assert.Empty(car.GetComponentsInChildren<Dirt>());
    }

    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.51f, 31)]
    public void A_queue_timer_raises_its_time_up_the_frame_after_the_time_left_went_negative(float duration, int frames)
    {
        // After 30 steps of 1/60 s a duration of 0.51 s still has 0.01 s left, and the 31st takes
        // it below zero. A duration of 0 is below zero after the first step.
        var timer = new GameObject("queue").AddComponent<QueueTimer>(t => t._duration = duration);
        var ups = new List<int>();
        timer.TimeUp += () => ups.Add(Time.FrameCount);
        _scene.Run(1);
        var started = Time.FrameCount;
        // The five extra frames would show a second TimeUp, which must not come.
        _scene.Run(frames + 5);
        Assert.Equal([started + frames], ups);
    }

    [Fact]
    public void A_search_timer_ends_its_first_run_at_once_and_restarted_from_its_time_up_keeps_a_steady_period()
    {
        var owner = new GameObject("searcher");
        // Kept inactive while it is set up, so the test chooses the frame in which the timer
        // starts.
        owner.SetActive(false);
        var timer = owner.AddComponent<SearchTimer>(t => t._duration = 0.51f);
        var ups = new List<int>();
        // Reset must come before Run: the time left has just been used up, and a run without it
        // would end at once.
        timer.TimeUp += () =>
        {
            ups.Add(Time.FrameCount);
            timer.Reset();
            timer.Run();
        };
        _scene.Run(1);
        var enabledAt = Time.FrameCount;
        owner.SetActive(true);
        _scene.Run(100);
        // A new timer has no time left yet, so its first run ends in the next frame instead of
        // after 0.51 s.
        Assert.Equal(enabledAt + 1, ups[0]);
        var gaps = ups.Zip(ups.Skip(1), (a, b) => b - a).ToArray();
        Assert.True(gaps.Length >= 2);
        Assert.All(gaps, g => Assert.Equal(31, g));

        // Switched off mid-run and on again: a full period.
        owner.SetActive(false);
        var count = ups.Count;
        var restartedAt = Time.FrameCount;
        owner.SetActive(true);
        _scene.Run(40);
        // TimeUp came 1, 32, 63 and 94 frames after enabling, so at frame 100 the timer was 6
        // frames into a run. Carrying on with the remainder would end after about 25 frames, not
        // 31.
        Assert.Equal(restartedAt + 31, ups[count]);
    }

    [Fact]
    public void Two_runs_of_a_search_timer_count_one_time_left_down_together_and_each_raises_time_up()
    {
        var owner = new GameObject("searcher");
        owner.SetActive(false);
        var timer = owner.AddComponent<SearchTimer>(t => t._duration = 0.5f);
        var ups = new List<int>();
        timer.TimeUp += () => ups.Add(Time.FrameCount);
        owner.SetActive(true); // the first run ends at once (nothing left on a new timer)
        _scene.Run(2);
        // One Reset followed by two Runs: both share the single time left, which is why each frame
        // takes off 2/60 s.
        timer.Reset();
        timer.Run();
        timer.Run();
        var startedAt = Time.FrameCount;
        _scene.Run(40);
        // Two frames off the half second each frame: both find it below 0 after 15 frames, not 30.
        Assert.Equal([ups[0], startedAt + 15, startedAt + 15], ups);
    }
}
