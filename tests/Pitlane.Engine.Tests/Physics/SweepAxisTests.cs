/*
 * Checks that the axis used for the physics sweep changes neither which touches are reported nor
 * their order, and that Auto picks the axis a scene is stretched along. Row builds a line of
 * trigger bodies in a runtime of its own, Drift bobs them and collects what each step reported,
 * and the tests compare those transcripts or the axis in use. The listeners of a scene write into
 * one list, so the order between different objects is recorded too.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Physics;

public class SweepAxisTests
{
    /// <summary>
    /// A row of listening bodies (trigger spheres), each overlapping its neighbours, laid along <paramref name="along"/>,
    /// with a trigger zone over every third one; they bob up and down so pairs start and end.
    /// </summary>
    private static (Runtime Runtime, PhysicsWorld World, List<string> Log) Row(Vector3 along, SweepAxis axis, int bodies = 24)
    {
        // The objects below are handed no runtime, yet this one finds and steps them, so it is
        // created before them.
        var runtime = new Runtime();
        var world = runtime.GetSystem<PhysicsWorld>();
        world.SweepAxis = axis;
        var log = new List<string>();
        for (var i = 0; i < bodies; i++)
        {
            var go = new GameObject($"body{i}");
            // Centres 0.9 apart with radius 0.5 make direct neighbours overlap by 0.1, while
            // bodies two places apart (1.8) stay clear of each other.
            go.Transform.Position = along * (i * 0.9f);
            var sphere = go.AddComponent<SphereCollider>();
            sphere.Radius = 0.5f;
            sphere.IsTrigger = true;
            go.AddComponent<Rigidbody>().IsKinematic = true;
            go.AddComponent<SharedLog>().Into = log;
            if (i % 3 != 0) continue;
            var zone = new GameObject($"zone{i}");
            zone.Transform.Position = along * (i * 0.9f);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(1.5f, 1.5f, 1.5f);
        }
        return (runtime, world, log);
    }

    /// <summary>Bobs the bodies for that many steps; what each step reported, in order, one line per step.</summary>
    private static List<string> Drift(Runtime runtime, List<string> log, int steps)
    {
        var perStep = new List<string>();
        for (var s = 0; s < steps; s++)
        {
            var from = log.Count;
            var i = 0;
            foreach (var body in runtime.FindObjectsOfType<Rigidbody>())
            {
                var p = body.Transform.Position;
                // Neighbours in the search result are one radian out of phase, so their heights
                // differ by up to 0.77 (1.6 * sin 0.5). Spheres 0.9 apart lose touch beyond a
                // height difference of about 0.44, so pairs end and start again. Sixty steps cover
                // 12 radians, nearly two full swings.
                body.Transform.Position = new Vector3(p.X, MathF.Sin(s * 0.2f + i++) * 0.8f, p.Z);
            }
            runtime.Step(0.02f);
            perStep.Add(string.Join(" ", log.Skip(from)));
        }
        return perStep;
    }

    [Theory]
    [InlineData(1f, 0f, SweepAxis.X)]
    [InlineData(0f, 1f, SweepAxis.Z)]
    [InlineData(0.4f, 0.9f, SweepAxis.Z)]
    [InlineData(0.8f, 0.6f, SweepAxis.X)]
    public void Every_sweep_axis_reports_the_same_touches_in_the_same_order_and_auto_takes_the_long_one(float x, float z, SweepAxis longest)
    {
        var along = Vector3.Normalize(new Vector3(x, 0f, z));
        var (reference, _, referenceLog) = Row(along, SweepAxis.X);
        var expected = Drift(reference, referenceLog, 60);
        // Without an enter and an exit in the reference, the comparisons below could pass on
        // scenes where nothing happened.
        Assert.Contains(referenceLog, e => e.StartsWith("enter:", StringComparison.Ordinal));
        Assert.Contains(referenceLog, e => e.StartsWith("exit:", StringComparison.Ordinal));

        foreach (var axis in new[] { SweepAxis.Auto, SweepAxis.Y, SweepAxis.Z })
        {
            var (runtime, world, log) = Row(along, axis);
            Assert.Equal(expected, Drift(runtime, log, 60));
            if (axis == SweepAxis.Auto) Assert.Equal(longest, world.CurrentSweepAxis);
        }
    }

    [Fact]
    public void A_level_that_turns_from_wide_to_long_changes_axis_without_breaking_a_touch()
    {
        var (runtime, world, log) = Row(Vector3.UnitX, SweepAxis.Auto, bodies: 40);
        var pair = new GameObject("pairA");
        // Height 5 is out of reach of the row's zones, which end at 0.75, and the pair does not
        // move, so its touch has to last through the change of axis.
        pair.Transform.Position = new Vector3(0, 5, 0);
        pair.AddComponent<SphereCollider>().IsTrigger = true;
        pair.AddComponent<Rigidbody>().IsKinematic = true;
        var other = new GameObject("pairB");
        other.Transform.Position = new Vector3(0.3f, 5, 0);
        other.AddComponent<SphereCollider>().IsTrigger = true;
        other.AddComponent<Rigidbody>().IsKinematic = true;
        other.AddComponent<SharedLog>().Into = log;
        runtime.Step(0.02f);
        Assert.Equal(SweepAxis.X, world.CurrentSweepAxis);

        // The row swings round onto z, one body per step.
        var i = 0;
        foreach (var body in runtime.FindObjectsOfType<Rigidbody>())
        {
            if (body.Name.StartsWith("pair", StringComparison.Ordinal)) continue;
            // The zones stay behind on x, out to 35.1 (39 * 0.9), which is as far as the moved
            // bodies get along z; Z has to win all the same.
            body.Transform.Position = new Vector3(0f, 0f, i++ * 0.9f);
            runtime.Step(0.02f);
        }
        for (var s = 0; s < 40; s++) runtime.Step(0.02f);

        Assert.Equal(SweepAxis.Z, world.CurrentSweepAxis);
        var heard = log.Where(e => e.EndsWith("<-pairA", StringComparison.Ordinal)).ToList();
        Assert.Equal("enter:pairB<-pairA", heard[0]);
        Assert.All(heard.Skip(1), e => Assert.Equal("stay:pairB<-pairA", e));
        // One report per step: 1 + 40 + 40 steps give one enter and 80 stays, so a step without a
        // report or with two would show here.
        Assert.Equal(world.StepCount, heard.Count);
    }

    /// <summary>Writes every report into one list shared by the whole scene, as "kind:self&lt;-other".</summary>
    private sealed class SharedLog : Behaviour
    {
        /// <summary>
        /// Set right after AddComponent and before the first step; a report arriving earlier would
        /// hit the null.
        /// </summary>
        public List<string> Into = null!;

        protected override void OnTriggerEnter(Collider other) => Into.Add($"enter:{Name}<-{other.Name}");
        protected override void OnTriggerStay(Collider other) => Into.Add($"stay:{Name}<-{other.Name}");
        protected override void OnTriggerExit(Collider other) => Into.Add($"exit:{Name}<-{other.Name}");
        protected override void OnCollisionEnter(Collider other) => Into.Add($"collision:{Name}<-{other.Name}");
    }
}
