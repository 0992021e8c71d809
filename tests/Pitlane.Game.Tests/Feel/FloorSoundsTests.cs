/*
 * Plays bay and truck scenes in headless runs and reads the audio history for which cue sounded,
 * how often and in which frame. Each test builds its scene first, adds a sound observer with
 * Listen, and takes the audio system from that scene's own host. The scene is then driven to the
 * moment of interest and run on, so that a repeated or late sound would show up as well.
 */
using System.Numerics;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Game.Feel;
using Pitlane.Game.Tests.Delivery;
using Pitlane.Game.Tests.Floor;
using Pitlane.Game.Tests.Zones;

namespace Pitlane.Game.Tests.Feel;

/// <summary>The service floor heard: each bay kind's own sound when its car is served, and the trucks.</summary>
public sealed class FloorSoundsTests
{
    /// <summary>
    /// Filtering on all the bay cues ignores unrelated sounds yet still catches a wrong bay's cue.
    /// </summary>
    private static readonly string[] BaySounds = [GameSounds.Lift, GameSounds.Paint, GameSounds.Wash];

    private static SoundObserver Listen() =>
        new GameObject("feel").AddComponent<SoundObserver>(o => o._music = false);

    /// <summary>
    /// Four bay kinds share three cues: repair and tuning both use the lift.
    /// </summary>
    [Theory]
    [InlineData(nameof(RepairSpot), GameSounds.Lift)]
    [InlineData(nameof(TuningSpot), GameSounds.Lift)]
    [InlineData(nameof(PaintSpot), GameSounds.Paint)]
    [InlineData(nameof(WashSpot), GameSounds.Wash)]
    public void A_served_car_sounds_its_bay_once_at_the_moment_it_is_fixed(string kind, string cue)
    {
        var scene = new FloorScene();
        var processor = scene.Processor(FloorScene.Tyre);
        var invoker = scene.Invoker([FloorScene.Car(FloorScene.Tyre)], [processor]);
        Spot spot = kind switch
        {
            nameof(RepairSpot) => scene.Bay<RepairSpot>(Vector3.Zero, new Vector3(0f, 0f, 40f)),
            nameof(TuningSpot) => scene.Bay<TuningSpot>(Vector3.Zero, new Vector3(0f, 0f, 40f)),
            nameof(PaintSpot) => scene.Bay<PaintSpot>(Vector3.Zero, new Vector3(0f, 0f, 40f)),
            _ => scene.Bay<WashSpot>(Vector3.Zero, new Vector3(0f, 0f, 40f)),
        };
        var spawner = scene.Spawner(spot, invoker, new Vector3(0f, 0f, -20f));
        Listen();
        var audio = scene.Host.Runtime.GetSystem<AudioSystem>();
        // No real frame is -1, so the comparison at the end also fails if Fixed is never raised.
        var fixedFrame = -1;
        spot.Fixed += () => fixedFrame = Time.FrameCount;

        scene.Run(1);
        var car = spawner.CurrentCustomer!;
        Assert.True(scene.RunUntil(() => spot.HasOrder, 200));
        // A car that has arrived and placed its order must be silent until its part is delivered.
        Assert.DoesNotContain(audio.History(), e => BaySounds.Contains(e.Cue));
        ZoneScene.Move(scene.CarrierWith(FloorScene.Tyre), FloorScene.ZoneOf(car));
        Assert.True(scene.RunUntil(() => car.IsFixed, 60));
        // Five more seconds give a repeated cue time to appear before the single one is asserted.
        scene.Run(300);

        var heard = audio.History().Where(e => BaySounds.Contains(e.Cue)).ToList();
        Assert.Equal(cue, Assert.Single(heard).Cue);
        Assert.Equal(fixedFrame, heard[0].Frame);
        Assert.Empty(scene.Stacks.Errors);
    }

    [Fact]
    public void A_truck_is_heard_each_time_it_sets_off_for_a_load_and_not_while_it_stands()
    {
        var rig = new TruckRig(creatingItemCount: 3, capacity: 3, speed: 10f, doorTime: 0.5f);
        var carrier = rig.Zones.Carrier(10);
        ZoneScene.Move(carrier, TruckRig.BehindUnloadPoint);
        Listen();
        var audio = rig.Zones.Stacks.Host.Runtime.GetSystem<AudioSystem>();

        Assert.True(rig.RunUntil(() => rig.FramesOf("at unload").Length > 0, 60 * 5));
        rig.Run(60);   // standing at the unload point reports every frame, silently
        // Still zero although the truck has already driven here full, so only the departure for a
        // new load is heard.
        Assert.Equal(0, audio.CountOf(GameSounds.Truck));
        Assert.True(rig.RunUntil(() => audio.CountOf(GameSounds.Truck) == 1, 60 * 10), "set off empty for the next load");
        // Covers the 2 s drive back, during which the sound must not repeat.
        rig.Run(120);
        Assert.Equal(1, audio.CountOf(GameSounds.Truck));
    }
}
