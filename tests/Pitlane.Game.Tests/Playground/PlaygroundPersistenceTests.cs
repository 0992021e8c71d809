/*
 * Checks that cash, unlocks and part payments outlive a restart. Each test plays a session through
 * a PlaygroundDriver on a SQLite store, disposes the store, and opens another on the same file for
 * a new driver, so the file is the only link between sessions. Within a session the order of stops
 * matters: cash and parts gained at one are spent at a later one, and buying one zone brings up
 * the next.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Game.Tests.Playground;

public sealed class PlaygroundPersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each gets an empty store of its own.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-playground-").FullName;

    public void Dispose()
    {
        // A file that is still in use raises IOException; swallowing it leaves a stray directory
        // instead of failing a test over its cleanup.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The path is the same on each call, so a later store reads what an earlier one wrote. The
    /// caller disposes it before opening the next.
    /// </summary>
    private SqlitePreferences OpenStore() => new(Path.Combine(_directory, SqlitePreferences.FileName));

    // A bought zone vanishes: its floor patch, title and price go; what it unlocked stays.
    private static void AssertGone(PlaygroundDriver driver, string zone)
    {
        Assert.Null(driver.Host.Runtime.FindObject(zone + " Mark"));
        // The zone object itself must still be found, as what it unlocked hangs under it; only the
        // label and price view are gone.
        Assert.Null(driver.Host.Runtime.FindObject(zone)!.GetComponentInChildren<WorldLabel>());
        Assert.Null(driver.Host.Runtime.FindObject(zone)!.GetComponentInChildren<BuyZoneView>());
    }

    [Fact]
    public void Cash_from_the_button_buys_the_cabinet_zone_and_both_stay_after_a_restart_on_the_same_store()
    {
        using (var store = OpenStore())
        {
            var first = new PlaygroundDriver(store);
            first.Tap("Add Cash");
            Assert.Equal(L.AddCashValue, first.Scene.Cash.Value);
            Assert.Equal(0, first.Scene.Inputer.Share);   // the tap went to the button, not to the stick

            Assert.True(first.WalkTo(L.CabinetZone), $"stuck at {first.PlayerPosition}");
            // The zone waits BuyDelay before it starts taking cash; the extra 1.5 s covers the
            // payment and the unlock.
            first.Wait(L.BuyDelay + 1.5f);

            Assert.Equal(L.AddCashValue - L.CabinetPrice, first.Scene.Cash.Value);
            Assert.NotNull(first.Scene.CabinetZone.GetComponentInChildren<UnlockableReference>());
            Assert.NotNull(first.Host.Runtime.FindObject("Tool Cabinet"));
            Assert.True(first.Scene.RoomZone.GameObject.ActiveSelf);   // the chain moved on
            AssertGone(first, "Cabinet Zone");
        }

        using (var store = OpenStore())
        {
            var second = new PlaygroundDriver(store);
            // A few frames let the saved state be applied before it is read.
            second.Wait(0.2f);

            Assert.Equal(L.AddCashValue - L.CabinetPrice, second.Scene.Cash.Value);
            Assert.NotNull(second.Host.Runtime.FindObject("Tool Cabinet"));
            Assert.True(second.Scene.RoomZone.GameObject.ActiveSelf);
            AssertGone(second, "Cabinet Zone");
            // The player never stood on the room zone, so its label must show the full price.
            Assert.Equal(L.RoomPrice.ToString(), second.Host.Runtime.FindObject("Room Zone")!
                .GetComponentInChildren<BuyZoneView>()!.GetComponentInChildren<Pitlane.Engine.UI.Text>()!.Value);
        }
    }

    [Fact]
    public void Sold_parts_and_a_half_paid_room_survive_a_restart_and_the_bought_room_opens_its_door()
    {
        using (var store = OpenStore())
        {
            var first = new PlaygroundDriver(store);
            first.Tap("Add Cash");
            Assert.True(first.WalkTo(L.CabinetZone));
            first.Wait(L.BuyDelay + 1.5f);

            // Earn: raw scrap → press → parts → counter, which sells each part.
            Assert.True(first.WalkTo(L.ProducerZone));
            first.Wait(2f);
            Assert.True(first.WalkTo(L.ProcessorInputZone));
            first.Wait(2.5f);
            Assert.True(first.WalkTo(L.ProcessorOutputZone));
            first.Wait(2.5f);
            Assert.True(first.WalkTo(L.ConsumerZone));
            // Parts are sold one after another, so the wait grows by SaleDelay for each part
            // carried; the 2 s cover handing them over.
            first.Wait(2f + L.PlayerCapacity * L.SaleDelay);
            Assert.Equal(L.PlayerCapacity, first.Scene.Sale.Sold);
            var earned = L.AddCashValue - L.CabinetPrice + L.PlayerCapacity * L.PartPrice;
            Assert.Equal(earned, first.Scene.Cash.Value);

            // The shut door keeps the player out of the room.
            Assert.False(first.WalkTo(L.FreeZone, maxFrames: 300));
            // The failed walk could also mean that 300 frames were too few; the position short of
            // the wall ties it to the door.
            Assert.True(first.PlayerPosition.Z < L.WallZ);

            // Pay part of the room, then step off.
            Assert.True(first.WalkTo(L.RoomZone));
            first.Wait(L.BuyDelay + 1.5f);
            // All the cash is gone and the door is still shut, which holds only while the cash
            // earned is less than RoomPrice.
            Assert.Equal(0, first.Scene.Cash.Value);
            Assert.False(first.Scene.Door.Enabled);
            Assert.True(first.WalkTo(L.RoomZone - new System.Numerics.Vector3(0f, 0f, 2.5f)));
        }

        using (var store = OpenStore())
        {
            var second = new PlaygroundDriver(store);
            second.Wait(0.2f);
            // This is the same sum as earned in the first session, because all of that cash went
            // into the room.
            var paid = L.AddCashValue - L.CabinetPrice + L.PlayerCapacity * L.PartPrice;
            Assert.Equal((L.RoomPrice - paid).ToString(), second.Host.Runtime.FindObject("Room Zone")!
                .GetComponentInChildren<Pitlane.Engine.UI.Text>()!.Value);

            // Finish paying with the button's cash; the door then opens for the player and lets it into the room.
            second.Tap("Add Cash");
            // One tap has to cover the rest, so RoomPrice minus the amount paid must not exceed
            // AddCashValue.
            Assert.True(second.WalkTo(L.RoomZone));
            second.Wait(L.BuyDelay + 1.5f);
            Assert.True(second.Scene.Door.Enabled);
            // The target lies 2 units short of the free zone, so the player is in the room but not
            // yet on the zone when its button is checked.
            Assert.True(second.WalkTo(L.FreeZone - new System.Numerics.Vector3(0f, 0f, 2f), maxFrames: 600), $"stuck at {second.PlayerPosition}");
            Assert.True(second.PlayerPosition.Z > L.WallZ + 1f);
            Assert.True(second.Host.Runtime.FindObject("Room Interior")!.ActiveSelf);

            // The free zone's button shows only while the player stands on it; a tap unlocks the trophy.
            Assert.True(second.Scene.FreeZone.GameObject.ActiveSelf);
            Assert.False(second.Scene.UnlockButton.CanClick);
            Assert.True(second.WalkTo(L.FreeZone));
            // The button becomes clickable only after the zone's delay and its own fade, so the
            // wait adds up both and a small margin.
            second.Wait(L.BuyDelay + L.UnlockButtonFade + 0.2f);
            Assert.True(second.Scene.UnlockButton.CanClick);
            var cashBefore = second.Scene.Cash.Value;
            var touches = 0;
            // Subscribed only now, so the touches used for walking are not counted.
            second.Scene.Inputer.TouchStarted += () => touches++;
            second.Tap("Free Unlock");
            second.Wait(0.2f);
            Assert.NotNull(second.Host.Runtime.FindObject("Trophy"));
            Assert.False(second.Scene.UnlockButton.CanClick);   // the unlock reported the player as leaving
            Assert.Equal(cashBefore, second.Scene.Cash.Value);
            Assert.Equal(0, touches);   // the tap went to the button, not to the stick
        }

        // Nothing is played in this session, so the open door and the trophy can come only from
        // what the second one saved.
        using (var store = OpenStore())
        {
            var third = new PlaygroundDriver(store);
            third.Wait(0.2f);
            Assert.NotNull(third.Host.Runtime.FindObject("Tool Cabinet"));
            Assert.NotNull(third.Host.Runtime.FindObject("Trophy"));
            Assert.True(third.Scene.Door.Enabled);
            Assert.True(third.Host.Runtime.FindObject("Room Interior")!.ActiveSelf);
        }
    }
}
