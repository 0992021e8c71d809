/*
 * Drives the shipped garage without a window, through GarageDriver or a bare HeadlessHost, and
 * checks what a player would meet: building, buying, walking, serving cars and collecting cash.
 * Most tests follow one path: purchases are written into a store, a driver is built on that store,
 * and walking or waiting then advances the simulation until a condition holds. The store must be
 * filled before the driver is built, because the scene replays purchases as it loads. Zones are
 * bought in chain order, so with n paid, zones 0 to n-1 stand and zone n is on sale.
 */
using System.Numerics;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// xUnit makes a new instance for each test case, so each case has a directory of its own and
/// Dispose clears it away afterwards. Only the restart test puts a database there; the others keep
/// their stores in memory.
/// </summary>
public sealed class GarageSceneTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-garage-").FullName;

    public void Dispose()
    {
        // A file that is still held must not turn a passed test into a failed one, so an
        // IOException here is dropped and the directory stays behind.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each call opens the same database file anew. The caller disposes one store before opening
    /// the next, so the second can know only what the first left on disk.
    /// </summary>
    private SqlitePreferences OpenStore() => new(Path.Combine(_directory, SqlitePreferences.FileName));

    [Fact]
    public void The_shipped_garage_builds_headless_passes_its_checks_and_has_a_bay_of_each_kind()
    {
        var garage = new GarageDriver();
        Assert.Empty(garage.Host.Runtime.ValidateScene());

        var kinds = garage.Scene.Bays.Select(b => b.Spot.GetType()).Distinct().ToArray();
        Assert.Contains(typeof(RepairSpot), kinds);
        Assert.Contains(typeof(TuningSpot), kinds);
        Assert.Contains(typeof(PaintSpot), kinds);
        Assert.Contains(typeof(WashSpot), kinds);
        // Holds only if each zone of each chain in the level became a zone in the scene, none
        // dropped and none doubled.
        Assert.Equal(garage.Level.Chains.Sum(c => c.Zones.Count), garage.Scene.Zones.Count);
        // A fresh garage: only the first zone is for sale and nothing it sells stands yet.
        Assert.Single(garage.Scene.Zones, z => z.Presenter.GameObject.ActiveInHierarchy);
        Assert.True(garage.Scene.Zones[0].Presenter.GameObject.ActiveInHierarchy);
        Assert.All(garage.Scene.Zones, z => Assert.False(z.Target.ActiveSelf));
        // The cash button is a testing aid and stays off the screen unless the debug setting is on.
        Assert.Null(garage.Host.Runtime.FindObject("Add Cash"));
        var host = new HeadlessHost();
        // The driver above has a runtime of its own, so this host's is made current before
        // anything is built for it.
        host.Runtime.MakeCurrent();
        var level = LevelLoader.LoadShippedGarage().Level!;
        // Must be set before BuildScene, since the button is looked for straight after the build,
        // with no frame in between.
        level.Tuning.DebugCashButton = true;
        Pitlane.Game.Scenes.Garage.GarageScene.BuildScene(host.Runtime, level);
        Assert.NotNull(host.Runtime.FindObject("Add Cash"));
    }

    [Fact]
    public void Every_pad_is_covered_by_its_trigger_so_it_works_from_its_edges()
    {
        var garage = new GarageDriver(PaidStore(16));
        // Fully bought, with a car on every bay and the trucks under way, the scene still passes its checks.
        Assert.True(garage.WaitUntil(() => garage.Scene.Bays.All(b => b.Spot.HasOrder), 15f));
        Assert.Empty(garage.Host.Runtime.ValidateScene());
        // A pad is recognised by a child shape whose name ends in " Mark". Null means the trigger
        // is no pad and is left out of the check.
        static ShapeRenderer? MarkOf(BoxCollider c) => c.GameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true)
            .FirstOrDefault(r => r.GameObject.Name.EndsWith(" Mark", StringComparison.Ordinal));
        var pads = garage.Host.Runtime.FindObjectsOfType<BoxCollider>(includeInactive: true)
            .Where(c => c.IsTrigger && MarkOf(c) is not null).ToArray();
        // Guards the loop below: if the marks were renamed, no pad would be found and the test
        // would pass without checking anything.
        Assert.True(pads.Length >= 20, $"only {pads.Length} pads");
        foreach (var collider in pads)
        {
            // Only width and depth are compared, as local sizes: a mark 1.6 wide needs a trigger
            // at least 1.6 wide. Height does not matter here.
            var drawn = MarkOf(collider)!.Transform.LocalScale;
            Assert.True(collider.Size.X >= drawn.X && collider.Size.Z >= drawn.Z, $"{collider.GameObject.Name}: trigger {collider.Size} under pad {drawn}");
        }
    }

    /// <summary>
    /// Gives a memory store in which the first zones of the chain are already bought. PaidStore(5)
    /// pays zones 0 to 4, so zone 5 is the one on sale.
    /// </summary>
    private IPreferences PaidStore(int zones)
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, zones);
        return store;
    }

    [Fact]
    public void Stored_purchases_replay_along_the_chain_and_stand_from_the_first_frame()
    {
        // No frame is run, so the checks below see the garage exactly as loading left it, before
        // any animation or timer could correct it.
        var garage = new GarageDriver(PaidStore(5), step: false);

        var zones = garage.Scene.Zones;
        for (var i = 0; i < 5; i++)
        {
            Assert.True(zones[i].Target.ActiveSelf, $"{zones[i].Entry.Title} is not standing at load");
            // The sign of a paid zone is expected to be switched off, so the search has to include
            // inactive objects or it would find nothing.
            Assert.False(zones[i].Presenter.GetComponentInChildren<BuyZoneView>(includeInactive: true)!.GameObject.ActiveSelf);
        }
        // The next zone is on sale, at full size, with its price: nothing grows or pops in at load.
        Assert.True(zones[5].Presenter.GameObject.ActiveInHierarchy);
        Assert.Equal(Vector3.One, zones[5].Presenter.Transform.LocalScale);
        // Zone 5 is on sale, so hidden signs begin at index 6, while things not yet standing begin
        // at index 5.
        Assert.All(zones.Skip(6), z => Assert.False(z.Presenter.GameObject.ActiveInHierarchy));
        Assert.All(zones.Skip(5), z => Assert.False(z.Target.ActiveSelf));

        // Half a second later the replay must not have run on: zone 4 still stands and zone 6 is
        // still closed.
        garage.Wait(0.5f);
        Assert.True(zones[4].Target.ActiveSelf);
        Assert.False(zones[6].Presenter.GameObject.ActiveInHierarchy);
        var cost = zones[5].Presenter.GetComponentsInChildren<Pitlane.Engine.UI.Text>().Single(t => t.GameObject.Name == "Cost");
        // The price is written in the invariant culture, so the result does not depend on the
        // machine's regional settings.
        Assert.Equal(zones[5].Entry.Price.ToString(System.Globalization.CultureInfo.InvariantCulture), cost.Value);
    }

    // The zone on sale at load stands at full size from the first frame drawn, not only when built on its own.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void The_zone_on_sale_at_load_does_not_grow_in_during_the_first_frames(int paid)
    {
        // Loaded as the program loads it, through the scene list.
        var host = new HeadlessHost(preferences: paid == 0 ? new MemoryPreferences() : PaidStore(paid));
        Scenes.Garage.GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Scenes.Garage.GarageScene.BuildIndex);
        // The zones before this index are paid, so the number of paid zones is also the index of
        // the one on sale.
        var zone = host.Runtime.FindObjectOfType<Scenes.Garage.GarageRoot>()!.Garage.Zones[paid];
        // The scale is read after each of three steps, because a grow-in would show as a size
        // other than one in an early frame and be gone later.
        for (var frame = 1; frame <= 3; frame++)
        {
            host.Step();
            Assert.True(zone.Presenter.GameObject.ActiveInHierarchy);
            Assert.Equal(Vector3.One, zone.Presenter.Transform.LocalScale);
        }
    }

    /// <summary>
    /// With three zones paid only the tyre machine runs; with seven the oil machine has joined it,
    /// and cars may ask for either.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "tyre" })]
    [InlineData(7, new[] { "tyre", "oil" })]
    public void A_bay_is_offered_cars_only_for_the_parts_whose_machine_runs(int paidZones, string[] kinds)
    {
        var garage = new GarageDriver(PaidStore(paidZones));
        garage.Wait(0.2f);
        var lift = garage.Scene.Bays.First(b => b.Entry.Id == "repair-lift-1");
        // Part kinds hold a layer number while order types hold a bit mask, so layer 3 becomes 1
        // << 3 = 8. Both sides are sorted, and the templates are made distinct, as several may
        // order the same part.
        var layers = kinds.Select(k => 1 << garage.Level.PartKinds.First(p => p.Id == k).Layer).Order();
        Assert.Equal(layers, lift.Spawner.CustomerTemplates.Select(t => t.OrderType.Value).Distinct().Order());
        Assert.True(garage.WaitUntil(() => lift.Spot.HasOrder, 10f));
        // The templates only say what may come; this checks the order of a car that really
        // arrived.
        Assert.Contains(lift.Spot.Type.Value, layers);
    }

    [Fact]
    public void Walls_and_machines_block_the_player()
    {
        var garage = new GarageDriver(PaidStore(3));
        // Straight at the left wall, then straight through the tyre press.
        Assert.False(garage.WalkTo(new Vector3(-9f, 0f, -3f), maxFrames: 240));
        // Not arriving could also mean the player never got going the right way, so the position
        // must show that the wall stopped him and he is not beyond it.
        Assert.InRange(garage.PlayerPosition.X, -6.35f, 0f);
        var press = garage.Scene.Processors[0].Processor.Transform;
        // Lines the player up in front of the press first, so that the pushes below go straight at
        // it.
        Assert.True(garage.WalkTo(new Vector3(press.Position.X, 0f, -3.2f)));
        // The player may slide round the machine, never into it.
        var half = press.LocalScale / 2f;
        // Walks in 40 short pushes of at most 6 frames and checks after each, so a player who
        // passed through the press would be caught inside it on the way.
        for (var i = 0; i < 40; i++)
        {
            garage.WalkTo(new Vector3(press.Position.X, 0f, 1.5f), maxFrames: 6);
            var p = garage.PlayerPosition - press.Position;
            // Being within the half size on one axis alone is standing beside the machine; only
            // both together mean the player's centre is inside it.
            Assert.False(MathF.Abs(p.X) < half.X && MathF.Abs(p.Z) < half.Z, $"walked into the press at {garage.PlayerPosition}");
        }
    }

    [Fact]
    public void A_bought_zone_stays_bought_after_a_restart_on_the_same_store()
    {
        var truckPad = GarageDriver.Floor(LevelLoader.LoadShippedGarage().Level!.Chains[0].Zones[0].Pad);
        int cashAfter;
        // The store is disposed at the end of this block, before the second one opens the file.
        // That stands for closing the game, and only cashAfter is carried over.
        using (var store = OpenStore())
        {
            var first = new GarageDriver(store);
            var heap = GarageDriver.Floor(first.Level.Cash.StartingHeap);
            // The starting pieces lie spread out, so the player crosses the heap at three points
            // to reach them all.
            Assert.True(first.WalkTo(heap + new Vector3(0f, 0f, 0.2f)), $"stuck at {first.PlayerPosition}");
            first.Wait(0.5f);
            Assert.True(first.WalkTo(heap + new Vector3(0.7f, 0f, -0.2f)));
            Assert.True(first.WalkTo(heap + new Vector3(-0.7f, 0f, 0f)));
            first.Wait(0.5f);
            // The full heap must be in hand before the purchase, or the sum checked after it would
            // mean nothing.
            Assert.Equal(first.Level.Cash.StartingPieces * first.Level.Cash.PieceValue, first.Scene.Cash.Value);

            Assert.True(first.WalkTo(truckPad), $"stuck at {first.PlayerPosition}");
            // The pad waits BuyDelay before it takes money; the extra 1.5 s leaves time for the
            // payment and the reveal.
            first.Wait(first.Level.Tuning.BuyDelay + 1.5f);
            var zone = first.Scene.Zones[0];
            Assert.True(zone.Target.ActiveSelf);
            Assert.True(first.Scene.Zones[1].Presenter.GameObject.ActiveInHierarchy);
            cashAfter = first.Scene.Cash.Value;
            Assert.Equal(first.Level.Cash.StartingPieces * first.Level.Cash.PieceValue - zone.Entry.Price, cashAfter);
            // The reveal ran exactly once for a purchase made in play. The restarted garage below
            // must have no such component on the same zone.
            Assert.Equal(1, zone.Presenter.GetComponent<Pitlane.Game.Scenes.Garage.UnlockReveal>()!.Shown);
        }

        using (var store = OpenStore())
        {
            var second = new GarageDriver(store, step: false);
            Assert.True(second.Scene.Zones[0].Target.ActiveSelf);
            Assert.True(second.Scene.Zones[1].Presenter.GameObject.ActiveInHierarchy);
            // The replayed purchase is not celebrated again, and the starting heap is not handed out twice.
            Assert.Null(second.Scene.Zones[0].Presenter.GetComponent<Pitlane.Game.Scenes.Garage.UnlockReveal>());
            second.Wait(0.5f);
            // An unchanged balance rules out both a second charge for the zone and a second payout
            // of the heap.
            Assert.Equal(cashAfter, second.Scene.Cash.Value);
            // Inactive pieces are included on purpose: without them the list would be empty and
            // the check would pass on nothing.
            Assert.All(second.Scene.StartingCash.GetComponentsInChildren<Money>(includeInactive: true), m => Assert.False(m.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void One_car_is_served_end_to_end_truck_to_press_to_lift_and_its_payment_reaches_the_player()
    {
        // Three paid zones are the least this test can use: they open the truck's dock, the tyre
        // press and the first lift.
        var garage = new GarageDriver(PaidStore(3));
        var level = garage.Level;
        var dock = garage.Scene.Docks[0];
        var station = garage.Scene.Processors[0];
        var bay = garage.Scene.Bays[0];

        Assert.True(garage.WalkTo(GarageDriver.Floor(dock.Entry.Dock)), $"stuck at {garage.PlayerPosition}");
        // Waits for a full load, not just a first part, so the press gets enough to make the two
        // tyres asked for below.
        Assert.True(garage.WaitUntil(() => garage.Scene.PlayerStack.Count == level.Player.Capacity, 20f), "the truck brought nothing");

        Assert.True(garage.WalkTo(GarageDriver.Floor(station.Entry.Input)));
        Assert.True(garage.WaitUntil(() => garage.Scene.PlayerStack.Count == 0, 5f));
        var output = GarageDriver.Floor(station.Entry.Output);
        // The press is solid, so the player goes round it by points at x = -1.8 instead of walking
        // straight from input to output.
        Assert.True(garage.WalkRoute(new Vector3(-1.8f, 0f, -3f), new Vector3(-1.8f, 0f, output.Z), output), $"stuck at {garage.PlayerPosition}");
        Assert.True(garage.WaitUntil(() => garage.Scene.PlayerStack.Count >= 2, 10f), "the press made no tyres");

        Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder, 10f), "no car came to the lift");
        var car = bay.Spot.Customer!;
        // The order is a bit mask and the part's layer a number, hence the shift.
        Assert.Equal(1 << level.PartKinds.First(k => k.Id == "tyre").Layer, car.StackPresenter.Type.Value);
        // It came in on worn tyres; the service takes them off and the new rims show.
        Assert.Single(car.GetComponentsInChildren<StackableObjectPresenter>(), p => p.Name.StartsWith("Worn Tyres", StringComparison.Ordinal));
        Assert.DoesNotContain(car.GetComponentsInChildren<Transform>(), t => t.Name == "New Rims");
        Assert.True(garage.WalkRoute(new Vector3(-1.8f, 0f, output.Z), new Vector3(1.5f, 0f, -1f)), $"stuck at {garage.PlayerPosition}");
        Assert.True(garage.WaitUntil(() => car.IsFixed, 5f), "the car took no tyre");
        // The car counts as fixed as soon as it has its part; the short wait lets the change of
        // wheels follow.
        garage.Wait(0.2f);
        // Inactive objects are searched too, so worn tyres that were merely hidden on the car
        // would fail this.
        Assert.DoesNotContain(car.GetComponentsInChildren<StackableObjectPresenter>(includeInactive: true), p => p.Name.StartsWith("Worn Tyres", StringComparison.Ordinal));
        Assert.Single(car.GetComponentsInChildren<Transform>(), t => t.Name == "New Rims");

        // Payment lands on the cash point, not in the balance, so the balance read here stays the
        // same until the player walks over to collect.
        var cashBefore = garage.Scene.Cash.Value;
        Assert.True(garage.WaitUntil(() => garage.Scene.CashPoint.CurrentCount > 0, 15f), "the served car paid nothing");
        // The wait above ends with the first note; two more seconds let the rest land before they
        // are added up.
        garage.Wait(2f);
        var price = level.Customers.Templates.First(t => t.PartKind == "tyre").Price;
        Assert.Equal(price, garage.Scene.CashPoint.Lying.Sum(m => m.Amount));
        Assert.True(garage.WalkTo(GarageDriver.Floor(level.Cash.Point)), $"stuck at {garage.PlayerPosition}");
        garage.Wait(1f);
        Assert.Equal(cashBefore + price, garage.Scene.Cash.Value);
        // Cars are pooled: the next one may be the same object in its next life, unserved again.
        Assert.True(garage.WaitUntil(() => bay.Spot.Customer is { IsFixed: false }, 5f), "the lift got no next car");
    }
}

/// <summary>
/// Only the last test here is about registering the scene; the others cover the hand-over at each
/// bay, the count over the carried stack and the cash point. Nothing is shared between them, as
/// each builds its own garage.
/// </summary>
public class GarageSceneRegistrationTests
{
    [Fact]
    public void Every_bay_kind_takes_its_part_from_a_player_on_the_far_edge_of_its_plate_whatever_car_model_stands_there()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 16);
        var garage = new GarageDriver(store);
        var served = new List<string>();
        // The bays are served one after another in the same running garage, so each round must
        // leave the player with empty hands and away from the plates.
        foreach (var bay in garage.Scene.Bays)
        {
            Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder && bay.Spot.Customer is not null, 90f), $"{bay.Entry.Id}: no car came");
            var car = bay.Spot.Customer!;
            var plate = bay.Root.GetComponentsInChildren<Pitlane.Engine.UI.Canvas>().Single(c => c.Name == bay.Entry.Title + " Nameplate").Transform;
            var trigger = car.GameObject.GetComponentsInChildren<BoxCollider>().Single(c => c.Name == "Order Trigger");
            // The plate's far corners, as far from the car as the drawn plate goes.
            var across = Vector3.Transform(Vector3.UnitX, bay.Root.Transform.Rotation);
            // The bay's own sideways and lengthways axes are turned with it, so the corners come
            // out right whichever way the bay faces. For an unturned bay with its plate at x = 2,
            // z = 5 they lie at x = 1.05 and 2.95, z = 5.2.
            var along = Vector3.Transform(Vector3.UnitZ, bay.Root.Transform.Rotation);
            var corners = new[] { -1f, 1f }.Select(side => plate.Position + across * side * 0.95f + along * 0.2f).ToArray();
            // The area belongs to the bay, not to the car: the same for every model the car can be.
            var randomizer = car.GetComponent<Assets.Source.Customers.CarModelRandomizer>()!;
            foreach (var model in randomizer._models)
            {
                // Leaves exactly one model switched on. After the loop the last one stays, and the
                // delivery below is made to that car.
                foreach (var other in randomizer._models) other.SetActive(ReferenceEquals(other, model));
                // One step lets the runtime take in the new model before the trigger's bounds are
                // read.
                garage.Host.Step();
                foreach (var corner in corners)
                    Assert.True(Inside(trigger.Bounds, corner), $"{bay.Entry.Id} with {model.Name}: plate corner {corner} outside the hand-over area {trigger.Bounds.Min}..{trigger.Bounds.Max}");
            }

            // Single makes this strict: the order must contain the layer of exactly one part kind,
            // and one processor must make it.
            var kind = garage.Level.PartKinds.Single(k => bay.Spot.Type.ContainsLayer(k.Layer));
            var station = garage.Scene.Processors.Single(p => p.Entry.PartKind == kind.Id);
            garage.Scene.PlayerAgent.Warp(corners[0] with { Y = 0f });
            // The part is copied from the machine's template straight onto the stack, which leaves
            // out truck and press and tests only the hand-over.
            garage.Scene.PlayerStack.AddToStack(station.Processor.Template!.Instantiate(garage.PlayerPosition).Stackable);
            Assert.True(garage.WaitUntil(() => garage.Scene.PlayerStack.Count == 0, 3f), $"{bay.Entry.Id}: the part was not taken from the plate");
            served.Add(bay.Entry.Kind);
            // Takes the player off the plate before the next bay's turn.
            garage.Scene.PlayerAgent.Warp(new Vector3(0f, 0f, -4f));
        }
        Assert.Equal(["paintBay", "repairLift", "tuningLift", "washBay"], served.Distinct().Order(StringComparer.Ordinal));

        // Height is left out, since the question is only whether someone standing there is within
        // the area seen from above.
        static bool Inside(Aabb b, Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
    }

    /// <summary>
    /// The carrying limit here is 6, so 5 parts read "5/6" but 6 read "MAX" and not "6/6". With
    /// none carried the panel is hidden, which null stands for.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "1/6")]
    [InlineData(5, "5/6")]
    [InlineData(6, "MAX")]
    public void The_carried_stack_shows_its_count_over_it_and_MAX_when_full(int carried, string? label)
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 3);
        var garage = new GarageDriver(store);
        var press = garage.Scene.Processors.Single(p => p.Entry.Id == "tyre-press");
        for (var i = 0; i < carried; i++) garage.Scene.PlayerStack.AddToStack(press.Processor.Template!.Instantiate(garage.PlayerPosition).Stackable);
        // The view follows the stack when a frame runs, so one step is needed before it is read.
        garage.Host.Step();
        var view = garage.Host.Runtime.FindObjectOfType<CarriedCountView>()!;
        Assert.Equal(label is not null, view._panel!.ActiveSelf);
        if (label is null) return;
        Assert.Equal(label, view._text!.Value);
        // Over the top of the stack, whatever way the player faces.
        Assert.True(view.Transform.Position.Y > garage.Level.Player.CarryOffset[1] + carried * garage.Level.Player.CarrySpacing);
    }

    /// <summary>
    /// The cases are two opposite corners of the mark and its centre.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Standing_anywhere_on_the_cash_point_collects_the_whole_pile_each_note_saved_as_it_is_taken(int cornerX, int cornerZ)
    {
        var store = new MemoryPreferences();
        var garage = new GarageDriver(store);
        var cash = garage.Level.Cash;
        var spawner = garage.Scene.CashPoint;
        spawner.Pay(cash.PieceValue * 30);
        // Notes leave one by one, so the last needs 30 delays plus its flight and settling; half a
        // second is added as margin. All must lie still before the player arrives.
        garage.Wait(30 * MoneySpawner.Delay + cash.FlightTime + cash.SettleTime + 0.5f);
        Assert.Equal(30, spawner.Lying.Count);

        // One step onto a corner of the mark, away from most piles.
        var credits = new List<int>();
        // Records the balance after each change, not the amount added: with pieces worth 5 the
        // list must read 5, 10, 15 and so on up to 150.
        garage.Scene.Cash.BalanceChanged += credits.Add;
        // Half the grid's width and depth from the centre: 4 columns spaced 0.5 apart put the
        // corner 4 * 0.5 / 2 = 1 to the side.
        var corner = GarageDriver.Floor(cash.Point) + new Vector3(cornerX * (cash.DropGrid[0] * cash.DropSpacing / 2f), 0f, cornerZ * (cash.DropGrid[1] * cash.DropSpacing / 2f));
        garage.Scene.PlayerAgent.Warp(corner);
        garage.Wait(0.5f);

        Assert.Empty(spawner.Lying);
        Assert.Equal(30 * cash.PieceValue, garage.Scene.Cash.Value);
        // Credited one note at a time, and stored.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i * cash.PieceValue), credits);
        // Looks only for the total after a colon, such as ":150" for pieces worth 5, so the rest
        // of the stored text may change its form.
        Assert.Contains($":{30 * cash.PieceValue}", store.GetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_the_registered_garage_twice_gives_one_working_garage_found_through_its_root()
    {
        var host = new HeadlessHost();
        host.Runtime.MakeCurrent();
        Pitlane.Game.Scenes.Garage.GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex);
        host.Run(5);
        // The second load has to clear away the first garage; anything left over would show up as
        // a double in the counts below.
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex);
        host.Run(5);

        Assert.Single(host.Runtime.FindObjectsOfType<PlayerMovement>());
        var garage = Assert.Single(host.Runtime.FindObjectsOfType<Pitlane.Game.Scenes.Garage.GarageRoot>()).Garage;
        // One region for each floor area: regions kept from the first load would make the count
        // too high.
        Assert.Equal(garage.Level.Floor.Areas.Count, host.Runtime.GetSystem<NavigationSystem>().Mesh.Regions.Count);
        Assert.False(garage.Player.IsDestroyed);
        var start = garage.Player.Transform.Position;
        host.PointerDown(new Vector2(270f, 300f));
        // The press gets a frame of its own, so the drag that follows is measured from where the
        // finger went down.
        host.Step();
        host.PointerMove(new Vector2(270f, 400f));
        // Holding the finger 100 px above its starting point for 30 frames must move the player
        // forward along Z, which shows that input reaches the new garage.
        host.Run(30);
        Assert.True(garage.Player.Transform.Position.Z > start.Z + 1f);
    }
}
