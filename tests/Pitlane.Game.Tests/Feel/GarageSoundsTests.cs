using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Game.Feel;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;
using BuiltGarage = Pitlane.Game.Scenes.Garage.Garage;

namespace Pitlane.Game.Tests.Feel;

/// <summary>
/// The shipped garage heard in a headless run, from a fresh start to the first paid car: the player
/// is set down where a finger would walk it, and the audio service's event stream is read at each step.
/// </summary>
public sealed class GarageSoundsTests
{
    private readonly HeadlessHost _host = new(preferences: new MemoryPreferences());
    private readonly BuiltGarage _garage;
    private readonly AudioSystem _audio;

    public GarageSoundsTests()
    {
        _host.Runtime.MakeCurrent();
        _garage = GarageScene.BuildScene(_host.Runtime, GarageScene.ShippedLevel());
        _audio = _host.Runtime.GetSystem<AudioSystem>();
        _host.Step();
    }

    private void StandAt(Vector3 position)
    {
        _garage.PlayerAgent.Warp(position);
        _host.Run(2);
    }

    private static Vector3 Flat(float[] xz) => new(xz[0], 0f, xz[1]);

    private Vector3 Pad(string guid) => _garage.Zone(guid).Presenter.Transform.Position;

    private List<SoundEvent> During(Action act)
    {
        var mark = _audio.Count;
        act();
        return _audio.History().TakeLast((int)(_audio.Count - mark)).ToList();
    }

    private void Buy(string guid)
    {
        var zone = _garage.Zone(guid).Presenter;
        StandAt(Pad(guid));
        var bought = false;
        zone.Unlocked += _ => bought = true;
        Assert.True(_host.RunUntil(() => bought, 60 * 5), $"{guid} not bought; cash {_garage.Cash.Value}");
    }

    [Fact]
    public void From_the_starting_heap_to_the_first_paid_car_every_step_is_heard()
    {
        Assert.Equal(GameSounds.Music, _audio.Music);

        // The starting heap: coin after coin, climbing.
        var heap = During(() =>
        {
            // The pieces lie spread round the heap's point: step over all of them.
            var heap = Flat(_garage.Level.Cash.StartingHeap);
            foreach (var step in new[] { new Vector3(0f, 0f, 0.2f), new Vector3(0.7f, 0f, -0.2f), new Vector3(-0.7f, 0f, 0f) })
            {
                StandAt(heap + step);
                _host.Run(20);
            }
            _host.Run(60);
        });
        var coins = heap.Where(e => e.Cue == GameSounds.Coin).ToList();
        Assert.Equal(_garage.Level.Cash.StartingPieces, coins.Count);
        Assert.True(coins[^1].Pitch > coins[0].Pitch, "a quick run of coins climbs");

        // The first zones: the till while paying, one chime each.
        var buying = During(() =>
        {
            Buy("garage-zone-tyre-truck");
            Buy("garage-zone-tyre-press");
            Buy("garage-zone-repair-lift-1");
        });
        Assert.Equal(3, buying.Count(e => e.Cue == GameSounds.Chime));
        Assert.True(buying.Count(e => e.Cue == GameSounds.Till) >= 3);

        // Tyres from the truck at its dock.
        var dock = _garage.Docks.First(d => d.Entry.Id == "tyre-truck");
        var loading = During(() =>
        {
            StandAt(dock.Zone.Transform.Position);
            Assert.True(_host.RunUntil(() => _garage.PlayerStack.Count >= 1, 60 * 20), "no tyres from the truck");
            _host.Run(60);
        });
        Assert.Equal(_garage.PlayerStack.Count, loading.Count(e => e.Cue == GameSounds.Pickup));

        // Crates into the press, tyres out of it.
        var press = _garage.Processors.First(p => p.Entry.Id == "tyre-press");
        var crates = _garage.PlayerStack.Count;
        var pressing = During(() =>
        {
            StandAt(press.Input.Transform.Position);
            Assert.True(_host.RunUntil(() => _garage.PlayerStack.Count == 0, 60 * 10), "the press took no crates");
            Assert.True(_host.RunUntil(() => press.Processor.OutStack.Count >= 2, 60 * 10), "the press made no tyres");
        });
        Assert.Equal(crates, pressing.Count(e => e.Cue == GameSounds.Drop));
        Assert.True(pressing.Count(e => e.Cue == GameSounds.Stack) >= 2, "tyres landing on the press's pile");
        StandAt(press.Output.Transform.Position);
        Assert.True(_host.RunUntil(() => _garage.PlayerStack.Count >= 2, 60 * 5), "no tyres picked up");

        // The lift's car takes one and is lifted; its banknotes are collected at the cash point.
        var bay = _garage.Bays.First(b => b.Entry.Id == "repair-lift-1");
        Assert.True(_host.RunUntil(() => bay.Spot.HasOrder, 60 * 20), "no car waiting on the lift");
        var car = bay.Spawner.CurrentCustomer!;
        var serving = During(() =>
        {
            StandAt(car.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!.Transform.Position);
            Assert.True(_host.RunUntil(() => car.IsFixed, 60 * 5), "the car was not served");
            _host.Run(30);
        });
        Assert.True(serving.Count(e => e.Cue == GameSounds.Drop) >= 1);
        Assert.Equal(1, serving.Count(e => e.Cue == GameSounds.Lift));

        var before = _garage.Cash.Value;
        var paid = During(() =>
        {
            StandAt(Flat(_garage.Level.Cash.Point));
            Assert.True(_host.RunUntil(() => _garage.Cash.Value > before, 60 * 20), "no payment reached the player");
            _host.Run(120);
        });
        Assert.Equal((_garage.Cash.Value - before) / _garage.Level.Cash.PieceValue, paid.Count(e => e.Cue == GameSounds.Coin));
        Assert.DoesNotContain(_audio.History(), e => e.Cue is GameSounds.Paint or GameSounds.Wash);
    }
}
