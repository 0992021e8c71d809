using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>
/// A load scene for the zone loop: a row of stations, each a pile with a consumer zone that fills it
/// and a transfer zone that empties it, and one carrier between every two stations standing in the
/// transfer zone of one and the consumer zone of the next (the last carrier feeds the first pile).
/// Items circulate for ever without being created or destroyed, so the scene has a steady state:
/// every zone keeps cycling, every item keeps flying from pile to carrier to pile.
/// </summary>
public static class CarrierRingScene
{
    private const float Spacing = 3f;
    private static readonly Vector3 ZoneSize = new(2f, 2f, 2f);

    /// <summary>Builds <paramref name="stations"/> stations (two zones each) holding <paramref name="itemsPerStation"/> items each.</summary>
    public static CarrierRing Build(Runtime runtime, int stations = 25, int itemsPerStation = 20, int carrierCapacity = 4)
    {
        using var scope = runtime.BeginBuild();
        var item = new StackableObjectTemplate("Ring Item", 1, Vector3.Zero, root =>
            root.AddComponent<ShapeRenderer>(r => r.Size = new Vector3(0.4f, 0.25f, 0.4f)));

        var piles = new StorageStackPresenter[stations];
        var zones = new List<StackInteractableZone>(stations * 2);
        for (var k = 0; k < stations; k++)
        {
            var station = new GameObject("Station " + k);
            station.Transform.Position = new Vector3(k * Spacing, 0f, 4f);
            piles[k] = SceneKit.Pile<StorageStackPresenter>(station, station.Transform.Position, itemsPerStation + carrierCapacity,
                -1, new Vector2(3f, 3f), new Vector3(0.45f, 0.3f, 0.45f));
        }

        var carriers = new PlayerStackPresenter[stations];
        for (var k = 0; k < stations; k++)
        {
            // Transfer zone of station k, then the consumer zone that feeds the next pile.
            zones.Add(Zone<ObjectTransferZone>("Out " + k, new Vector3(k * Spacing + 1.5f, 0f, 0f), z => z._selfStack = piles[k]));
            var next = piles[(k + 1) % stations];
            zones.Add(Zone<ObjectConsumerZone>("In " + (k + 1), new Vector3(k * Spacing + 3f, 0f, 0f), z => z._selfStack = next));

            var carrier = new GameObject("Carrier " + k);
            carrier.Transform.Position = new Vector3(k * Spacing + 2.25f, 0f, 0f);
            carrier.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.3f, 1f, 0.3f));
            carrier.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            var pile = new GameObject("Carried", carrier.Transform);
            pile.Transform.LocalPosition = new Vector3(0f, 1.2f, 0.4f);
            carriers[k] = SceneKit.Pile<PlayerStackPresenter>(carrier, pile.Transform.Position, carrierCapacity, -1,
                Vector2.One, new Vector3(0f, 0.3f, 0f));
            carriers[k].View!._container!.SetParent(carrier.Transform, true);
        }

        for (var k = 0; k < stations; k++)
        for (var i = 0; i < itemsPerStation; i++)
            piles[k].AddToStack(item.Instantiate(piles[k].View!.Container!.Position).Stackable);

        return new CarrierRing(runtime, piles, carriers, zones);
    }

    private static T Zone<T>(string name, Vector3 position, Action<T> configure) where T : StackInteractableZone, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(go, ZoneSize);
        return go.AddComponent<T>(z =>
        {
            z._trigger = trigger;
            configure(z);
        });
    }
}
