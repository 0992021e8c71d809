/*
 * Runs a truck rig frame by frame and checks its cycle of loading, driving, unloading and
 * returning through the frame-stamped events the rig logs. Timings are checked as differences
 * between event frames at 60 frames a second, with one frame of slack either way. Tests that need
 * the cargo emptied place a carrier behind the unload point; without one the truck stays there
 * full. The last test covers a truck that is built inactive and switched on by a shop purchase.
 */
using System.Numerics;
using Pitlane.Engine;
using Assets.Source.Delivery;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Delivery;

public class DeliveryTruckTests
{
    // Parts flow in at CreatingItemCount a frame while the truck stands at its load point; it sets off
    // at the first landing that finds the cargo full.
    [Theory]
    [InlineData(1, 5, 5)]
    [InlineData(2, 5, 3)]
    [InlineData(5, 5, 1)]
    [InlineData(7, 5, 1)]
    public void At_the_load_point_the_cargo_fills_frame_by_frame_and_the_truck_leaves_once_a_part_lands_in_a_full_cargo(
        int creatingItemCount, int capacity, int loadingFrames)
    {
        var rig = new TruckRig(creatingItemCount, capacity);
        rig.RunUntil(() => rig.FramesOf("loaded").Length > 0, 120);

        var stored = rig.FramesOf("stored");
        Assert.Equal(capacity, stored.Length);
        // The expected count is capacity divided by parts per frame, rounded up: 5 parts at 2 a
        // frame arrive as 2, 2 and 1, so 3 frames. At 7 a frame the capacity cuts the batch to 5.
        Assert.Equal(loadingFrames, stored.Distinct().Count());
        // The storing frames must follow each other without a gap.
        Assert.Equal(Enumerable.Range(stored[0], loadingFrames), stored.Distinct());
        Assert.Equal(capacity, rig.Cargo.Count);
        Assert.True(rig.Creator.IStackIsFull);
        Assert.Equal(capacity, rig.Creator.CreatedItemsCount);
        // Storing and landing are separate events, so departure is tied to the first landing at or
        // after the frame in which the last part was stored.
        var firstLandingWhenFull = rig.First("landed", stored[^1]);
        // Parts that land together each find the cargo full and each report it.
        Assert.All(rig.FramesOf("loaded"), f => Assert.Equal(firstLandingWhenFull, f));
        Assert.False(rig.Truck.IsEmpty);

        rig.Run(1);
        Assert.True(rig.Root.Transform.Position.Z > TruckRig.LoadPoint.Z);
        // The load point is reported for the last time in the frame of departure; a later report
        // would mean the truck still counted as standing there.
        Assert.Equal(firstLandingWhenFull, rig.FramesOf("at load")[^1]);
    }

    [Fact]
    public void A_full_cycle_drives_opens_unloads_closes_and_comes_back_for_the_next_load()
    {
        var rig = new TruckRig(creatingItemCount: 3, capacity: 3, speed: 10f, doorTime: 0.5f);
        var carrier = rig.Zones.Carrier(10);
        // The carrier stands in place before the truck arrives, so parts can move as soon as the
        // trigger comes on.
        ZoneScene.Move(carrier, TruckRig.BehindUnloadPoint);
        var carried = ZoneScene.StacksOf(carrier)[0];

        Assert.True(rig.RunUntil(() => rig.FramesOf("at unload").Length > 0, 60 * 5));
        var arrived = rig.First("at unload");
        // 20 m at 10 m/s from the first landing.
        Assert.InRange(arrived - rig.First("loaded"), 119, 121);
        Assert.True(rig.Root.Transform.Position.Length() < 0.1f);

        rig.Run(1);
        Assert.InRange(TruckRig.Yaw(rig.LeftDoor), 1f, 30f); // opening from the first frame at the point
        // The right door turns the other way, and a negative yaw reads as 360 minus the angle: -3
        // degrees shows as 357.
        Assert.InRange(TruckRig.Yaw(rig.RightDoor), 330f, 359f);
        // This makes 28 frames since arrival, just short of the 30 that a door time of 0.5 s
        // takes, so the trigger must still be off and no part taken.
        rig.Run(27);
        Assert.Empty(rig.FramesOf("trigger on"));
        Assert.Equal(0, carried.Count);

        Assert.True(rig.RunUntil(() => rig.FramesOf("move to load").Length > 0, 60 * 3));
        var opened = rig.First("trigger on");
        Assert.InRange(opened - arrived, 29, 31);
        Assert.True(rig.First("taken") > opened);
        Assert.Equal(3, carried.Count);
        Assert.Equal(0, rig.Creator.CreatedItemsCount);
        Assert.False(rig.Creator.IStackIsFull);
        // The last part out sends the truck back in that same frame.
        var lastTaken = rig.FramesOf("taken")[^1];
        Assert.Equal([lastTaken], rig.FramesOf("unloaded"));
        Assert.Equal([lastTaken], rig.FramesOf("move to load"));
        Assert.True(rig.Truck.IsEmpty);

        // The log still holds the first load's entries, so only a "loaded" later than the
        // departure proves a second load.
        Assert.True(rig.RunUntil(() => rig.FramesOf("loaded").Any(f => f > rig.First("move to load")), 60 * 4));
        var closed = rig.First("trigger off");
        // The closing time counts from the last part taken, so the doors close while the truck is
        // already driving.
        Assert.InRange(closed - lastTaken, 29, 31);
        Assert.Equal(0f, TruckRig.Yaw(rig.LeftDoor));
        Assert.Equal(0f, TruckRig.Yaw(rig.RightDoor));
        // Starting the search at lastTaken skips the reports from the first loading; the 20 m back
        // take 120 frames again.
        Assert.InRange(rig.First("at load", lastTaken) - lastTaken, 119, 121);
        Assert.Equal(3, rig.Cargo.Count);
    }

    [Fact]
    public void The_doors_start_opening_once_per_arrival_although_the_arrival_is_reported_every_frame()
    {
        // No carrier is placed, so the cargo stays full and the truck keeps reporting its arrival.
        var rig = new TruckRig(creatingItemCount: 2, capacity: 2, doorTime: 0.5f);
        Assert.True(rig.RunUntil(() => rig.FramesOf("trigger on").Length > 0, 60 * 5));
        var arrivals = rig.FramesOf("at unload");
        Assert.Equal(Enumerable.Range(arrivals[0], arrivals.Length), arrivals);

        // Twice the door time again: an opening restarted by each report would not leave the doors
        // resting at 90 and 270, which is -90.
        rig.Run(60);
        Assert.True(rig.UnloadTrigger.ActiveSelf);
        Assert.Equal(90f, TruckRig.Yaw(rig.LeftDoor));
        Assert.Equal(270f, TruckRig.Yaw(rig.RightDoor));
        Assert.Equal(2, rig.Cargo.Count);
        Assert.Single(rig.FramesOf("trigger on"));
    }

    // Bought while the activator listens, or bought (replayed from the save) before it was switched on.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_truck_placed_inactive_comes_into_play_when_its_shop_is_bought(bool boughtBeforeListening)
    {
        var rig = new TruckRig(active: false);
        var shopRoot = new GameObject("parts shop");
        shopRoot.SetActive(false);
        var shop = new GameObject("shop zone").AddComponent<UnlockableShopZone>(u => u._shopAndFactoryRoot = shopRoot);
        var activatorObject = new GameObject("truck activator");
        // Switched off before the component is added, so listening starts only at the later
        // SetActive, after the references are set and any early purchase is made.
        activatorObject.SetActive(false);
        activatorObject.AddComponent<DeliveryTrackActivator>(a =>
        {
            a._unlockableShopZone = shop;
            a._deliveryTruck = rig.Truck;
        });
        if (boughtBeforeListening) shop.Unlock(shop.GameObject, true, "shop");
        activatorObject.SetActive(true);
        rig.Run(30);
        // Bought early, the truck is already running and has stored its default 5 parts at one a
        // frame; otherwise it is still inactive with nothing stored.
        Assert.Equal(boughtBeforeListening, rig.Root.ActiveSelf);
        Assert.Equal(boughtBeforeListening ? 5 : 0, rig.FramesOf("stored").Length);

        if (!boughtBeforeListening) shop.Unlock(shop.GameObject, false, "shop");
        rig.Run(30);
        Assert.True(rig.Root.ActiveSelf);
        Assert.Equal(5, rig.Cargo.Count);
    }
}
