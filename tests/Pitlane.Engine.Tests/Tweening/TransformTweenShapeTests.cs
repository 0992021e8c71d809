/*
 * Checks the path a transform tween takes, not only where it ends. Sample steps the runtime in
 * small frames and records a value after each one, and the tests then look for peaks, dips,
 * crossings and landings in that list. Most shape tests set a linear ease so that sample numbers
 * map directly to progress. Tests that care only about the end discard the samples and simply run
 * past the duration.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests.Tweening;

public class TransformTweenShapeTests
{
    private readonly Runtime _rt = new();
    private readonly Transform _box = new GameObject("box").Transform;

    /// <summary>
    /// Reads after the step, so samples[i] is the state at (i + 1) × dt and the start value is not
    /// in the list. With the default dt, samples[49] is at 0.5 s.
    /// </summary>
    private List<T> Sample<T>(int frames, Func<T> read, float dt = 0.01f)
    {
        var samples = new List<T>();
        for (var i = 0; i < frames; i++)
        {
            _rt.Step(dt);
            samples.Add(read());
        }
        return samples;
    }

    [Fact]
    public void Rotation_takes_the_shortest_way_from_350_to_10_degrees()
    {
        _box.LocalRotation = VectorMath.Euler(0, 350, 0);
        _box.TweenLocalRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        var yaws = Sample(100, () => _box.LocalEulerAngles.Y);

        // DeltaAngle makes readings such as 359.99 and 0.01 count as close to 0.
        Assert.Equal(0f, Mathf.DeltaAngle(0f, yaws[49]), 1);   // halfway: through 0°, not 180°
        Assert.All(yaws, y => Assert.True(y >= 349.9f || y <= 10.1f, $"went the long way: {y}"));
        Assert.Equal(10f, yaws[^1], 2);
    }

    [Fact]
    public void World_rotation_tween_reaches_the_world_rotation_under_a_turned_parent()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalRotation = VectorMath.Euler(0, 90, 0);
        _box.SetParent(parent, false);
        _box.TweenRotate(new Vector3(0, 45, 0), 0.2f);
        Sample(25, () => 0);
        // Under a parent turned by 90°, a world yaw of 45° needs a local yaw of -45°, so writing
        // the target straight into the local rotation would fail here.
        Assert.True(VectorMath.Angle(VectorMath.Euler(0, 45, 0), _box.Rotation) < 0.01f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Punch_swings_around_the_start_and_ends_exactly_on_it(float elasticity)
    {
        // A start other than 1 shows that the punch swings around the current scale.
        var start = new Vector3(2, 2, 2);
        _box.LocalScale = start;
        _box.TweenPunchScale(new Vector3(1, 1, 1), 1f, vibrato: 6, elasticity: elasticity).SetEase(Ease.Linear);
        var xs = Sample(110, () => _box.LocalScale.X);

        Assert.Equal(start, _box.LocalScale);
        Assert.True(xs.Max() > 2.7f, $"peak {xs.Max()}");
        var deepest = xs.Min() - 2f;
        // The allowed dip grows with elasticity: at 0.5 the lowest point must lie between 0.425
        // and 0.25 below the start. At 0 the scale must not go below the start.
        if (elasticity == 0f) Assert.True(deepest >= -1e-6f, $"went below the start: {deepest}");
        else Assert.InRange(deepest, -0.85f * elasticity, -0.5f * elasticity);
        // the swings decay: the second half never reaches as far as the first
        Assert.True(xs.Skip(55).Max() < xs.Take(50).Max());
    }

    [Fact]
    public void Punch_swings_out_as_often_as_its_vibrato()
    {
        _box.TweenPunchScale(Vector3.One, 1f, vibrato: 10, elasticity: 1f).SetEase(Ease.Linear);
        var xs = Sample(101, () => _box.LocalScale.X);
        // Puts the start value in front, otherwise the first swing out would not be counted as a
        // crossing.
        xs.Insert(0, 1f);
        var outward = 0;
        for (var i = 1; i < xs.Count; i++)
            if (xs[i - 1] <= 1f && xs[i] > 1f) outward++;
        Assert.Equal(5, outward); // ten swings: five out, five back past the start
    }

    [Theory]
    [InlineData(1, 2f)]
    [InlineData(3, 0.5f)]
    public void Jump_hops_numJumps_times_and_lands_exactly_on_the_target(int jumps, float power)
    {
        var target = new Vector3(3, 1, -2);
        _box.TweenLocalJump(target, power, jumps, 1f).SetEase(Ease.Linear);
        var samples = Sample(110, () => _box.LocalPosition);

        Assert.Equal(target, _box.LocalPosition);
        // Subtracts the straight climb to the target's height, leaving just the hop: at sample 49
        // that is y - 0.5. Only the first 100 samples count, as the tween is over after them.
        var lift = samples.Take(100).Select((p, i) => p.Y - (i + 1) / 100f * target.Y).ToList();
        Assert.Equal(power, lift.Max(), 1);
        var landings = 0;
        // A landing is a sample lower than both neighbours, so the first and last samples cannot
        // count. Three hops give two such dips, since the final touchdown is the end itself.
        for (var i = 1; i < 99; i++)
            if (lift[i] < lift[i - 1] && lift[i] < lift[i + 1]) landings++;
        Assert.Equal(jumps - 1, landings); // touches down between hops
        Assert.Equal(1.5f, samples[49].X, 1);
    }

    [Fact]
    public void Scale_tween_to_a_uniform_value()
    {
        _box.TweenScale(0.5f, 0.1f);
        Sample(12, () => 0);
        Assert.Equal(new Vector3(0.5f), _box.LocalScale);
    }

    [Fact]
    public void World_move_reaches_the_world_point_under_a_moved_parent()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        _box.SetParent(parent, false);
        _box.TweenMove(new Vector3(0, 0, 5), 0.1f);
        Sample(12, () => 0);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 5), _box.Position) < 1e-4f);
        // The parent sits at x = 10, so world x 0 is local x -10.
        Assert.True(Vector3.Distance(new Vector3(-10, 0, 5), _box.LocalPosition) < 1e-4f);
    }
}
