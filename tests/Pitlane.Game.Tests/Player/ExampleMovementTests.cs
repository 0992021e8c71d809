/*
 * Tests the example camera follower, the body movement and the two input sources on a headless
 * host, one class for each concern. Every class builds its objects through the host, sets a
 * target, a stick value, a pointer or keys, steps frames and compares the resulting positions,
 * velocities or directions. The default step is 1/60 s, so frame counts stand for time: 60 frames
 * are one second. The body test replaces the input component with one whose value is set directly,
 * which keeps its results independent of the joystick and keyboard tests.
 */
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Examples;

namespace Pitlane.Game.Tests.Player;

public class CameraFollowerTests
{
    private readonly HeadlessHost _host = new();
    private Transform _target = null!;
    private CameraFollower _follower = null!;

    /// <summary>
    /// The target stands at the origin, so the camera's starting position is also the offset the
    /// follower has to keep.
    /// </summary>
    private void Build(Vector3 offset)
    {
        _host.Build(_ =>
        {
            _target = new GameObject("target").Transform;
            var camera = new GameObject("camera");
            camera.Transform.Position = offset;
            camera.Transform.Rotation = VectorMath.Euler(45f, 30f, 0f);
            _follower = camera.AddComponent<CameraFollower>(f => f.Target = _target);
        });
    }

    /// <summary>
    /// The share is the frame time over 0.3 s, capped at 1: 0.1 s closes a third of the gap, and
    /// 0.33 s closes all of it without overshooting.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 18f)]   // about 5.6 % of the gap per frame at 60 fps
    [InlineData(0.1f, 1f / 3f)]
    [InlineData(0.3f, 1f)]             // frames of 0.3 s or more snap
    [InlineData(0.33f, 1f)]
    public void Each_frame_closes_the_frame_time_over_the_smoothing_share_of_the_gap_and_keeps_the_rotation(float dt, float share)
    {
        var offset = new Vector3(0f, 10f, -6f);
        Build(offset);
        var rotation = _follower.Transform.Rotation;
        // This step runs with the target still at the origin, so the jump to X = 9 is the whole
        // gap when the next step is measured.
        _host.Step(dt);
        _target.Position = new Vector3(9f, 0f, 0f);
        _host.Step(dt);

        Assert.Equal(offset, _follower.PositionOffset);
        Assert.Equal(9f * share, _follower.Transform.Position.X, 4);
        Assert.Equal(offset.Y, _follower.Transform.Position.Y, 4);
        Assert.Equal(rotation, _follower.Transform.Rotation);
    }

    /// <summary>
    /// A wait lasts 120 frames and a new switch does not cancel the earlier one. The switch to b
    /// comes at frame 60; at frame 115 b is still followed, and by frame 125 the wait for a has
    /// ended and restored the default.
    /// </summary>
    [Fact]
    public void A_second_switch_within_two_seconds_returns_to_the_default_when_the_first_wait_ends()
    {
        Build(new Vector3(0f, 5f, -5f));
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(20f, 0f, 0f);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(-20f, 0f, 0f);

        _follower.SwitchTarget(a);
        _host.Run(60);
        _follower.SwitchTarget(b);
        _host.Run(55);
        Assert.Same(b, _follower.Target);
        _host.Run(10);
        Assert.Same(_target, _follower.Target);   // a's wait ended about 1 s after the switch to b
        // Runs to frame 245, beyond frame 180 where the wait for b ends.
        _host.Run(120);
        Assert.Same(_target, _follower.Target);   // b's own wait restored the default again, nothing else
        // The camera closes a share of the gap per frame and so only approaches its place, hence
        // the tolerance.
        Assert.Equal(new Vector3(0f, 5f, -5f), _follower.Transform.Position, new Tolerance(0.05f));
    }

    /// <summary>
    /// Equality within a distance cannot be matched by a hash of the coordinates, so the constant
    /// hash keeps equal vectors from getting different codes.
    /// </summary>
    private sealed class Tolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector3 v) => 0;
    }
}

public class BodyMovementTests
{
    /// <summary>
    /// Stands in for a real stick: the test writes Value and the movement reads it through
    /// Direction.
    /// </summary>
    private sealed class FixedInput : PlayerInput
    {
        public Vector2 Value;
        public override Vector2 Direction => Value;
    }

    private readonly HeadlessHost _host = new();
    private FixedInput _input = null!;
    private Rigidbody _body = null!;
    private BodyMovement _movement = null!;

    public BodyMovementTests()
    {
        _host.Build(_ =>
        {
            var go = new GameObject("body");
            // Starts three metres up with nothing beneath it, so the fall can be observed.
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            go.AddComponent<CapsuleCollider>();
            _body = go.AddComponent<Rigidbody>();
            _input = go.AddComponent<FixedInput>();
            _movement = go.AddComponent<BodyMovement>(m =>
            {
                m.Input = _input;
                m.Speed = 300f;
            });
        });
    }

    [Fact]
    public void Input_turns_the_facing_45_degrees_past_the_stick_and_walks_along_the_facing_scaled_by_the_frame_time()
    {
        _input.Value = new Vector2(0f, 1f);
        _host.Step();   // walks along the old facing, then turns
        // The velocity is set before the turn, so the first step still goes along the initial +Z
        // facing, at 300 × 1/60 = 5.
        Assert.Equal(300f / 60f, _body.Velocity.Z, 3);
        _host.Step();

        var facing = _movement.Transform.Forward;
        // Stick up alone would mean +Z; 45 degrees further is halfway between +Z and +X.
        var expected = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.True(Vector3.Dot(facing, expected) > 0.9999f, $"facing {facing}");
        // Gravity adds a vertical part, which is left out so that the walking speed can be
        // compared alone.
        var flat = new Vector3(_body.Velocity.X, 0f, _body.Velocity.Z);
        Assert.Equal(300f / 60f, flat.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(flat), expected) > 0.9999f, $"velocity {flat}");
    }

    [Fact]
    public void Released_input_stops_the_body_horizontally_and_keeps_its_last_facing()
    {
        _input.Value = new Vector2(-1f, 0f);
        // A few frames of walking give the body a facing other than its first one, so keeping it
        // can be told from resetting it.
        _host.Run(5);
        var facing = _movement.Transform.Rotation;
        _input.Value = Vector2.Zero;
        _host.Step();

        Assert.Equal(0f, _body.Velocity.X, 5);
        Assert.Equal(0f, _body.Velocity.Z, 5);
        Assert.Equal(facing, _movement.Transform.Rotation);
    }

    [Fact]
    public void Walking_leaves_the_fall_to_gravity()
    {
        // Walking writes the velocity every frame; the vertical part has to survive those writes.
        _input.Value = new Vector2(1f, 0f);
        _host.Run(30);

        // Half a second of free fall from 3 m lands well below 2 m; a fall damped by the frame time would hardly start.
        Assert.True(_body.Transform.Position.Y < 2f, $"height {_body.Transform.Position.Y}");
    }
}

public class ExampleInputTests
{
    private readonly HeadlessHost _host = new();

    // Drag in pixels from the press point, the expected stick reading (radius 80, dead zone 0.1).
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(6f, 0f, 0f, 0f)]        // inside the dead zone (8 px)
    [InlineData(40f, 0f, 0.5f, 0f)]     // half the radius: half deflection
    [InlineData(0f, -60f, 0f, -0.75f)]
    [InlineData(160f, 0f, 1f, 0f)]      // beyond the radius: clamped to full
    [InlineData(300f, 400f, 0.6f, 0.8f)]
    public void The_joystick_reads_the_drag_in_proportion_to_its_radius_past_the_dead_zone(float dx, float dy, float x, float y)
    {
        VirtualJoystick stick = null!;
        JoystickInput input = null!;
        _host.Build(_ =>
        {
            var go = new GameObject("stick");
            stick = go.AddComponent<VirtualJoystick>(j =>
            {
                j.Radius = 80f;
                j.DeadZone = 0.1f;
            });
            input = go.AddComponent<JoystickInput>(i => i.Joystick = stick);
        });
        // The reading is the drag over the radius, without rescaling past the dead zone: 40 / 80 =
        // 0.5. A drag of (300, 400) is 500 px long, so it is cut to length 1 and gives (0.6, 0.8).
        var press = new Vector2(200f, 300f);
        _host.PointerDown(press);
        // The press gets a frame of its own before the move, so the stick's centre is the press
        // point and not the dragged one.
        _host.Step();
        _host.PointerMove(press + new Vector2(dx, dy));
        _host.Step();

        Assert.Equal(x, input.Direction.X, 4);
        Assert.Equal(y, input.Direction.Y, 4);
        Assert.Equal(press, stick.Center);

        _host.PointerUp();
        _host.Step();
        Assert.Equal(Vector2.Zero, input.Direction);
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Keyboard_input_follows_the_movement_axes()
    {
        KeyboardInput input = null!;
        _host.Build(_ => input = new GameObject("keys").AddComponent<KeyboardInput>());
        Assert.Equal(Vector2.Zero, input.Direction);

        _host.Key(Key.D, true);
        _host.Key(Key.S, true);
        // Half a second lets the axes reach their end values. The two axes are read separately, so
        // the diagonal is (1, -1) and is not shortened to length 1.
        _host.Run(30);
        Assert.Equal(new Vector2(1f, -1f), input.Direction);

        _host.Key(Key.D, false);
        _host.Key(Key.S, false);
        _host.Run(30);
        Assert.Equal(Vector2.Zero, input.Direction);
    }
}
