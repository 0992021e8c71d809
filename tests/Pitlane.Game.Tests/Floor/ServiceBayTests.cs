/*
 * Takes a single car through a service bay from arrival to payment, once for each of the four bay
 * kinds. FloorScene supplies the part processor, the customer source, the bay and the spawner. The
 * test steps frames, writes the bay's events to a log with their frame numbers, and checks order
 * and timing against that log. A carrier moved into the car's zone triggers the service, and a
 * PayingPoint on the way out records what the car would pay. The phases depend on each other, so
 * each one starts from the state the previous one left.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Floor;

/// <summary>Reports every car that drives through it, as the cash trigger on the drive-out road does.</summary>
public class PayingPoint : Trigger<Customer>
{
    /// <summary>
    /// One entry per entering car, so a car that triggers twice shows up as two entries and fails
    /// the comparison with a one-element list.
    /// </summary>
    public readonly List<(bool IsFixed, int Price)> Passed = new();

    protected override void OnEnter(Customer other) => Passed.Add((other.IsFixed, other.PriceToPay));
}

public sealed class ServiceBayTests : IDisposable
{
    /// <summary>
    /// The car travels along Z: it starts at -20, is served at 0, and leaves for 40. The paying
    /// point at 15 therefore lies between the bay and the exit.
    /// </summary>
    private static readonly Vector3 BayAt = new(0f, 0f, 0f);
    private static readonly Vector3 SpawnAt = new(0f, 0f, -20f);
    private static readonly Vector3 ExitOffset = new(0f, 0f, 40f);

    private readonly FloorScene _scene = new();

    /// <summary>
    /// xUnit builds a new instance for each case and disposes it afterwards, so an error recorded
    /// by the stacks fails the case even when its own assertions passed.
    /// </summary>
    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    /// <summary>
    /// Any name other than the first three falls through to the wash bay, so a misspelt kind would
    /// be tested as a wash.
    /// </summary>
    private Spot Bay(string kind, bool active = true) => kind switch
    {
        nameof(RepairSpot) => _scene.Bay<RepairSpot>(BayAt, ExitOffset, active),
        nameof(PaintSpot) => _scene.Bay<PaintSpot>(BayAt, ExitOffset, active),
        nameof(TuningSpot) => _scene.Bay<TuningSpot>(BayAt, ExitOffset, active),
        _ => _scene.Bay<WashSpot>(BayAt, ExitOffset, active),
    };

    private PayingPoint PayingPointAt(Vector3 position)
    {
        var go = new GameObject("paying point");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(4f, 2f, 1f));
        return go.AddComponent<PayingPoint>();
    }

    [Theory]
    [InlineData(nameof(RepairSpot), 240)]
    [InlineData(nameof(PaintSpot), 240)]
    [InlineData(nameof(TuningSpot), 240)]
    [InlineData(nameof(WashSpot), 180)]
    public void One_car_is_driven_in_served_through_its_zone_animated_sent_out_paying_and_replaced(string kind, int serviceFrames)
    {
        var processor = _scene.Processor(FloorScene.Tyre);
        var invoker = _scene.Invoker([FloorScene.Car(FloorScene.Tyre, price: 70)], [processor]);
        var spot = Bay(kind);
        var spawner = _scene.Spawner(spot, invoker, SpawnAt);
        var paying = PayingPointAt(BayAt + new Vector3(0f, 0f, 15f));
        // Events are looked up with Single below, so one raised twice before its check fails the
        // test just as a missing one does.
        var log = new List<(string Event, int Frame)>();
        void Note(string e) => log.Add((e, Time.FrameCount));
        spot.SpotOccupied += _ => Note("occupied");
        spot.OrderDisapeared += () => Note("order gone");
        spot.Fixed += () => Note("fixed");
        spot.SpotFreed += () => Note("freed");

        // After one frame the spot already holds the car as its customer although it is still
        // driving. HasOrder turns true only on arrival, which is why the wait below uses it.
        _scene.Run(1);
        var car = spawner.CurrentCustomer!;
        Assert.NotNull(car);
        Assert.Same(car, spot.Customer);
        Assert.False(spot.HasOrder);

        // Drives in: 20 units at 10 u/s, reported the frame after it gets there.
        Assert.True(_scene.RunUntil(() => spot.HasOrder, 200));
        // 20 units at 10 units per second take 2 seconds, or 120 frames at 60 per second. The
        // range leaves three frames for start and reporting.
        Assert.InRange(log.Single(e => e.Event == "occupied").Frame, 120, 123);
        Assert.True(Vector3.Distance(BayAt, car.Transform.Position) < 1e-4f);
        // The order is a bit mask over part layers, not a layer number, hence the shift.
        Assert.Equal(1 << FloorScene.Tyre, spot.Type.Value);
        // In the lift bays the car hangs under the rotator, so it rises and turns with it. The
        // wash bay moves its platform instead and keeps the car under the spot itself.
        Assert.Same(kind == nameof(WashSpot) ? spot.Transform : spot.GetComponentInChildren<RailsRotator>()!.Transform, car.Transform.Parent);
        Assert.True(car.Transform.Find("icon")!.GameObject.ActiveSelf, "the order icon shows once the car waits");

        // A carrier with a wrong part and a right one hands over the right one in one zone cycle.
        var carrier = _scene.CarrierWith(FloorScene.Paint, FloorScene.Tyre);
        ZoneScene.Move(carrier, FloorScene.ZoneOf(car));
        Assert.True(_scene.RunUntil(() => car.IsFixed, 60));
        var orderGone = log.Single(e => e.Event == "order gone").Frame;
        var fixedAt = log.Single(e => e.Event == "fixed").Frame;
        Assert.True(orderGone < fixedAt, "the order is withdrawn when the part starts flying, before it lands");
        Assert.Equal(1 << FloorScene.Tyre, spot.Type.Value);
        Assert.Equal([FloorScene.Paint], ZoneScene.StacksOf(carrier)[0].Data.Select(s => s.Layer));
        ZoneScene.Move(carrier, ZoneScene.Outside);

        // Dressed as serviced.
        Assert.False(car.Transform.Find("icon")!.GameObject.ActiveSelf);
        Assert.True(car.Transform.Find("new part")!.GameObject.ActiveSelf);
        Assert.Equal(FloorScene.ServicedColor, car.Transform.Find("body")!.GameObject.GetComponent<ShapeRenderer>()!.Color);
        // The worn part is searched for one frame later with inactive objects included, so merely
        // hiding it would not pass.
        _scene.Run(1);
        Assert.Null(car.Transform.Find("worn part")!.GetComponentInChildren<StackableObjectPresenter>(includeInactive: true));

        // The service animation, watched frame by frame until the bay lets the car go.
        var highest = 0f;
        var turned = 0f;
        var water = false;
        var foam = false;
        var platformTravel = 0f;
        // Read before the loop, because the question is whether the mist runs right after the fix.
        // The kind test keeps particle systems of other bays, such as the wash water, from
        // counting.
        var mistAtFix = spot.GetComponentInChildren<ParticleSystem>() is { } mist && kind == nameof(PaintSpot) && mist.IsEmitting;
        var platform = spot.GetComponentInChildren<PlatformMover>();
        var platformStart = spot.Transform.Find("platform start")?.Position ?? default;
        var rotator = spot.GetComponentInChildren<RailsRotator>();
        // The limit of 400 frames after the fix ends the loop for a bay that never frees its car.
        // The Single lookup that follows then fails instead of the test hanging.
        while (!log.Any(e => e.Event == "freed") && Time.FrameCount < fixedAt + 400)
        {
            _scene.Run(1);
            if (rotator is not null)
            {
                highest = MathF.Max(highest, rotator.Transform.LocalPosition.Y);
                // The yaw counts as a half turn from just above 179 degrees, in either direction:
                // 179.5 gives 180, while 178 gives 0. The maximum then keeps the 180 after the
                // rotator has turned back.
                turned = MathF.Max(turned, MathF.Abs(rotator.Transform.LocalRotation.EulerAngles().Y - 0f) > 179f ? 180f : 0f);
            }
            if (platform is not null)
            {
                platformTravel = MathF.Max(platformTravel, Vector3.Distance(platformStart, platform.Transform.Position));
                // Or-ing latches the effect, so it is enough that it ran in one of the watched
                // frames.
                water |= spot.Transform.Find("water")!.GetComponent<ParticleSystem>()!.IsEmitting;
                foam |= spot.Transform.Find("bubbles")!.GetComponent<ParticleSystem>()!.IsPlaying;
            }
        }
        var freedAt = log.Single(e => e.Event == "freed").Frame;
        // 240 frames are 4 seconds for the lift bays and 180 are 3 seconds for the wash.
        Assert.InRange(freedAt - fixedAt, serviceFrames - 1, serviceFrames + 2);
        if (rotator is not null)
        {
            Assert.InRange(highest, 0.15f, 0.161f);
            Assert.Equal(180f, turned);
            // The rotator has to be back at rest, lowered and unturned, when the car is released,
            // or the next car would start from a raised or twisted lift.
            Assert.Equal(0f, rotator.Transform.LocalPosition.Y, 3);
            Assert.Equal(Quaternion.Identity, rotator.Transform.LocalRotation);
        }
        else
        {
            Assert.True(water, "water runs while the platform moves");
            Assert.True(foam, "the platform foams up the bubble zone it passes");
            Assert.InRange(platformTravel, 3.9f, 4.01f);
            Assert.Equal(platformStart, platform!.Transform.Position);
            Assert.False(spot.Transform.Find("water")!.GetComponent<ParticleSystem>()!.IsEmitting);
        }
        Assert.Equal(kind == nameof(PaintSpot), mistAtFix);
        Assert.Null(spot.Customer);
        Assert.Null(car.Transform.Parent);

        // Drives out, pays on the way, is gone at its exit point, and the next car is on its way.
        Assert.True(_scene.RunUntil(() => car.IsDestroyed, 300));
        // The pair proves that the car passed once, already serviced, and carried the price of 70
        // given to its template.
        Assert.Equal([(true, 70)], paying.Passed);
        var next = spawner.CurrentCustomer;
        Assert.NotNull(next);
        Assert.NotSame(car, next);
        Assert.Same(next, spot.Customer);
        Assert.False(next!.IsFixed);
    }
}
