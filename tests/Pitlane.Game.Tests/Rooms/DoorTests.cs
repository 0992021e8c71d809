/*
 * Checks how a door reacts to the player crossing its two triggers, and how buying a room puts its
 * doors to work. BuildDoor sets up the scene, StandAt places the player and lets time pass, and
 * AssertYaw compares the door's rotation. The side entered first picks the opening angle, which
 * holds until the player has left both triggers. The room tests start with a disabled door that a
 * purchase, or a stored purchase, enables.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Tests.BuyZones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Rooms;

/// <summary>
/// A door at the origin facing +Z (closed yaw 30°), with its outer trigger at z = −1 and its inner one
/// at z = +1; the two touch at z = 0, where the player stands in both.
/// </summary>
public class DoorTests
{
    /// <summary>
    /// Differs from zero and from both opening angles, so a closed door cannot be mistaken for an
    /// open or unrotated one.
    /// </summary>
    private const float ClosedYaw = 30f;
    private readonly BuyZoneScene _scene = new();
    private Door _door = null!;
    private Trigger _in = null!, _out = null!;

    private void BuildDoor(bool enabled = true, Action? more = null)
    {
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            _in = PlayerTrigger("inner", 1f);
            _out = PlayerTrigger("outer", -1f);
            var hinge = new GameObject("door");
            hinge.Transform.Rotation = VectorMath.Euler(0, ClosedYaw, 0);
            _door = hinge.AddComponent<Door>(d =>
            {
                d._triggerIn = _in;
                d._triggerOut = _out;
                d.Enabled = enabled;
            });
            // Runs once the door exists, so a room zone added here can take it in its list.
            more?.Invoke();
        });
    }

    private static Trigger PlayerTrigger(string name, float z)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0, 0, z);
        // With a depth of 1.5 the inner trigger spans z 0.25 to 1.75 and the outer one -1.75 to
        // -0.25, so a player at ±1.2 is in one and a player at 0 reaches both by its own width.
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 1.5f));
        return go.AddComponent<Trigger>();
    }

    private void StandAt(float z)
    {
        _scene.Player.Transform.Position = new Vector3(0, 0, z);
        // The door swings over time, so the wait lets it settle before its angle is read.
        _scene.Run(0.3f);
    }

    private float Yaw() => _door.Transform.LocalRotation.EulerAngles().Y;

    private void AssertYaw(float expected)
    {
        // Measures the angle between two rotations instead of comparing yaw numbers, because -90
        // and 270 are the same orientation. Half a degree of difference is allowed.
        var angle = VectorMath.Angle(_door.Transform.LocalRotation, VectorMath.Euler(0, expected, 0));
        Assert.True(angle < 0.5f, $"door yaw {Yaw()}, expected {expected}");
    }

    [Fact]
    public void Coming_through_the_outer_side_swings_to_minus_90_and_closes_only_after_the_inner_side_is_left()
    {
        BuildDoor();
        StandAt(-1.2f);
        AssertYaw(-90f);
        StandAt(0f);
        AssertYaw(-90f);
        StandAt(1.2f); // out of the outer trigger, still in the inner one
        AssertYaw(-90f);
        Assert.True(_door.IsOpen);
        StandAt(20f);
        AssertYaw(ClosedYaw);
        Assert.False(_door.IsOpen);
    }

    [Fact]
    public void Coming_from_inside_swings_to_minus_270_and_re_entering_keeps_the_angle()
    {
        BuildDoor();
        StandAt(1.2f);
        // As an orientation -270 equals 90, the opposite side from -90.
        AssertYaw(-270f);
        // This enters the outer trigger while the door is open; choosing the angle anew here would
        // swing it to -90.
        StandAt(0f);
        StandAt(-1.2f);
        StandAt(0f); // back into the inner trigger while the door is open
        AssertYaw(-270f);
        StandAt(-20f);
        AssertYaw(ClosedYaw);
    }

    [Fact]
    public void A_disabled_door_ignores_the_player()
    {
        BuildDoor(enabled: false);
        StandAt(-1.2f);
        AssertYaw(ClosedYaw);
    }

    [Fact]
    public void Buying_the_room_enables_its_doors_which_then_open_for_the_player()
    {
        _scene.SetStoredCash(500);
        RoomBuyZone room = null!;
        BuildDoor(enabled: false, more: () =>
            room = _scene.AddZone<RoomBuyZone>("workshop zone", "room-1", 60, 3, configure: z => z._doors = [_door]));
        _scene.Settle();
        StandAt(-1.2f);
        AssertYaw(ClosedYaw);
        // Leaves the trigger again, so that the approach after the purchase is a fresh entry.
        StandAt(-20f);

        _scene.WalkOnto(room);
        _scene.Run(2f); // 60 at one per frame after the delay
        Assert.Equal(["workshop zone"], _scene.Unlocks);
        Assert.True(_door.Enabled);

        StandAt(-1.2f);
        AssertYaw(-90f);
    }

    [Fact]
    public void A_bought_room_opens_its_doors_again_after_a_restart()
    {
        // Zeros stored under the zone's key mean nothing is left to pay, so loading alone must
        // enable the door, with no walk onto the zone.
        _scene.SetStoredZone("room-1", 0, 0f);
        BuildDoor(enabled: false, more: () =>
            _scene.AddZone<RoomBuyZone>("workshop zone", "room-1", 60, 3, configure: z => z._doors = [_door]));
        StandAt(1.2f);
        AssertYaw(-270f);
    }
}
