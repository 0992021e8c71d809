/*
 * Follows a car kind from the processor that makes it wanted to the customer standing in a bay. An
 * enabled processor offers its kind, the invoker matches it to a car template, and the spawner
 * adds that template to its list and sends a customer to its spot. The tests build these pieces in
 * a floor scene, switch game objects on and off to trigger offers and unlocks, and step frames
 * until the bay has an order or the car is gone. The later tests cover the ways a bay could lose
 * its car or receive two.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Tests.Zones;

namespace Pitlane.Game.Tests.Floor;

public sealed class CustomerSpawningTests : IDisposable
{
    private static readonly Vector3 SpawnAt = new(0f, 0f, -20f);
    private readonly FloorScene _scene = new();

    /// <summary>
    /// Runs after each test, so an error collected by the stacks fails a test whose own assertions
    /// all passed.
    /// </summary>
    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>
    /// The kind is a bit mask and not a layer number: a car for layer n reads as 1 &lt;&lt; n,
    /// which is what the assertions compare with.
    /// </summary>
    private static int KindOf(Customer? customer) => customer!.StackPresenter.Type.Value;

    [Fact]
    public void Working_processors_offer_their_kinds_at_start_later_ones_when_enabled_and_kinds_without_a_car_offer_nothing()
    {
        var tyres = _scene.Processor(FloorScene.Tyre);
        var paint = _scene.Processor(FloorScene.Paint, enabled: false);
        var chips = _scene.Processor(FloorScene.Chip);
        var tyreCar = FloorScene.Car(FloorScene.Tyre);
        var paintCar = FloorScene.Car(FloorScene.Paint);
        // Three processors but two cars: paint has a car but starts disabled, and chip is enabled
        // but has no car. Only the tyre car can be in the start list.
        var invoker = _scene.Invoker([tyreCar, paintCar], [tyres, paint, chips]);
        var found = new List<CustomerTemplate>();
        invoker.Found += found.Add;

        Assert.Equal([tyreCar], invoker.StartCustomerList);
        paint.GameObject.SetActive(true);
        Assert.Equal([paintCar], found);
        // Switched off and on again, the processor offers its kind once more: those cars come more often.
        paint.GameObject.SetActive(false);
        paint.GameObject.SetActive(true);
        chips.GameObject.SetActive(false);
        chips.GameObject.SetActive(true);
        // The count is still two after the chip processor was switched as well, so a kind without
        // a car stays silent on a later enable too.
        Assert.Equal([paintCar, paintCar], found);
    }

    [Fact]
    public void A_spawner_takes_the_start_list_and_every_offer_and_lengthens_the_waiting_time_when_an_offer_makes_three()
    {
        var tyres = _scene.Processor(FloorScene.Tyre);
        var paint = _scene.Processor(FloorScene.Paint, enabled: false);
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre), FloorScene.Car(FloorScene.Paint)], [tyres, paint]);
        var spot = _scene.Bay<RepairSpot>(Vector3.Zero, new Vector3(0, 0, 40));
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);
        _scene.Run(1);

        Assert.Equal(1 << FloorScene.Tyre, KindOf(spawner.CurrentCustomer));
        Assert.Equal(20f, spawner.CurrentWaitingTime);
        // The customer was given the waiting time the spawner had when it spawned it.
        Assert.Equal(20f, spawner.CurrentCustomer!.WaitingTime);
        // The second template, one from the start list and one from this offer; the time stays at
        // 20 until there are three.
        paint.GameObject.SetActive(true);
        Assert.Equal(20f, spawner.CurrentWaitingTime);
        paint.GameObject.SetActive(false);
        paint.GameObject.SetActive(true);
        // Repeated offers are kept as separate entries, so the list holds tyre once and paint
        // twice. Removing duplicates would break both the count and the switch to 30.
        Assert.Equal(3, spawner.CustomerTemplates.Count);
        Assert.Equal(30f, spawner.CurrentWaitingTime);
        // Only the offer that makes exactly three switches it.
        paint.GameObject.SetActive(false);
        paint.GameObject.SetActive(true);
        Assert.Equal(4, spawner.CustomerTemplates.Count);
        Assert.Equal(30f, spawner.CurrentWaitingTime);
    }

    [Fact]
    public void A_spawner_with_no_template_yet_waits_and_spawns_when_the_first_kind_is_offered()
    {
        var tyres = _scene.Processor(FloorScene.Tyre, enabled: false);
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [tyres]);
        var spot = _scene.Bay<TuningSpot>(Vector3.Zero, new Vector3(0, 0, 40));
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);

        // Thirty frames with an empty template list: the spawner must neither throw nor spawn, but
        // remember that it is owed a car.
        _scene.Run(30);
        Assert.Null(spawner.CurrentCustomer);
        Assert.Null(spot.Customer);
        Assert.True(spawner.IsAwaitingTemplate);

        tyres.GameObject.SetActive(true);
        // No frame is run in between, so the spawn happens inside the SetActive call, by way of
        // the processor's offer.
        Assert.Equal(1 << FloorScene.Tyre, KindOf(spawner.CurrentCustomer));
        Assert.Same(spawner.CurrentCustomer, spot.Customer);
        Assert.False(spawner.IsAwaitingTemplate);
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
    }

    [Fact]
    public void A_locked_spot_gets_its_first_car_when_unlocked_and_an_unlock_while_a_car_is_about_spawns_no_second()
    {
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [_scene.Processor(FloorScene.Tyre)]);
        // An inactive bay stands for a locked one; the spawner already has a template and is held
        // back only by the spot.
        var spot = _scene.Bay<PaintSpot>(Vector3.Zero, new Vector3(0, 0, 40), active: false);
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);
        _scene.Run(10);
        Assert.False(spot.IsActive);
        Assert.Null(spawner.CurrentCustomer);

        spot.GameObject.SetActive(true);
        var car = spawner.CurrentCustomer;
        Assert.NotNull(car);
        Assert.True(spot.IsActive);

        // Switched off and on while its car drives in: still one car, and the bay still hears it arrive.
        _scene.Run(30);
        spot.GameObject.SetActive(false);
        // IsActive records the unlock and does not follow the game object, so it stays true while
        // the object is off. If it were reset, the next enable would look like a first unlock and
        // spawn a second car.
        Assert.True(spot.IsActive);
        spot.GameObject.SetActive(true);
        Assert.Same(car, spawner.CurrentCustomer);
        Assert.Single(GameObject.FindObjectsOfType<Customer>());
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
        Assert.Same(car, spot.Customer);
    }

    [Fact]
    public void A_car_the_exit_zone_destroys_before_it_reaches_its_exit_point_is_still_replaced()
    {
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [_scene.Processor(FloorScene.Tyre)]);
        // The exit point lies far past the exit zone: the zone's 2 s run out first.
        var spot = _scene.Bay<TuningSpot>(Vector3.Zero, new Vector3(0, 0, 400));
        var exitZone = new GameObject("exit zone");
        // The zone stands between the bay at z 0 and the exit point at z 400, so the departing car
        // must drive through it.
        exitZone.Transform.Position = new Vector3(0, 0, 12);
        exitZone.AddComponent<BoxCollider>(c => c.Size = new Vector3(6, 2, 1));
        var exit = exitZone.AddComponent<ExitSpot>();
        var entered = 0;
        exit.Entered += () => entered++;
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        // Counts the car's own report of having left, which must not come here, because the car is
        // destroyed on the way.
        var exited = 0;
        car.Exited += () => exited++;
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));

        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        // Standing in the car's zone lets the carrier hand over its tyre; it is moved out again
        // once the car is fixed.
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
        ZoneScene.Move(carrier, ZoneScene.Outside);
        Assert.True(_scene.RunUntil(() => entered == 1, 600));
        // The zone's 2 s are 120 frames at 60 a second, which leaves ten frames to spare.
        Assert.True(_scene.RunUntil(() => car.IsDestroyed, 130));

        // Exited was never raised, so the replacement cannot depend on that event alone.
        Assert.Equal(0, exited);
        _scene.Run(1);
        var next = spawner.CurrentCustomer;
        Assert.NotNull(next);
        Assert.NotSame(car, next);
        Assert.Same(next, spot.Customer);
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
    }
    /// <summary>
    /// The bay kind travels as a type name, because the generic Bay call needs its type at compile
    /// time; the name picks the branch below.
    /// </summary>
    [Theory]
    [InlineData(nameof(TuningSpot))]
    [InlineData(nameof(RepairSpot))]
    public void A_bay_switched_off_and_on_while_its_car_is_being_served_still_finishes_that_car(string kind)
    {
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [_scene.Processor(FloorScene.Tyre)]);
        Spot spot = kind == nameof(TuningSpot)
            ? _scene.Bay<TuningSpot>(Vector3.Zero, new Vector3(0, 0, 40))
            : _scene.Bay<RepairSpot>(Vector3.Zero, new Vector3(0, 0, 40));
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        var started = false;
        car.FixStarted += () => started = true;
        var finished = 0;
        // Subscribed before the bay is switched off and on, so a finish that is lost or reported
        // twice shows as a count other than 1.
        spot.Fixed += () => finished++;
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));

        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        Assert.True(_scene.RunUntil(() => started, 60));
        Assert.False(car.IsFixed); // the part is still in flight
        spot.GameObject.SetActive(false);
        spot.GameObject.SetActive(true);

        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
        ZoneScene.Move(carrier, ZoneScene.Outside);
        Assert.Equal(1, finished);
        // The bay sends the served car off and takes the next one.
        Assert.True(_scene.RunUntil(() => spawner.CurrentCustomer is { } next && !ReferenceEquals(next, car), 2000));
    }
}
