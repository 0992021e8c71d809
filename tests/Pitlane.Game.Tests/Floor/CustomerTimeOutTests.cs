/*
 * Checks what follows when a car's waiting time runs out at a bay, and the cases in which it must
 * not run out. ImpatientCar extends the standard car with a time-out flag, an angry effect and a
 * waiting bar, and Floor puts it on a bay of the chosen kind with a paying point on the way out.
 * The tests subscribe to car and bay events before the car arrives, note frame numbers in the
 * handlers and compare them at 60 frames per second.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Floor;

public sealed class CustomerTimeOutTests : IDisposable
{
    private static readonly Vector3 SpawnAt = new(0f, 0f, -20f);
    private readonly FloorScene _scene = new();

    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>A car that gives up (or not), with an angry face and a waiting bar.</summary>
    private static CustomerTemplate ImpatientCar(bool timesOut) => FloorScene.Car(FloorScene.Tyre, price: 40, dress: (root, customer) =>
    {
        // Car calls this after all its own components are added, so the customer is already wired
        // and only the extras are set here.
        customer._timesOut = timesOut;
        // Doesn't play by itself, so IsPlaying later proves that the time-out started it.
        customer._angryEmoji = new GameObject("angry", root.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        var view = new GameObject("timer view", root.Transform);
        var filler = new GameObject("filler", view.Transform);
        var rect = filler.AddComponent<RectTransform>();
        filler.AddComponent<Image>();
        // The display sits on the root and not on the view, so hiding the bar doesn't switch off
        // the component that drives it. It is given the filler's RectTransform, while the test
        // reads the Image on the same object.
        root.AddComponent<WaitingTimeDisplay>(d =>
        {
            d._customer = customer;
            d._filler = rect;
            d._timerView = view;
        });
    });

    private (Spot Spot, CustomerSpawner Spawner, PayingPoint Paying) Floor(string kind, bool timesOut, float waitingTime)
    {
        var invoker = _scene.Invoker([ImpatientCar(timesOut)], [_scene.Processor(FloorScene.Tyre)]);
        // Turns the name from the test data into a generic Bay call. Any name not listed gives a
        // wash bay, so a misspelt one would pass unnoticed.
        Spot spot = kind switch
        {
            nameof(RepairSpot) => _scene.Bay<RepairSpot>(Vector3.Zero, new Vector3(0, 0, 40)),
            nameof(PaintSpot) => _scene.Bay<PaintSpot>(Vector3.Zero, new Vector3(0, 0, 40)),
            nameof(TuningSpot) => _scene.Bay<TuningSpot>(Vector3.Zero, new Vector3(0, 0, 40)),
            _ => _scene.Bay<WashSpot>(Vector3.Zero, new Vector3(0, 0, 40)),
        };
        // The spawner hands this time to the cars it spawns, so it has to be set before the first
        // frame runs.
        var spawner = _scene.Spawner(spot, invoker, SpawnAt, s => s._startWaitingTime = waitingTime);
        var paying = new GameObject("paying point");
        // Between the bay at z = 0 and the exit point at z = 40, so a leaving car must pass
        // through it.
        paying.Transform.Position = new Vector3(0, 0, 15);
        paying.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 2f, 1f));
        return (spot, spawner, paying.AddComponent<PayingPoint>());
    }

    /// <summary>
    /// The number is how many frames pass from time up until the bay is free: 240 is 4 s, and 0
    /// means that the bay lets the car go at once.
    /// </summary>
    [Theory]
    [InlineData(nameof(RepairSpot), 240)]
    [InlineData(nameof(PaintSpot), 240)]
    [InlineData(nameof(TuningSpot), 0)]
    [InlineData(nameof(WashSpot), 0)]
    public void A_car_left_waiting_gives_up_and_leaves_unpaid_and_the_bay_gets_the_next(string kind, int framesToLeave)
    {
        var (spot, spawner, paying) = Floor(kind, timesOut: true, waitingTime: 1f);
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        var bar = car.Transform.Find("timer view")!.GameObject;
        int? timeUpAt = null, freedAt = null, arrivedAt = null;
        car.Arrived += () => arrivedAt = Time.FrameCount;
        car.TimeUp += () => timeUpAt = Time.FrameCount;
        // Keeps the first release only, so that the next car's use of the bay can't overwrite the
        // frame.
        spot.SpotFreed += () => freedAt ??= Time.FrameCount;
        var orderGone = 0;
        spot.OrderDisapeared += () => orderGone++;
        Assert.False(bar.ActiveSelf);

        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
        Assert.True(bar.ActiveSelf, "the waiting bar shows while the car waits");
        // Half of the 60 waiting frames, so the bar should be about half full; the range allows
        // three frames either way.
        _scene.Run(30);
        Assert.InRange(bar.GetComponentInChildren<Image>()!.FillAmount, 0.45f, 0.55f);

        Assert.True(_scene.RunUntil(() => timeUpAt is not null, 60));
        // One second is 60 frames, counted from arrival and not from the spawn, with up to two
        // frames of slack.
        Assert.InRange(timeUpAt!.Value - arrivedAt!.Value, 60, 62);
        Assert.True(car.IsTimedOut);
        Assert.False(car.IsFixed);
        Assert.False(spot.HasOrder);
        Assert.Equal(1, orderGone);
        Assert.False(bar.ActiveSelf);
        Assert.True(car.Transform.Find("angry")!.GetComponent<ParticleSystem>()!.IsPlaying);
        // The zone's object is off by now, so the search must include inactive objects or it would
        // find nothing.
        Assert.False(car.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!.GameObject.ActiveSelf);
        // Only the paint bay has a child named mist; looking for it in the others would give null.
        if (kind == nameof(PaintSpot)) Assert.False(spot.Transform.Find("mist")!.GetComponent<ParticleSystem>()!.IsPlaying, "no paint for a car that gave up");

        // A part brought now is not taken.
        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        Assert.True(_scene.RunUntil(() => freedAt is not null, 300));
        Assert.InRange(freedAt!.Value - timeUpAt.Value, framesToLeave, framesToLeave + 2);
        // The carrier still holds its one part after standing at the zone until the bay was freed.
        Assert.Single(ZoneScene.StacksOf(carrier)[0].Data);

        Assert.True(_scene.RunUntil(() => car.IsDestroyed, 300));
        // The car passed the paying point exactly once, marked as not paid, with its price of 40
        // still reported.
        Assert.Equal([(false, 40)], paying.Passed);
        Assert.NotNull(spawner.CurrentCustomer);
        Assert.NotSame(car, spawner.CurrentCustomer);
    }

    /// <summary>
    /// Either setting alone turns the countdown off. A waiting time of 0 means no limit, not an
    /// immediate time-out.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Without_time_outs_or_without_a_waiting_time_a_car_waits_for_good(bool timesOut, float waitingTime)
    {
        var (spot, spawner, _) = Floor(nameof(RepairSpot), timesOut, waitingTime);
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        var timeUps = 0;
        car.TimeUp += () => timeUps++;
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
        // Ten seconds, ten times the waiting time of the first case.
        _scene.Run(600);

        Assert.Equal(0, timeUps);
        Assert.True(spot.HasOrder);
        Assert.False(car.Transform.Find("timer view")!.GameObject.ActiveSelf);
        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        // The long wait has left the car open to service: the part is still accepted.
        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
    }

    [Fact]
    public void A_part_that_starts_flying_in_time_stops_the_countdown()
    {
        var (spot, spawner, _) = Floor(nameof(TuningSpot), timesOut: true, waitingTime: 1f);
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        var timeUps = 0;
        car.TimeUp += () => timeUps++;
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
        // About 20 of the 60 waiting frames remain when the carrier steps in.
        _scene.Run(40);
        var carrier = _scene.CarrierWith(FloorScene.Tyre);
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        // The limit of 60 frames reaches past the deadline, so the part may still be in the air
        // when the time would have run out.
        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
        // Runs well beyond the original deadline, so a countdown that was still going would have
        // fired by now.
        _scene.Run(120);
        Assert.Equal(0, timeUps);
        Assert.False(car.IsTimedOut);
    }
}
