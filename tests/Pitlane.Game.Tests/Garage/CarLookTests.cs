/*
 * Checks cars in a headless host along two routes. The wheel tests go through Drive, which builds
 * a bare car with a WheelTurner, moves its transform frame by frame and hands back the turner, so
 * spin and steering can only come from changes of position and rotation. The look test runs the
 * shipped garage instead: it makes one customer by hand, reads its colours while it waits, gives
 * it the item that ItemFor finds and reads the colours again once it is fixed. Expected colours
 * are computed from the level's own look entry.
 */
using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The cars' wheels follow how they drive, and a car looks different once it has been served.</summary>
public sealed class CarLookTests
{
    /// <summary>
    /// Shared by the wheels Drive builds and the distances in Straight: one turn is 2π × 0.4, about
    /// 2.51 m, so a quarter turn is about 0.63 m.
    /// </summary>
    private const float Radius = 0.4f;

    /// <summary>A car frame with one front and one rear wheel, moved by <paramref name="move"/> (frame, dt) each frame.</summary>
    private static (WheelTurner Turner, Transform Front) Drive(Action<Transform, int> move, int frames)
    {
        var host = new HeadlessHost();
        WheelTurner turner = null!;
        Transform front = null!;
        host.Build(_ =>
        {
            var car = new GameObject("Car");
            var wheels = new List<WheelTurner.Wheel>();
            foreach (var isFront in new[] { true, false })
            {
                var steer = new GameObject(isFront ? "Front" : "Rear", car.Transform).Transform;
                var spin = new GameObject("Axle", steer).Transform;
                wheels.Add(new WheelTurner.Wheel(steer, spin, Radius, isFront));
                if (isFront) front = steer;
            }
            turner = car.AddComponent<WheelTurner>(t =>
            {
                // The steering test counts on the 2.4 wheelbase and the 30° limit set here;
                // changing either moves the range it expects.
                t._wheels = wheels;
                t._wheelbase = 2.4f;
                t._maxSteer = 30f;
                t._steerTime = 0.2f;
            });
        });
        host.Step();
        for (var i = 0; i < frames; i++)
        {
            // The move comes before the step, so the turner has had a frame for each pose, the
            // last one included.
            move(turner.Transform, i);
            host.Step();
        }
        return (turner, front);
    }

    /// <summary>
    /// Spin is compared within one turn: one and a quarter turns make 450°, which is 90°, and a
    /// quarter turn backward makes -90°, which is 270°.
    /// </summary>
    public static TheoryData<string, float, float> Straight => new()
    {
        // name, metres driven (+ forward), expected spin in degrees (mod 360)
        { "a quarter turn forward", MathF.PI * 2f * Radius * 0.25f, 90f },
        { "one and a quarter turns forward", MathF.PI * 2f * Radius * 1.25f, 90f },
        { "a quarter turn backward", -MathF.PI * 2f * Radius * 0.25f, 270f },
    };

    [Theory]
    [MemberData(nameof(Straight))]
    public void Wheels_roll_by_the_distance_driven_and_stay_straight_on_a_straight(string name, float metres, float spin)
    {
        const int frames = 60;
        var (turner, _) = Drive((t, _) => t.Position += t.Forward * (metres / frames), frames);
        Assert.True(MathF.Abs(Mathf.DeltaAngle(turner.SpinAngle, spin)) < 0.5f, $"{name}: turned {turner.SpinAngle}°, expected {spin}°");
        Assert.Equal(0f, turner.SteerAngle, 1e-3f);
    }

    [Fact]
    public void Front_wheels_steer_into_a_curve_within_their_limit_and_not_when_the_car_turns_on_the_spot()
    {
        // A right-hand circle of 4 m radius: steering about atan(2.4 / 4) = 31°, held at the 30° limit.
        var (curve, front) = Drive((t, _) =>
        {
            // Turning 0.05 / 4 = 0.0125 rad for each 0.05 m driven gives the 4 m radius; 60 frames
            // cover 3 m, about 43° of the circle.
            t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f / 4f);
            t.Position += t.Forward * 0.05f;
        }, 60);
        Assert.InRange(curve.SteerAngle, 25f, 30f);
        var pointing = front.Forward;
        // The dot product with the car's right is the sine of the wheel's angle to the car: 0.5 at
        // 30°, so 0.3 asks for about 17°, and a wheel turned left would come out negative.
        Assert.True(Vector3.Dot(pointing, curve.Transform.Right) > 0.3f, $"front wheel points {pointing}, the car's right is {curve.Transform.Right}");

        var (spot, _) = Drive((t, _) => t.Rotation = t.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f), 60);
        Assert.Equal(0f, spot.SteerAngle, 1e-3f);
        Assert.Equal(0f, spot.SpinAngle, 1e-3f);
    }

    [Fact]
    public void A_waiting_car_is_dull_with_old_rims_and_a_served_one_leaves_shining_on_new_rims()
    {
        var garage = new GarageDriver();
        var runtime = garage.Host.Runtime;
        // With the spawners off, the garage sends no cars of its own while this one is tested.
        foreach (var spawner in runtime.FindObjectsOfType<CustomerSpawner>()) spawner.GameObject.SetActive(false);
        var look = garage.Level.Look.Car;
        var template = runtime.FindObjectsOfType<CustomerInvoker>(includeInactive: true).SelectMany(i => i._customers).First();
        var car = template.Instantiate(new Vector3(0f, 0f, -30f));
        car.Init(20f);
        garage.Host.Step();

        var paint = car.GetComponent<CarPaint>()!;
        // The list is made once, from enabled renderers only, and the same renderers are checked
        // again after the service.
        var body = car.GetComponentsInChildren<ShapeRenderer>().Where(r => r.MaterialSlot == CarBuilder.BodySlot && r.IsActiveAndEnabled).ToList();
        var rims = car.GetComponentsInChildren<ShapeRenderer>().Where(r => r.MaterialSlot == CarBuilder.RimSlot && r.IsActiveAndEnabled).ToList();
        Assert.NotEmpty(body);
        Assert.Equal(4, rims.Count);
        var model = car.GetComponent<CarModelRandomizer>()!.ActiveModel!.Name;
        var paints = garage.Level.Customers.Models.Single(m => m.Name == model).Colors.Select(Color.FromHex);
        Assert.Contains(paint.Colour, paints);
        var waiting = body[0].Color;
        Assert.Equal(Color.Lerp(paint.Colour, Color.FromHex(look.Dirt), look.DirtAmount), waiting);
        Assert.All(rims, r => Assert.Equal(Color.FromHex(look.Rim), r.Color));

        ItemFor(runtime, car, out var item);
        car.StackPresenter.AddToStack(item.Instantiate(car.Transform.Position + Vector3.UnitY).Stackable);
        garage.Host.RunUntil(() => car.IsFixed, 120);
        Assert.True(car.IsFixed);
        // The final colours are compared exactly, so the wait outlasts ShineTime by 0.2 s.
        garage.Wait(look.ShineTime + 0.2f);

        var served = Color.Lerp(paint.Colour, Color.White, look.Shine);
        Assert.All(body, r => Assert.Equal(served, r.Color));
        Assert.True(Brightness(served) > Brightness(waiting) + 0.05f, $"served {served} is not brighter than waiting {waiting}");
        Assert.All(rims, r => Assert.Equal(Color.FromHex(look.NewRim), r.Color));
    }

    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// Creators are searched before producer zones, inactive ones included, and the first template
    /// whose layer the car's stack accepts wins. Finding none throws, so the caller never gets an
    /// empty template.
    /// </summary>
    private static void ItemFor(Runtime runtime, Customer car, out StackableObjectTemplate template)
    {
        foreach (var creator in runtime.FindObjectsOfType<ItemCreator>(includeInactive: true))
            if (creator.Template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) { template = t; return; }
        foreach (var producer in runtime.FindObjectsOfType<ObjectProducerZone>(includeInactive: true))
            if (producer._template is { } t && car.StackPresenter.CanAddToStack(t.Layer)) { template = t; return; }
        throw new InvalidOperationException($"no item for {car.Name}");
    }
}
