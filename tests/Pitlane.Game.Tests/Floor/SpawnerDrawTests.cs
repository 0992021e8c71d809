using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Floor;

/// <summary>Which cars come: every kind the spawner was offered, at start or later, turns up.</summary>
public sealed class SpawnerDrawTests : IDisposable
{
    private readonly FloorScene _scene = new();

    public void Dispose() => Assert.Empty(_scene.Stacks.Errors);

    // Cars that give up at once, so that the bay turns them over quickly.
    private static CustomerTemplate QuickCar(int layer) => FloorScene.Car(layer, dress: (_, customer) => customer._timesOut = true);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_car_kind_offered_to_the_spawner_is_drawn(int seed)
    {
        GameRandom.Seed(seed);
        ObjectProcessor later = null!;
        CustomerSpawner spawner = null!;
        _scene.Host.Build(_ =>
        {
            // Two kinds offered at the start, the third when its processor is switched on.
            later = _scene.Processor(FloorScene.Chip, enabled: false);
            var invoker = _scene.Invoker(
                [QuickCar(FloorScene.Tyre), QuickCar(FloorScene.Paint), QuickCar(FloorScene.Chip)],
                [_scene.Processor(FloorScene.Tyre), _scene.Processor(FloorScene.Paint), later]);
            var spot = _scene.Bay<WashSpot>(Vector3.Zero, new Vector3(0, 0, 40));
            spawner = _scene.Spawner(spot, invoker, new Vector3(0f, 0f, -20f), s => s._startWaitingTime = 0.05f);
        });
        _scene.Run(1);
        Assert.Equal(["car1", "car2"], spawner.CustomerTemplates.Select(t => t.Template.Name));
        later.GameObject.SetActive(true);
        Assert.Equal(["car1", "car2", "car3"], spawner.CustomerTemplates.Select(t => t.Template.Name));

        var seen = new HashSet<string>();
        Customer? last = null;
        var cars = 0;
        Assert.True(_scene.RunUntil(() =>
        {
            if (spawner.CurrentCustomer is { } car && !ReferenceEquals(car, last))
            {
                last = car;
                cars++;
                seen.Add(car.GameObject.Name);
            }
            return seen.Count == 3 || cars >= 40;
        }, 40_000), $"{cars} cars came in time");
        Assert.Equal(3, seen.Count);
    }
}
