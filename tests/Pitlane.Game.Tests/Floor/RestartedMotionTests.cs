using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Floor;

/// <summary>
/// A car's drive and speed ramp and a lift's turn restarted while they run, from outside and from their
/// own callbacks: each keeps one reusable routine or pooled sequence, and a new run must start fresh
/// without the old one going on or spoiling it.
/// </summary>
public sealed class RestartedMotionTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    [Fact]
    public void A_drive_redirected_midway_or_from_its_own_arrival_ends_only_at_its_new_target()
    {
        var car = FloorScene.Car(FloorScene.Tyre).Instantiate(Vector3.Zero);
        var reached = new List<Vector3>();
        var first = new Vector3(2f, 0f, 0f);
        var second = new Vector3(2f, 0f, 3f);
        car.Mover.Reached += () =>
        {
            reached.Add(car.Transform.Position);
            if (reached.Count == 1) car.Mover.SetDestination(second);
        };
        _scene.Run(1);

        car.Mover.SetDestination(new Vector3(-5f, 0f, 0f));
        _scene.Run(6);
        car.Mover.SetDestination(first); // redirected halfway: the old target is never reached
        Assert.True(_scene.RunUntil(() => reached.Count == 2, 120));
        _scene.Run(30);

        Assert.Equal(2, reached.Count);
        Assert.True(Vector3.Distance(first, reached[0]) < 1e-4f);
        Assert.True(Vector3.Distance(second, reached[1]) < 1e-4f);
        Assert.Equal(second, car.Transform.Position);
        Assert.False(car.Mover.IsMoving);
    }

    [Fact]
    public void A_speed_ramp_restarted_while_it_runs_or_from_its_own_report_starts_again_from_the_curve_s_start()
    {
        var car = FloorScene.Car(FloorScene.Tyre, dress: (root, _) =>
            root.GetComponent<CustomerSpeed>()!._increaseSpeedCurve = AnimationCurve.Linear(0f, 10f, 1f, 30f)).Instantiate(Vector3.Zero);
        var speed = car.GetComponent<CustomerSpeed>()!;
        var samples = new List<float>();
        var restartFromReport = false;
        speed.SpeedChanged += s =>
        {
            samples.Add(s);
            if (!restartFromReport || samples.Count != 10) return;
            restartFromReport = false;
            speed.Accelerate();
        };
        _scene.Run(1);

        speed.Accelerate();
        _scene.Run(120);
        var ramp = samples.Count; // one uninterrupted ramp: a second of frames
        Assert.InRange(ramp, 59, 61);

        samples.Clear();
        speed.Accelerate();
        _scene.Run(29);
        Assert.Equal(30, samples.Count);
        speed.Accelerate(); // from outside, halfway up the ramp
        _scene.Run(120);
        // Thirty of the first ramp, then a whole ramp from its start.
        Assert.Equal(30 + ramp, samples.Count);
        Assert.Equal(10f + 20f / 60f, samples[30], 3);
        Assert.Equal(30f, samples[^1], 1);

        samples.Clear();
        restartFromReport = true;
        speed.Accelerate();
        _scene.Run(120);
        // The ramp restarted inside its tenth report: its first sample again, then a whole ramp.
        Assert.Equal(10 + ramp, samples.Count);
        Assert.Equal(10f + 20f / 60f, samples[10], 3);
        Assert.True(samples.Skip(10).Zip(samples.Skip(11)).All(p => p.Second > p.First), "the restarted ramp climbs every frame");
    }

    [Fact]
    public void A_turn_started_as_the_last_one_completes_runs_to_its_end()
    {
        var rotator = new GameObject("lift").AddComponent<RailsRotator>();
        var completed = new List<int>();
        rotator.RotationComplete += () =>
        {
            completed.Add(Time.FrameCount);
            if (completed.Count == 1) rotator.Rotate();
        };
        _scene.Run(1);

        rotator.Rotate();
        var started = Time.FrameCount;
        Assert.True(_scene.RunUntil(() => completed.Count == 1, 400));
        Assert.True(rotator.IsRotating, "the turn started from the completion is the one that runs");
        Assert.True(_scene.RunUntil(() => completed.Count == 2, 400));
        Assert.False(rotator.IsRotating);
        Assert.InRange(completed[1] - completed[0], completed[0] - started - 1, completed[0] - started + 1);
    }

    [Fact]
    public void A_lift_whose_turn_was_stopped_from_outside_leaves_another_lift_s_turn_alone()
    {
        var first = new GameObject("first lift").AddComponent<RailsRotator>();
        var second = new GameObject("second lift").AddComponent<RailsRotator>();
        _scene.Run(1);

        first.Rotate();
        _scene.Run(10);
        first.Transform.KillTweens(); // its sequence ends and goes back to the pool
        _scene.Run(2);
        Assert.False(first.IsRotating);
        second.Rotate(); // may well get the sequence the first lift let go of
        _scene.Run(2);
        first.Rotate();  // must not kill what it no longer owns
        _scene.Run(2);

        Assert.True(second.IsRotating);
        Assert.True(first.IsRotating);
        var secondDone = false;
        second.RotationComplete += () => secondDone = true;
        Assert.True(_scene.RunUntil(() => secondDone, 400));
    }
}
