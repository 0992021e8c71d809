/*
 * Checks rigid bodies through whole simulation steps: falling, bouncing, friction, sleeping and
 * waking, contact with static boxes, collision reports, and the overlap and ray queries. Most
 * tests place a small box with Note, step the runtime at 60 frames a second and compare the final
 * position with one worked out by hand. Positions are box centres, so a note at rest sits 0.05
 * above whatever holds it up. Tests of reports add a ReportLog, whose entries name the receiver
 * first and the other object second.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Engine.Tests.Physics;

public class RigidbodyTests
{
    private readonly Runtime _runtime = new();

    /// <summary>
    /// The box is 0.4 long in x, 0.1 high and 0.2 deep, so its half sizes of 0.2 and 0.05 appear in
    /// the expected positions. The object is placed before the body is added.
    /// </summary>
    private Rigidbody Note(Vector3 at, float bounciness)
    {
        var go = new GameObject("note");
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.1f, 0.2f);
        var body = go.AddComponent<Rigidbody>();
        body.Bounciness = bounciness;
        return body;
    }

    [Fact]
    public void Falling_body_bounces_then_sleeps_on_the_floor()
    {
        var body = Note(new Vector3(0, 3, 0), 0.5f);
        var wentUpAfterLanding = false;
        var landed = false;
        var lowest = float.MaxValue;
        // Stops early once asleep; 300 frames give it at most 5 s to settle.
        for (var frame = 0; frame < 300 && !body.IsSleeping; frame++)
        {
            _runtime.Step(1f / 60f);
            var y = body.Transform.Position.Y;
            lowest = MathF.Min(lowest, y);
            if (body.IsGrounded) landed = true;
            // Rising counts only after a landing. The drop of 2.95 m ends at about 7.6 m/s (√(2 ·
            // 9.81 · 2.95)), so a real bounce is far above the 0.5 threshold, which small jitter
            // is not.
            if (landed && body.Velocity.Y > 0.5f) wentUpAfterLanding = true;
        }
        Assert.True(wentUpAfterLanding, "should bounce");
        Assert.True(body.IsSleeping, "should come to rest");
        Assert.Equal(0.05f, body.Transform.Position.Y, 3);
        // The lowest height seen after any step, so the body may not dip below the floor even in
        // the frame it lands.
        Assert.True(lowest >= 0.05f - 1e-4f, $"sank into the floor to {lowest}");
        Assert.Equal(Vector3.Zero, body.Velocity);

        var rest = body.Transform.Position;
        // One long step would show any gravity still acting on a sleeping body.
        _runtime.Step(0.2f);
        Assert.Equal(rest, body.Transform.Position);
    }

    [Fact]
    public void Friction_stops_a_sliding_body_and_floor_height_is_configurable()
    {
        Pitlane.Engine.Physics.FloorHeight = 1f;
        // Starts exactly at rest height, 1 + 0.05, so only sliding is tested. At 2 m/s with
        // friction 1 it needs about 0.2 s to stop, well within the 2 s simulated.
        var body = Note(new Vector3(0, 1.05f, 0), 0f);
        body.Friction = 1f;
        body.Velocity = new Vector3(2f, 0, 0);
        for (var i = 0; i < 120; i++) _runtime.Step(1f / 60f);
        Assert.True(body.IsSleeping);
        // v²/(2µg) = 4 / 19.62 ≈ 0.2 m.
        Assert.InRange(body.Transform.Position.X, 0.15f, 0.25f);
        Assert.Equal(1.05f, body.Transform.Position.Y, 3);
    }

    [Fact]
    public void Body_without_shapes_rests_on_the_floor_with_its_origin()
    {
        // With no collider there is no half height to add, so the origin itself ends at the floor,
        // y = 0.
        var go = new GameObject("bare");
        go.Transform.Position = new Vector3(0, 1, 0);
        var body = go.AddComponent<Rigidbody>();
        for (var i = 0; i < 120; i++) _runtime.Step(1f / 60f);
        Assert.Equal(0f, go.Transform.Position.Y, 4);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void Kinematic_body_is_not_moved_and_waking_resumes()
    {
        var body = Note(new Vector3(0, 2, 0), 0f);
        // Gravity must leave a kinematic body alone, hence the exact comparison with 2. Clearing
        // the flag is enough to make it fall, with no WakeUp call.
        body.IsKinematic = true;
        _runtime.Step(0.2f);
        Assert.Equal(2f, body.Transform.Position.Y);
        body.IsKinematic = false;
        _runtime.Step(0.2f);
        Assert.True(body.Transform.Position.Y < 2f);
    }

    [Theory]
    [InlineData("velocity")]
    [InlineData("impulse")]
    [InlineData("wake up")]
    public void Sleeping_body_moves_again_once_woken(string how)
    {
        var body = Note(new Vector3(0, 1, 0), 0f);
        // The body must really be asleep first, or the rest of the test would prove nothing about
        // waking.
        for (var i = 0; i < 120 && !body.IsSleeping; i++) _runtime.Step(1f / 60f);
        Assert.True(body.IsSleeping);
        var rest = body.Transform.Position;
        _runtime.Step(0.2f);
        switch (how)
        {
            // Setting the velocity wakes the body by itself. In 0.1 s at 3 m/s it rises at least
            // 0.2 m after gravity, clear of the 0.05 asked for below.
            case "velocity": body.Velocity = new Vector3(0, 3f, 0); break;
            case "impulse": body.AddForce(new Vector3(0, 3f, 0), ForceMode.Impulse); break;
            // Lifted 1 m and then woken, it falls for only 0.1 s, so it is still far above its old
            // resting place and its velocity comes from gravity.
            default: body.Transform.Position = rest + new Vector3(0, 1f, 0); body.WakeUp(); break;
        }
        _runtime.Step(0.1f);
        Assert.False(body.IsSleeping);
        Assert.True(body.Transform.Position.Y > rest.Y + 0.05f, $"still at {body.Transform.Position.Y}");
        Assert.NotEqual(Vector3.Zero, body.Velocity);
    }

    [Fact]
    public void A_solid_pair_ends_while_both_bodies_are_kinematic_and_starts_again_after()
    {
        // The two boxes overlap from the start: this one covers x from -0.2 to 0.2 and the other
        // from 0.1 to 0.5. Being kinematic, this one stays put and the other has to give way.
        var held = Note(new Vector3(0, 0.05f, 0), 0f);
        held.IsKinematic = true;
        var resting = Note(new Vector3(0.3f, 0.05f, 0), 0f);
        var log = resting.GameObject.AddComponent<ReportLog>();
        for (var i = 0; i < 60; i++) _runtime.Step(1f / 60f);
        Assert.True(resting.IsSleeping);
        // One entry after 60 steps: a lasting contact is reported when it starts, not on every
        // step.
        Assert.Equal(new[] { "collision:note<-note" }, log.Entries);

        // With both bodies kinematic the pair ends, so the step after the flag is cleared counts
        // as a new contact and adds a second entry.
        resting.IsKinematic = true;
        _runtime.Step(0.02f);
        resting.IsKinematic = false;
        _runtime.Step(0.02f);
        Assert.Equal(new[] { "collision:note<-note", "collision:note<-note" }, log.Entries);
    }

    [Fact]
    public void A_solid_pair_with_a_static_box_ends_while_the_body_is_kinematic_and_starts_again_after()
    {
        var table = new GameObject("table");
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        // The collider keeps its default size, a cube of side 1, so the table top is at y = 1 and
        // the note drops 0.15 m onto it.
        table.AddComponent<BoxCollider>();
        var body = Note(new Vector3(0, 1.2f, 0), 0f);
        var log = body.GameObject.AddComponent<ReportLog>();
        for (var i = 0; i < 120; i++) _runtime.Step(1f / 60f);
        Assert.True(body.IsSleeping);
        Assert.Equal(new[] { "collision:note<-table" }, log.Entries);

        // The table has no body, so one kinematic side is enough here to end the pair.
        body.IsKinematic = true;
        _runtime.Step(0.02f);
        _runtime.Step(0.02f);
        body.IsKinematic = false;
        _runtime.Step(0.02f);
        Assert.Equal(new[] { "collision:note<-table", "collision:note<-table" }, log.Entries);
    }

    [Fact]
    public void Static_solid_box_stops_a_body_on_its_shortest_way_out()
    {
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(2, 1, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 4);
        // Covers 0.05 m a step, so it enters the wall only slightly in x while the way out over
        // the top is about 2 m. Pushing it out along the shortest way therefore sends it back.
        // Unstopped, it would reach x = 3 in the 60 steps.
        var body = Note(new Vector3(0, 0.05f, 0), 0f);
        body.Friction = 0f;
        body.Velocity = new Vector3(3f, 0, 0);
        for (var i = 0; i < 60; i++) _runtime.Step(1f / 60f);
        // Stopped at the wall's near face (x = 1.5) less half the note's length.
        Assert.Equal(1.3f, body.Transform.Position.X, 2);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void Body_landing_on_a_static_box_rests_on_top()
    {
        var table = new GameObject("table");
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        table.AddComponent<BoxCollider>();
        var body = Note(new Vector3(0, 3, 0), 0f);
        for (var i = 0; i < 200 && !body.IsSleeping; i++) _runtime.Step(1f / 60f);
        Assert.True(body.IsSleeping);
        // The table top at 1 plus the note's half height of 0.05; the floor below plays no part.
        Assert.Equal(1.05f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void Landing_on_a_static_box_reports_one_collision_to_both_sides()
    {
        var table = new GameObject("table");
        table.Transform.Position = new Vector3(0, 0.5f, 0);
        table.AddComponent<BoxCollider>();
        var tableLog = table.AddComponent<ReportLog>();
        var body = Note(new Vector3(0, 2, 0), 0f);
        var noteLog = body.GameObject.AddComponent<ReportLog>();
        for (var i = 0; i < 120; i++) _runtime.Step(1f / 60f);
        Assert.True(body.IsSleeping);
        // Each side gets its own entry with itself named first, and just one although the note
        // stays in contact until it sleeps.
        Assert.Equal(new[] { "collision:table<-note" }, tableLog.Entries);
        Assert.Equal(new[] { "collision:note<-table" }, noteLog.Entries);
    }

    [Fact]
    public void Queries_see_current_shapes()
    {
        var a = new GameObject("a");
        a.AddComponent<SphereCollider>();
        var b = new GameObject("b");
        b.Transform.Position = new Vector3(5, 0, 0);
        b.AddComponent<BoxCollider>().IsTrigger = true;
        var buffer = new Collider[4];
        // No step is run, so the query must use the shapes as just placed. The sphere reaches x =
        // 4.7 and the box starts at 4.5, while the sphere at the origin ends at 0.5. Triggers are
        // found unless the caller leaves them out.
        Assert.Equal(1, Pitlane.Engine.Physics.OverlapSphere(new Vector3(4.2f, 0, 0), 0.5f, buffer));
        Assert.Same(b.GetComponent<BoxCollider>(), buffer[0]);
        Assert.Equal(0, Pitlane.Engine.Physics.OverlapSphere(new Vector3(4.2f, 0, 0), 0.5f, buffer, includeTriggers: false));

        Assert.True(Pitlane.Engine.Physics.Raycast(new Vector3(-5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("a", hit.Collider.Name);
        // From x = -5 to the near side of a sphere of radius 0.5 at the origin. The box lies on
        // the same line but farther off, so the nearest hit wins.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.False(Pitlane.Engine.Physics.Raycast(new Vector3(-5, 0, 0), -Vector3.UnitX, out _));
    }
}
