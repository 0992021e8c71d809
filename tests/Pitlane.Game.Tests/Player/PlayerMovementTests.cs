/*
 * Tests the walk from finger or key to character through a shared rig holding the stick, the
 * movement, a navigation agent, a walkable mesh and a camera. Input enters through the host's
 * pointer and keys, the stick turns it into a direction and a share, and the movement drives the
 * agent and reports a speed that the rig records. The tests then compare positions, recorded
 * speeds and touch events over counted frames, 60 to the second. Many read a position, run more
 * frames and read it again, to show that the character really walks or stands still.
 */
using System.Numerics;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Player;

public class PlayerMovementTests
{
    // Camera heading, screen drag, the expected world direction of the walk.
    public static TheoryData<float, Vector2, Vector3> Drags => new()
    {
        { 0f, new(0f, 100f), Vector3.UnitZ },          // up the screen: away from the camera
        { 0f, new(100f, 0f), Vector3.UnitX },
        { 0f, new(-30f, -30f), Vector3.Normalize(new(-1f, 0f, -1f)) },
        { 90f, new(0f, 100f), Vector3.UnitX },          // camera looking along +X
        { 90f, new(100f, 0f), -Vector3.UnitZ },
        { 45f, new(0f, 3f), Vector3.Normalize(new(1f, 0f, 1f)) },   // a few pixels: full speed all the same
        { -135f, new(0f, 100f), Vector3.Normalize(new(-1f, 0f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_walks_the_character_at_full_speed_along_the_stick_turned_by_the_camera_heading(float yaw, Vector2 drag, Vector3 expected)
    {
        var rig = new PlayerRig(yaw);
        // One frame starts the walk before the position is taken, so the following 60 frames
        // measure a full second and the distance equals the agent's speed.
        rig.Drag(drag, 1);
        var from = rig.Position;
        rig.Host.Run(60);
        var walked = rig.Position - from;

        Assert.Equal(0f, walked.Y, 4);
        // A dot product above 0.999 allows the heading to be off by about 2.5 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), expected) > 0.999f, $"walked {walked}, expected along {expected}");
        Assert.Equal(PlayerRig.AgentSpeed, walked.Length(), 1);
        Assert.Equal(1f, rig.Inputer.Share);
        // The first two reports are left out, as they may date from before the drag took effect.
        Assert.All(rig.Speeds.Skip(2), s => Assert.Equal(1f, s));
    }

    [Fact]
    public void Release_stops_the_character_where_it_is_and_reports_speed_zero()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(0f, 80f), 30);
        rig.Release();
        var stoppedAt = rig.Position;
        rig.Host.Run(30);

        Assert.True(stoppedAt.Z > 1.5f, $"walked to {stoppedAt}");
        // The comparison is exact: not even a short glide is allowed after the release.
        Assert.Equal(stoppedAt, rig.Position);
        Assert.Equal(0f, rig.Speeds[^1]);
        Assert.Equal(Vector3.Zero, rig.Agent.Velocity);
    }

    [Fact]
    public void Tap_without_moving_raises_both_touch_events_and_never_moves_the_character()
    {
        var rig = new PlayerRig();
        var started = 0;
        var finished = 0;
        rig.Inputer.TouchStarted += () => started++;
        rig.Inputer.TouchFinished += () => finished++;

        rig.Host.Click(PlayerRig.ScreenMiddle);
        rig.Host.Run(10);

        Assert.Equal((1, 1), (started, finished));
        Assert.Equal(Vector3.Zero, rig.Position);
        // The check of every speed below would also pass on an empty list, so this makes sure that
        // something was reported.
        Assert.NotEmpty(rig.Speeds);
        Assert.All(rig.Speeds, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Finger_back_on_its_touch_down_point_stops_the_walk_but_keeps_the_last_direction()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(50f, 0f), 20);
        rig.Host.PointerMove(PlayerRig.ScreenMiddle);
        // Two frames let the stop take effect before the resting position is read.
        rig.Host.Run(2);
        var at = rig.Position;
        rig.Host.Run(20);

        Assert.True(at.X > 0.5f);
        Assert.Equal(at, rig.Position);
        Assert.Equal(0f, rig.Inputer.Share);
        Assert.Equal(Vector2.UnitX, rig.Inputer.Direction);
        // The pointer is still down, so the stop came from the zero deflection and not from a
        // release.
        Assert.True(rig.Host.Runtime.Input.GetPointerButton(0));
    }

    [Fact]
    public void Disabling_the_stick_while_held_halts_the_character()
    {
        var rig = new PlayerRig();
        var finished = 0;
        rig.Inputer.TouchFinished += () => finished++;
        rig.Drag(new Vector2(0f, 60f), 10);
        rig.Inputer.Enabled = false;
        // Read without running a frame in between: disabling the stick must halt the walk at once
        // and raise the finish event itself.
        var at = rig.Position;
        rig.Host.Run(20);

        Assert.Equal(1, finished);
        Assert.Equal(at, rig.Position);
        Assert.Equal(0f, rig.Speeds[^1]);
    }

    [Fact]
    public void Disabling_the_movement_while_held_halts_the_character_until_the_next_touch()
    {
        var rig = new PlayerRig();
        rig.Drag(new Vector2(0f, 60f), 10);
        // Marks the end of the reports so far, so that the ones made after the disabling can be
        // checked apart: exactly one, and it is zero.
        var speeds = rig.Speeds.Count;
        rig.Movement.Enabled = false;
        rig.Host.Run(2);
        var at = rig.Position;
        rig.Host.Run(30);

        Assert.Equal(at, rig.Position);
        Assert.Equal([0f], rig.Speeds.Skip(speeds));

        rig.Movement.Enabled = true;
        rig.Host.Run(10);
        Assert.Equal(at, rig.Position);   // the finger still down steers again only from its next touch
        rig.Release();
        rig.Drag(new Vector2(0f, 60f), 30);
        Assert.True(rig.Position.Z > at.Z + 1f, $"walked to {rig.Position}");
    }

    [Theory]
    [InlineData(Key.W, 0f, 0f, 1f)]
    [InlineData(Key.Up, 0f, 0f, 1f)]
    [InlineData(Key.D, 0f, 1f, 0f)]
    [InlineData(Key.S, 90f, -1f, 0f)]   // camera along +X: "back" is −X
    [InlineData(Key.A, 90f, 0f, 1f)]
    public void Movement_keys_steer_like_the_stick(Key key, float yaw, float x, float z)
    {
        var rig = new PlayerRig(yaw);
        var started = 0;
        rig.Inputer.TouchStarted += () => started++;
        rig.Host.Key(key, true);
        // The walk gets going before it is measured; the 30 frames after that are half a second
        // and so cover half the agent's speed.
        rig.Host.Run(5);
        var from = rig.Position;
        rig.Host.Run(30);
        var walked = rig.Position - from;
        rig.Host.Key(key, false);
        rig.Host.Run(2);
        var stopped = rig.Position;
        rig.Host.Run(10);

        // Holding a key over many frames counts as one touch and raises the start event once.
        Assert.Equal(1, started);
        Assert.True(Vector3.Dot(Vector3.Normalize(walked), new Vector3(x, 0f, z)) > 0.999f, $"walked {walked}");
        Assert.Equal(PlayerRig.AgentSpeed * 0.5f, walked.Length(), 1);
        Assert.Equal(stopped, rig.Position);
        Assert.Equal(0f, rig.Inputer.Share);
        Assert.False(rig.Inputer.FromKeyboard);
    }

    [Fact]
    public void Two_keys_walk_diagonally_at_the_same_full_speed()
    {
        var rig = new PlayerRig();
        rig.Host.Key(Key.W, true);
        rig.Host.Key(Key.D, true);
        rig.Host.Run(5);
        var from = rig.Position;
        rig.Host.Run(60);
        var walked = rig.Position - from;

        // The two keys are combined into a direction of length 1, about (0.707, 0.707), so walking
        // diagonally is not faster by the root of two.
        Assert.Equal(Vector2.Normalize(Vector2.One), rig.Inputer.Direction);
        Assert.Equal(PlayerRig.AgentSpeed, walked.Length(), 2);
        Assert.Equal(walked.X, walked.Z, 4);
    }

    /// <summary>
    /// A change of source closes one touch before opening the next, so starts and finishes
    /// alternate. FromKeyboard is read inside the start event and must already be right there.
    /// </summary>
    [Fact]
    public void A_press_takes_over_from_the_keys_and_its_release_stops_the_walk()
    {
        var rig = new PlayerRig();
        var events = new List<string>();
        rig.Inputer.TouchStarted += () => events.Add($"start keyboard={rig.Inputer.FromKeyboard}");
        rig.Inputer.TouchFinished += () => events.Add("finish");
        rig.Host.Key(Key.W, true);
        rig.Host.Run(10);
        rig.Drag(new Vector2(100f, 0f), 30);
        var beforeRelease = rig.Position;
        rig.Release();
        var atRelease = rig.Position;
        rig.Host.Run(20);
        // Releasing the key ends the touch that it had resumed, which gives the last finish in the
        // list.
        rig.Host.Key(Key.W, false);
        rig.Host.Run(2);

        // The drag walked along +X although W was still held; after release the held key steers again.
        Assert.Equal(new[] { "start keyboard=True", "finish", "start keyboard=False", "finish", "start keyboard=True", "finish" }, events);
        Assert.True(beforeRelease.X > 1.5f);
        Assert.True(rig.Position.Z > atRelease.Z);
    }

    [Fact]
    public void The_character_never_leaves_walkable_ground_however_long_it_is_steered_at_the_edge()
    {
        var rig = new PlayerRig(start: new Vector3(0f, 0f, 7f));
        // Four seconds of steering mostly towards +Z push against the edge, while the slight lean
        // to +X must still carry the character sideways along it.
        rig.Drag(new Vector2(20f, 100f), 240);

        var p = rig.Position;
        Assert.True(rig.Mesh.IsWalkable(p), $"left the floor at {p}");
        Assert.InRange(p.Z, 9f, 10f);
        Assert.InRange(p.X, 0.5f, 10f);
    }

    [Fact]
    public void Stick_mapping_is_the_camera_heading_at_creation_and_ignores_later_camera_turns()
    {
        var rig = new PlayerRig(cameraYaw: 90f);
        // The heading is now 0, so a mapping that read the camera live would send this drag along
        // +Z; the heading of 90 degrees at creation sends it along +X.
        rig.Camera.Transform.Rotation = VectorMath.Euler(50f, 0f, 0f);
        rig.Drag(new Vector2(0f, 100f), 31);

        Assert.True(rig.Position.X > 1.5f && MathF.Abs(rig.Position.Z) < 0.01f, $"walked to {rig.Position}");
    }
}
