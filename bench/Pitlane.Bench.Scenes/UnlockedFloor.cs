using System.Numerics;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Scenes;

/// <summary>
/// A registered scene brought to its busiest state for measuring: loaded once to learn its buy zones,
/// then loaded again on a save in which every zone is paid (so every chain replays unlocked, as after
/// a long play), with one stand-in mechanic per bay that brings each waiting car its part through the
/// car's own zone, and extra items on the stand-ins until the floor holds the wanted number.
/// </summary>
public sealed class UnlockedFloor
{
    private UnlockedFloor(Runtime runtime, int buyZones, IReadOnlyList<Spot> spots, IReadOnlyList<PlayerStackPresenter> standIns)
    {
        Runtime = runtime;
        BuyZones = buyZones;
        Spots = spots;
        StandIns = standIns;
    }

    private List<StackableObjectTemplate> _templates = new();
    // Per stand-in, the templates of the parts its bay's cars order (all kinds when that is not known).
    private List<List<StackableObjectTemplate>> _wanted = new();
    private int _nextTemplate;

    public Runtime Runtime { get; }
    public int BuyZones { get; }
    public IReadOnlyList<Spot> Spots { get; }
    public IReadOnlyList<PlayerStackPresenter> StandIns { get; }

    /// <summary>Buy zones found paid.</summary>
    public int BoughtZones
    {
        get
        {
            var n = 0;
            foreach (var zone in Runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true)) if (zone.CurrentCost == 0) n++;
            return n;
        }
    }

    /// <summary>Cars served since the floor was prepared.</summary>
    public int Served { get; private set; }

    /// <summary>Bays with a car on them or on its way.</summary>
    public int BusySpots
    {
        get
        {
            var n = 0;
            foreach (var spot in Spots) if (spot.Customer is not null) n++;
            return n;
        }
    }

    /// <summary>Items in every stack of the scene.</summary>
    public int ItemCount
    {
        get
        {
            var n = 0;
            foreach (var stack in Runtime.FindObjectsOfType<StackPresenter>()) n += stack.Count;
            return n;
        }
    }

    /// <summary>Loads <paramref name="sceneIndex"/> with everything bought; the runtime needs its scenes registered.</summary>
    public static UnlockedFloor Prepare(Runtime runtime, int sceneIndex, int minItems, int cashPieces, int partsPerStandIn = 40)
    {
        runtime.MakeCurrent();
        runtime.LoadSceneNow(sceneIndex);
        runtime.Step(1f / 60f);
        var zones = runtime.FindObjectsOfType<BuyZonePresenter>(includeInactive: true);
        foreach (var zone in zones)
        {
            var paid = new BuyZone(zone.TotalCost, zone.GUID);
            paid.ReduceCost(zone.TotalCost, zone.TotalCost);
            paid.Save();
        }
        runtime.LoadSceneNow(sceneIndex);
        // A stored chain replays one zone a frame.
        for (var i = 0; i < zones.Length + 10; i++) runtime.Step(1f / 60f);

        var templates = ItemTemplates(runtime);
        var spots = runtime.FindObjectsOfType<Spot>();
        var standIns = new List<PlayerStackPresenter>(spots.Length);
        using (runtime.BeginBuild())
        {
            for (var i = 0; i < spots.Length; i++) standIns.Add(StandIn(spots[i], i));
        }
        runtime.Step(1f / 60f);

        // Parts of every kind on every stand-in, then more until the floor holds the wanted number.
        var floor = new UnlockedFloor(runtime, zones.Length, spots, standIns) { _templates = templates, _wanted = Wanted(runtime, spots, templates) };
        floor.Add(partsPerStandIn * standIns.Count);
        floor.TopUp(minItems);
        foreach (var spot in spots) spot.Fixed += () => floor.Served++;
        LayCash(runtime, cashPieces);
        runtime.Step(1f / 60f);
        return floor;
    }

    /// <summary>Pieces lying on the floor that nobody collects.</summary>
    public int CashPieces
    {
        get
        {
            var n = 0;
            foreach (var money in Runtime.FindObjectsOfType<Money>()) if (!money.IsCollected) n++;
            return n;
        }
    }

    /// <summary>
    /// Lays settled pieces of the first cash point's banknote in a grid around its drop points, clear of
    /// the player (who would collect them), until <paramref name="count"/> lie on the floor.
    /// </summary>
    private static void LayCash(Runtime runtime, int count)
    {
        var spawner = runtime.FindObjectOfType<MoneySpawner>();
        if (spawner?._moneyTemplate is not { } money || count <= 0) return;
        var player = runtime.FindObjectOfType<PlayerMovement>()?.Transform.Position ?? new Vector3(float.MaxValue, 0f, 0f);
        var centre = spawner._points.Length > 0 ? spawner._points[0].Position : spawner.Transform.Position;
        var have = 0;
        foreach (var m in runtime.FindObjectsOfType<Money>()) if (!m.IsCollected) have++;
        using (runtime.BeginBuild())
        {
            for (var ring = 0; have < count && ring < 10_000; ring++)
            {
                var at = centre + new Vector3((ring % 20 - 10) * 0.35f, 0f, (ring / 20 % 20 - 10) * 0.35f)
                                + Vector3.UnitY * (0.05f * (ring / 400));
                if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(player.X, player.Z)) < 2f) continue;
                GameObject.Instantiate(money.Template, at, Quaternion.Identity);
                have++;
            }
        }
    }

    /// <summary>Gives the stand-ins more parts until the stacks of the floor hold <paramref name="minItems"/> (the cars use some up).</summary>
    public void TopUp(int minItems) => Add(minItems - ItemCount);

    private void Add(int count)
    {
        if (_templates.Count == 0 || StandIns.Count == 0) return;
        // Each stand-in gets the parts its bay's cars order, kind after kind: a part no car of its bay
        // takes would only weigh down the pile, and the bay would run dry of its own kind.
        for (var n = 0; n < count; n++, _nextTemplate++)
        {
            var which = _nextTemplate % StandIns.Count;
            var standIn = StandIns[which];
            var kinds = _wanted.Count > which && _wanted[which].Count > 0 ? _wanted[which] : _templates;
            var template = kinds[(_nextTemplate / StandIns.Count) % kinds.Count];
            standIn.AddToStack(template.Instantiate(standIn.Transform.Position).Stackable);
        }
    }

    /// <summary>For every bay, the item templates of the kinds its spawner's cars order.</summary>
    private static List<List<StackableObjectTemplate>> Wanted(Runtime runtime, IReadOnlyList<Spot> spots, List<StackableObjectTemplate> templates)
    {
        var spawners = runtime.FindObjectsOfType<Assets.Source.Customers.CustomerSpawner>();
        var wanted = new List<List<StackableObjectTemplate>>(spots.Count);
        foreach (var spot in spots)
        {
            var kinds = new List<StackableObjectTemplate>();
            foreach (var spawner in spawners)
            {
                if (!ReferenceEquals(spawner._spot, spot)) continue;
                foreach (var car in spawner.CustomerTemplates)
                    foreach (var t in templates)
                        if (car.OrderType.ContainsLayer(t.Layer) && !kinds.Contains(t)) kinds.Add(t);
            }
            wanted.Add(kinds);
        }
        return wanted;
    }

    /// <summary>Every item kind a producer, processor or truck of the scene makes, one template each.</summary>
    private static List<StackableObjectTemplate> ItemTemplates(Runtime runtime)
    {
        var byLayer = new SortedDictionary<int, StackableObjectTemplate>();
        foreach (var producer in runtime.FindObjectsOfType<ObjectProducerZone>(includeInactive: true))
            if (producer._template is { } t) byLayer.TryAdd(t.Layer, t);
        foreach (var creator in runtime.FindObjectsOfType<ItemCreator>(includeInactive: true))
            if (creator.Template is { } t) byLayer.TryAdd(t.Layer, t);
        return byLayer.Values.ToList();
    }

    /// <summary>A carrier that a <see cref="StandInMechanic"/> keeps in the order zone of its bay's waiting car.</summary>
    private static PlayerStackPresenter StandIn(Spot spot, int index)
    {
        var go = new GameObject("Stand-in Mechanic " + index);
        go.Transform.Position = StandInMechanic.Parking(index);
        go.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vector3(0f, 0.9f, 0f);
        });
        go.AddComponent<Rigidbody>(b =>
        {
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        var pile = new GameObject("Carried", go.Transform);
        pile.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.4f);
        var view = go.AddComponent<BoxStackView>(v =>
        {
            v._container = pile.Transform;
            v._distanceBetweenObjects = new Vector3(0f, 0.3f, 0f);
        });
        var stack = go.AddComponent<PlayerStackPresenter>(p =>
        {
            p._view = view;
            // Roomy enough for every part the floor is topped up with; a bigger pile costs memory for nothing.
            p._capacity = 1000;
            p._stackableTypes = new StackableLayerMask(-1);
        });
        go.AddComponent<StandInMechanic>(m =>
        {
            m.Spot = spot;
            m.Index = index;
        });
        return stack;
    }
}
