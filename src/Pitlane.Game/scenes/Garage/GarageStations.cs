using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// Processors, truck docks and the small shops.
internal sealed partial class GarageBuilder
{
    private void BuildProcessors()
    {
        foreach (var entry in level.Processors)
        {
            var root = TargetRoot(entry.Id, "Processor " + entry.Id);
            var station = BuildProcessor(entry, root);
            _stations.Add(station);
            _processorsByKind.TryAdd(entry.PartKind, station.Processor);
        }
    }

    private GarageStation BuildProcessor(ProcessorEntry entry, GameObject root)
    {
        var kind = level.PartKinds.First(k => k.Id == entry.PartKind);
        var padColour = Color.Lerp(Colour(entry.Color), Colour(kind.Color), 0.5f);
        var input = Zone<ObjectConsumerZone>(entry.Title + " In", Floor(entry.Input), Colour(kind.RawColor), kind.RawName.ToUpperInvariant() + " IN", root.Transform, out var inputTrigger);
        var inputStack = SceneKit.Pile<StorageStackPresenter>(input.GameObject, V3(entry.InputPile), entry.InputCapacity,
            1 << kind.RawLayer, Flat(Tuning.PileGrid), V3(Tuning.PileSpacing), root.Transform);
        input._selfStack = inputStack;
        SceneKit.TimerRing(input.Transform, input, Colour(Look.Ring));
        SceneKit.Counter(input.Transform, PileTop(V3(entry.InputPile), entry.InputCapacity) - Floor(entry.Input), inputStack, inputTrigger, level.Camera.Pitch, Colour(Look.Panel));

        var output = Zone<ObjectTransferZone>(entry.Title + " Out", Floor(entry.Output), padColour, kind.Name.ToUpperInvariant() + " OUT", root.Transform, out var outputTrigger);
        var outputStack = SceneKit.Pile<StorageStackPresenter>(output.GameObject, V3(entry.OutputPile), entry.OutputCapacity,
            1 << kind.Layer, Flat(Tuning.PileGrid), V3(Tuning.PileSpacing), root.Transform);
        output._selfStack = outputStack;
        SceneKit.TimerRing(output.Transform, output, Colour(Look.Ring));
        SceneKit.Counter(output.Transform, PileTop(V3(entry.OutputPile), entry.OutputCapacity) - Floor(entry.Output), outputStack, outputTrigger, level.Camera.Pitch, Colour(Look.Panel));

        var size = V3(entry.MachineSize);
        var machine = SceneKit.Shape(entry.Title, PrimitiveShape.Box, Floor(entry.Machine, size.Y / 2f), size, Colour(entry.Color), root.Transform);
        Solid(machine);
        var top = new GameObject(entry.Title + " Top", root.Transform);
        top.Transform.Position = Floor(entry.Machine, size.Y + 0.01f);
        // A hopper on top, a window with the part inside, a stripe: a machine, not a box.
        SceneKit.Shape("Hopper", PrimitiveShape.Cone, new Vector3(0f, 0.3f, -size.Z * 0.15f), new Vector3(size.X * 0.35f, 0.3f, size.X * 0.35f), Colour(kind.RawColor), top.Transform);
        SceneKit.Shape("Stripe", PrimitiveShape.Box, new Vector3(0f, -size.Y * 0.25f, 0f), new Vector3(size.X + 0.04f, 0.12f, size.Z + 0.04f),
            Color.FromHex("#F2C230"), top.Transform, shadows: false);
        SceneKit.Shape("Window", PrimitiveShape.Box, new Vector3(size.X / 2f + 0.01f, -size.Y * 0.55f, 0f), new Vector3(0.02f, size.Y * 0.35f, size.Z * 0.5f),
            Colour(kind.Color), top.Transform, shadows: false);
        SceneKit.Nameplate(entry.Title, top.Transform, new Vector3(0f, 0.01f, -size.Z / 2f + 0.25f), 150f, Colour(Look.Plate));
        var spawn = new GameObject(entry.Title + " Spawn", machine.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.5f);

        var part = _parts[kind.Id];
        var processor = machine.AddComponent<ObjectProcessor>(p =>
        {
            p.StackPresenter = inputStack;
            p.Template = part;
            p.CreatingItemCount = entry.CreatingItemCount;
            p._outStack = outputStack;
            p._objectTransferZone = output;
            p._outStorage = spawn.Transform;
            p._timeBetweenSpawnItem = entry.TimeBetweenItems;
        });
        var ring = SceneKit.Ring(top.Transform, new Vector3(0f, 0.72f, 0.2f), 90f, 90f, Colour(kind.Color));
        machine.AddComponent<CreatorTimeView>(v =>
        {
            v._creator = processor;
            v._timerView = ring;
        });
        _footprints[entry.Id] = (Floor(entry.Machine, size.Y / 2f), size, 0f);
        return new GarageStation(entry, root, input, processor, output);
    }

    /// <summary>Where a stack counter floats: over the middle of a full pile of the given capacity.</summary>
    private Vector3 PileTop(Vector3 container, int capacity)
    {
        var grid = Flat(Tuning.PileGrid);
        var spacing = V3(Tuning.PileSpacing);
        var perLevel = (int)(grid.X * grid.Y);
        var levels = (capacity + perLevel - 1) / perLevel;
        return container + new Vector3(spacing.X * (grid.X - 1f) / 2f, levels * spacing.Y + 0.55f, spacing.Z * (grid.Y - 1f) / 2f);
    }

    private void BuildDocks()
    {
        foreach (var entry in level.Trucks)
        {
            var root = TargetRoot(entry.Id, "Truck " + entry.Id);
            var kind = level.PartKinds.First(k => k.Id == entry.PartKind);
            // The truck stands at the dock with its back open; the pad behind it hands out its goods.
            var zone = Zone<ObjectProducerZone>(entry.Title + " Dock", Floor(entry.Dock), Colour(kind.RawColor), entry.Title, root.Transform, out _, entry.UnloadInterval);
            zone._template = _raws[kind.Id];
            SceneKit.TimerRing(zone.Transform, zone, Colour(Look.Ring));
            BuildTruckBody(entry, kind, root.Transform);
            _footprints[entry.Id] = (Floor(entry.Parking, 1.3f), new Vector3(2.2f, 2.6f, 5.8f), entry.Yaw);
            _docks.Add(new GarageDock(entry, root, zone));
        }
    }

    private void BuildTruckBody(TruckEntry entry, PartKindEntry kind, Transform parent)
    {
        var truck = new GameObject(entry.Title + " Truck", parent);
        truck.Transform.Position = Floor(entry.Parking);
        truck.Transform.Rotation = VectorMath.Euler(0f, entry.Yaw, 0f);
        var paint = Colour(entry.Color);
        // Local +z is the truck's front; its open back faces the dock.
        SceneKit.Shape("Cab", PrimitiveShape.Box, new Vector3(0f, 1.0f, 1.9f), new Vector3(2.0f, 1.5f, 1.3f), paint, truck.Transform);
        SceneKit.Shape("Windscreen", PrimitiveShape.Box, new Vector3(0f, 1.35f, 2.56f), new Vector3(1.7f, 0.55f, 0.02f), Color.FromHex("#9FD3F0"), truck.Transform, shadows: false);
        SceneKit.Shape("Box", PrimitiveShape.Box, new Vector3(0f, 1.35f, -0.7f), new Vector3(2.2f, 2.0f, 3.8f), Color.FromHex("#ECEFF1"), truck.Transform);
        SceneKit.Shape("Box Stripe", PrimitiveShape.Box, new Vector3(0f, 1.0f, -0.7f), new Vector3(2.22f, 0.3f, 3.82f), paint, truck.Transform, shadows: false);
        SceneKit.Shape("Chassis", PrimitiveShape.Box, new Vector3(0f, 0.45f, 0.2f), new Vector3(1.9f, 0.3f, 5.6f), Color.FromHex("#263238"), truck.Transform);
        foreach (var (x, z) in new[] { (-1f, 1.9f), (1f, 1.9f), (-1f, -1.6f), (1f, -1.6f) })
        {
            var wheel = SceneKit.Shape("Wheel", PrimitiveShape.Cylinder, new Vector3(x, 0.42f, z), new Vector3(0.84f, 0.15f, 0.84f), Color.FromHex("#1B1D21"), truck.Transform);
            wheel.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
        }
        // A few crates showing through the open back.
        var crateSize = V3(Tuning.ItemSize) * 1.6f;
        for (var i = 0; i < 4; i++)
            SceneKit.Shape("Load", PrimitiveShape.Box, new Vector3(-0.5f + (i % 2), 0.6f + crateSize.Y / 2f + (i / 2) * crateSize.Y, -2.3f), crateSize, Colour(kind.RawColor), truck.Transform);
        SolidBlock("Truck Footprint", new Vector3(0f, 1f, 0.2f), new Vector3(2.2f, 2f, 5.8f), truck.Transform);
    }

    private void BuildShops()
    {
        foreach (var entry in level.Shops)
        {
            var root = TargetRoot(entry.Id, "Shop " + entry.Id);
            var trash = Zone<TrashZone>(entry.Title, Floor(entry.Pad), Colour(entry.Color), entry.Title, root.Transform, out _);
            trash._layers = new StackableLayerMask(-1);
            SceneKit.TimerRing(trash.Transform, trash, Colour(Look.Ring));
            var bin = SceneKit.Shape("Bin", PrimitiveShape.Cylinder, Floor(entry.Pad, 0.45f) + new Vector3(-1.35f, 0f, 0f), new Vector3(0.7f, 0.45f, 0.7f), Colour(entry.Color), root.Transform);
            Solid(bin);
            _footprints[entry.Id] = (bin.Transform.Position, new Vector3(0.8f, 0.9f, 0.8f), 0f);
            _trash.Add(trash);
        }
    }
}
