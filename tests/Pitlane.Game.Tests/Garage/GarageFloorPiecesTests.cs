/*
 * Follows cars and a truck through the shipped garage and checks when they arrive, react and go.
 * Each test first settles what is bought, by paying zones in a store or by walking the player onto
 * a pad, then lets GarageDriver run frames until something happens or a time limit passes. Cars
 * are served without the player: Serve puts the item that ItemFor finds straight onto the car's
 * stack and waits until the car is fixed.
 */
using Assets.Source.Customers;
using Assets.Source.Delivery;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

/// <summary>
/// Pieces of the shipped garage's floor a player meets as they play: the end of each bay's drive-out
/// road, the truck a zone sells, and the wash arch's foam.
/// </summary>
public sealed class GarageFloorPiecesTests
{
    [Fact]
    public void A_leaving_car_drives_into_its_exit_zone_and_the_next_car_coming_in_through_it_is_left_alone()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 3);
        var garage = new GarageDriver(store);
        var bay = garage.Scene.Bays[0];
        var zone = bay.Spawner._exitSpot!;
        Assert.True(zone.GameObject.ActiveInHierarchy);
        var entered = 0;
        // Counting starts before the first car arrives, so a car wrongly noticed on its way in
        // would show up in the count.
        zone.Entered += () => entered++;

        Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder, 30f), "no car came to the lift");
        // The car is kept in a variable because the bay's Customer moves on to the next car later.
        var first = bay.Spot.Customer!;
        // Coming in, the car started inside the zone (its road starts where the last one ended).
        Assert.Equal(0, entered);
        Serve(garage, first);
        Assert.True(garage.WaitUntil(() => first.IsDestroyed, 30f), "the car never left");
        Assert.Equal(1, entered);

        // The next car drives in through the zone and waits at the lift well past the zone's 2 s.
        Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder, 10f), "the lift got no next car");
        var next = bay.Spot.Customer!;
        // Had the incoming car set off the zone's timer, it would be gone by the end of this wait.
        garage.Wait(ExitSpot.DestroyTime + 1f);
        Assert.False(next.IsDestroyed);
        Assert.Same(next, bay.Spot.Customer);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void A_car_that_stalls_in_its_exit_zone_is_taken_off_the_road_and_its_bay_gets_another()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 3);
        var garage = new GarageDriver(store);
        var bay = garage.Scene.Bays[0];
        var zone = bay.Spawner._exitSpot!;
        Customer? stalled = null;
        // The car stops dead the moment it drives in, short of its exit point.
        zone.Entered += () =>
        {
            // The spawner's current customer is taken at the moment of entry; the Same check below
            // proves it is the car that was served.
            stalled = bay.Spawner.CurrentCustomer;
            stalled!.Mover.DisableAgent();
        };

        Assert.True(garage.WaitUntil(() => bay.Spot.HasOrder, 30f), "no car came to the lift");
        var car = bay.Spot.Customer!;
        Serve(garage, car);
        Assert.True(garage.WaitUntil(() => stalled is not null, 30f), "the car never reached its exit zone");
        Assert.Same(car, stalled);
        // The removal is held between two times: the car is still there 0.5 s before DestroyTime
        // and must be gone within the following second.
        garage.Wait(ExitSpot.DestroyTime - 0.5f);
        Assert.False(car.IsDestroyed);
        Assert.True(garage.WaitUntil(() => car.IsDestroyed, 1f), "the zone left the stalled car on the road");
        // The bay may be empty or still hold the old car for a while, so only a customer neither
        // fixed nor leaving counts as the next one.
        Assert.True(garage.WaitUntil(() => bay.Spot.Customer is { IsFixed: false, IsLeaving: false }, 10f), "the lift got no next car");
    }

    [Fact]
    public void The_truck_a_zone_sells_stays_out_of_play_until_bought_then_drives_to_its_dock()
    {
        // Without a store the driver starts on an empty one, so no zone is bought yet.
        var garage = new GarageDriver();
        var dock = garage.Scene.Docks.First(d => d.Entry.Id == "tyre-truck");
        var sale = garage.Scene.Zones.First(z => z.Entry.Unlocks == dock.Entry.Id);
        var activator = dock.Root.GetComponent<DeliveryTrackActivator>();
        Assert.NotNull(activator);
        Assert.False(dock.Truck.GameObject.ActiveSelf);

        garage.Scene.Cash.Add(sale.Entry.Price);
        // The player walks here with the stick instead of warping, and standing on the pad with
        // just the price in cash buys the truck.
        Assert.True(garage.WalkTo(GarageDriver.Floor(sale.Entry.Pad)), $"stuck at {garage.PlayerPosition}");
        Assert.True(garage.WaitUntil(() => dock.Truck.GameObject.ActiveInHierarchy, 10f), "the bought truck stayed out of play");
        var parking = GarageDriver.Floor(dock.Entry.Parking);
        Assert.True(garage.WaitUntil(() => System.Numerics.Vector3.Distance(dock.Truck.Transform.Position, parking) < 0.2f, 30f), "the truck never came to its dock");
    }

    [Fact]
    public void A_truck_bought_before_this_run_is_in_play_from_the_first_frame()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 1);
        // The driver runs one frame as it is built, so the check below sees the scene right after
        // its first frame.
        var garage = new GarageDriver(store);
        Assert.True(garage.Scene.Docks.First(d => d.Entry.Id == "tyre-truck").Truck.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_wash_foams_while_the_platform_is_in_the_arch_and_stops_once_it_is_put_back()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 16);
        var garage = new GarageDriver(store);
        var wash = garage.Scene.Bays.Single(b => b.Entry.Kind == Pitlane.Game.Content.Levels.BayEntry.WashBay);
        var bubbles = wash.Root.GetComponentInChildren<BubbleActivator>()!;
        var foam = bubbles._particleSystem!;

        Assert.True(garage.WaitUntil(() => wash.Spot.HasOrder, 30f), "no car came to the wash");
        var car = wash.Spot.Customer!;
        // The car waits unserved for a second, which shows that an order alone does not start the
        // foam.
        garage.Wait(1f);
        Assert.False(foam.IsEmitting);
        Serve(garage, car);
        // Foam has to start within one wash time of the service; the checks after it let the car
        // go first and then give the foam half a second to stop.
        Assert.True(garage.WaitUntil(() => foam.IsEmitting, wash.Entry.WashTime), "the platform rolled through the arch without foam");
        Assert.True(garage.WaitUntil(() => car.IsLeaving, wash.Entry.WashTime + 1f));
        Assert.True(garage.WaitUntil(() => !foam.IsEmitting, 0.5f), "the foam ran on after the wash");
    }

    /// <summary>
    /// Call this once the bay has an order. The item is made 2 m above the car and stacked
    /// directly, and the check sits here so that a refused part fails at this step and not in a
    /// later wait.
    /// </summary>
    private static void Serve(GarageDriver garage, Customer car)
    {
        var item = ItemFor(garage, car).Instantiate(car.Transform.Position + new System.Numerics.Vector3(0, 2, 0));
        car.StackPresenter.AddToStack(item.Stackable);
        Assert.True(garage.WaitUntil(() => car.IsFixed, 5f), "the car took no part");
    }

    /// <summary>
    /// Takes the first item creator, inactive ones included, whose template has a layer the car's
    /// stack accepts. With no match it throws and names the car, which is easier to trace than a
    /// service that times out.
    /// </summary>
    private static StackableObjectTemplate ItemFor(GarageDriver garage, Customer car)
    {
        foreach (var creator in garage.Host.Runtime.FindObjectsOfType<ItemCreator>(includeInactive: true))
            if (creator.Template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) return t;
        throw new InvalidOperationException($"no item for {car.Name}");
    }
}
