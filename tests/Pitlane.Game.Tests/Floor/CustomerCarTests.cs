/*
 * Takes a single car through its life: driving to a point, receiving parts, being fixed and
 * leaving along a path. The tests do by hand what a spot or spawner would do, calling Init,
 * SetDestination and MoveFromSpot themselves, and note the car's events with their frame or
 * position. Handlers are attached before the step that raises the event, as an event missed cannot
 * be read back later. The last test leaves driving aside and checks which missing references scene
 * validation names.
 */
using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Floor;

/// <summary>A car on its own: driven, served and sent off by hand, as its spot and spawner would.</summary>
public sealed class CustomerCarTests : IDisposable
{
    private readonly FloorScene _scene = new();

    /// <summary>
    /// Lets through just the one message that the test with the missing worn part brings about; any
    /// other error fails the test.
    /// </summary>
    public void Dispose() => Assert.All(_scene.Stacks.Errors, e => Assert.Equal("part is null. Fix it!", e));

    private static Transform Point(Vector3 position)
    {
        var t = new GameObject("point").Transform;
        t.Position = position;
        return t;
    }

    [Fact]
    public void A_car_reaching_its_destination_exactly_is_reported_the_frame_after()
    {
        var car = FloorScene.Car(FloorScene.Tyre).Instantiate(Vector3.Zero);
        var reached = new List<int>();
        car.Mover.Reached += () => reached.Add(Time.FrameCount);
        _scene.Run(1);
        // 1/6 unit at 10 u/s is exactly one 60 fps frame.
        car.Mover.SetDestination(new Vector3(10f / 60f, 0f, 0f));
        // Taken after SetDestination and before the next frame, so started + 1 is the first frame
        // in which the car can move.
        var started = Time.FrameCount;
        _scene.Run(3);
        Assert.Equal([started + 1], reached);
        Assert.Equal(new Vector3(10f / 60f, 0f, 0f), car.Transform.Position);
    }

    [Fact]
    public void An_order_of_two_is_served_by_the_first_part_to_land_and_a_second_in_flight_serves_no_more()
    {
        var car = FloorScene.Car(FloorScene.Tyre, capacity: 2).Instantiate(Vector3.Zero);
        var log = new List<(string, int)>();
        car.FixStarted += () => log.Add(("started", Time.FrameCount));
        car.Fixed += count => log.Add(($"fixed {count}", Time.FrameCount));
        car.Init(20f);
        // The destination is where the car already stands, so it arrives at once and its zone
        // opens within two frames.
        car.Mover.SetDestination(Vector3.Zero);
        _scene.Run(2);
        Assert.True(car.GetComponentInChildren<ObjectConsumerZone>()!.Enabled);

        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        // Moving the carrier into the zone hands over the part in the normal way, unlike the
        // direct AddToStack further down.
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
        // Flight time of the order view (0.15 s) between the part entering and landing.
        Assert.Equal(["started", "fixed 1"], log.Select(e => e.Item1));
        // 0.15 s at 60 frames a second is 9 frames, with one either way for rounding.
        Assert.InRange(log[1].Item2 - log[0].Item2, 8, 10);
        // The served car's zone is switched off, so it can be found only by searching inactive
        // objects as well.
        Assert.False(car.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!.GameObject.ActiveSelf);

        // A second part pushed in before the first landed lands later without serving the car again.
        car.StackPresenter.AddToStack(_scene.Stacks.Item(FloorScene.Tyre, Vector3.Zero));
        _scene.Run(15);
        // The second part does land and is counted, yet the log still holds one "fixed" entry: the
        // car is served once.
        Assert.Equal(2, car.StackPresenter.Count);
        Assert.Single(log, e => e.Item1.StartsWith("fixed"));
    }

    [Fact]
    public void A_car_sent_off_accelerates_along_the_curve_and_is_destroyed_at_the_first_point_of_its_path()
    {
        // The curve rises from 10 to 30 over one second, so each 1/60 s adds 20/60 to the speed.
        var car = FloorScene.Car(FloorScene.Tyre, dress: (root, _) =>
            root.GetComponent<CustomerSpeed>()!._increaseSpeedCurve = AnimationCurve.Linear(0f, 10f, 1f, 30f)).Instantiate(Vector3.Zero);
        var speed = car.GetComponent<CustomerSpeed>()!;
        var speeds = new List<float>();
        var accelerated = 0;
        speed.SpeedChanged += speeds.Add;
        speed.Accelerated += () => accelerated++;
        var exited = new List<Vector3>();
        // The position is noted inside the event, because the car is destroyed on leaving.
        car.Exited += () => exited.Add(car.Transform.Position);
        _scene.Run(1);

        // The second point lies 40 units further on; an exit near z = 10 proves that the car
        // doesn't wait to reach it.
        car.MoveFromSpot([Point(new Vector3(0, 0, 10)), Point(new Vector3(0, 0, 50))]);
        Assert.Equal(1, accelerated);
        Assert.Single(speeds);
        // No frame has run since MoveFromSpot, so the first change happens within the call,
        // already one frame along the curve: 10 + 20/60 = 10.333.
        Assert.Equal(10f + 20f / 60f, speeds[0], 3);
        Assert.True(_scene.RunUntil(() => car.IsDestroyed, 120));
        Assert.Single(exited);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 10), exited[0]) < 1e-4f);
        Assert.True(speeds.Zip(speeds.Skip(1)).All(p => p.Second > p.First), "the speed climbs every frame");
    }

    [Fact]
    public void A_worn_part_missing_from_its_view_is_reported_and_nothing_else_is_taken()
    {
        var car = FloorScene.Car(FloorScene.Tyre).Instantiate(Vector3.Zero);
        // Removed immediately, not at the end of the frame, so the part is gone before the
        // delivery begins.
        GameObject.DestroyImmediate(car.Transform.Find("worn part")!.GetComponentInChildren<StackableObjectPresenter>()!.GameObject);
        car.StackPresenter.AddToStack(_scene.Stacks.Item(FloorScene.Tyre, Vector3.Zero));
        _scene.Run(12);
        // The missing worn part is only reported; the service itself still completes.
        Assert.True(car.IsFixed);
        Assert.Contains("part is null. Fix it!", _scene.Stacks.Errors);
        // The delivered part is the only one on the stack, so nothing was taken in place of the
        // missing one.
        Assert.Equal(1, car.StackPresenter.Count);
    }

    [Fact]
    public void The_dressing_components_name_their_missing_references()
    {
        var car = new GameObject("car");
        // The car stays inactive while components are added without their references; validation
        // reaches them all the same.
        car.SetActive(false);
        car.AddComponent<CarMaterialChanger>();
        // With its renderer set, this second changer gets as far as _materials. Each component
        // reports only its first missing reference, so showing both names takes two of them.
        car.AddComponent<CarMaterialChanger>(m => m._renderer = car.Transform);
        car.AddComponent<PartAdder>();
        car.AddComponent<BrokenPartDisplay>();
        car.AddComponent<WaitingTimeDisplay>();
        car.AddComponent<DirtRemover>();
        // This remover has a list, so the check goes on to _time, where 0 is refused with an
        // ArgumentException rather than a missing reference.
        car.AddComponent<DirtRemover>(d =>
        {
            d._dirtList = [car.AddComponent<Dirt>()];
            d._time = 0f;
        });
        // Only this car's errors are kept. An ArgumentException carries the field name in
        // ParamName, the others in their message.
        var errors = car.Runtime.ValidateScene().Where(e => e.Component.GameObject == car)
            .Select(e => (e.Error.GetType().Name, e.Error is ArgumentException a ? a.ParamName : e.Error.Message));
        // The order is that in which the components were added, so adding one in between shifts
        // this list.
        Assert.Equal(
        [
            ("NullReferenceException", "_renderer"), ("NullReferenceException", "_materials"), ("NullReferenceException", "_part"),
            ("NullReferenceException", "_icon"), ("NullReferenceException", "_timerView"), ("NullReferenceException", "_dirtList"),
            ("ArgumentException", "_time"),
        ], errors);
    }
}
