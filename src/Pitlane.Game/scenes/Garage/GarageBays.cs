using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// Service bays: the mechanism of each kind, its effects, its exit path and the cars that come to it.
internal sealed partial class GarageBuilder
{
    private void BuildBays()
    {
        foreach (var entry in level.Bays)
        {
            var root = TargetRoot(entry.Id, "Bay " + entry.Id);
            root.Transform.Position = Floor(entry.Position);
            root.Transform.Rotation = VectorMath.Euler(0f, entry.Yaw, 0f);
            var spot = entry.Kind switch
            {
                BayEntry.WashBay => BuildWashBay(entry, root),
                _ => BuildLiftBay(entry, root),
            };
            var exits = new List<Transform>();
            foreach (var point in entry.Exit)
            {
                var exit = new GameObject("Exit", root.Transform);
                exit.Transform.Position = Floor(point);
                exits.Add(exit.Transform);
            }
            spot._exitPathPoints = exits.ToArray();
            _footprints[entry.Id] = (Floor(entry.Position, 0.8f), new Vector3(2.6f, 1.6f, 4.2f), entry.Yaw);

            // Each bay has its own order book: cars for the kinds it services, offered once their processor runs.
            var cars = new List<CustomerTemplate>();
            var processors = new List<ObjectProcessor>();
            foreach (var kindId in entry.Orders)
            {
                var kind = level.PartKinds.First(k => k.Id == kindId);
                var order = level.Customers.Templates.First(t => t.PartKind == kindId);
                cars.Add(CarBuilder.Template(level, entry, kind, order, V3(Tuning.ItemSize), _rush, _boost));
                processors.AddRange(_stations.Where(s => s.Entry.PartKind == kindId).Select(s => s.Processor));
            }
            var spawnPoint = new GameObject(entry.Title + " Spawn Point");
            spawnPoint.Transform.Position = Floor(entry.Spawn);
            var book = new GameObject(entry.Title + " Orders " + entry.Id);
            var orders = book.AddComponent<CustomerInvoker>(i =>
            {
                i._customers = cars;
                i._processors = processors;
            });
            var waiting = level.Customers.Timeout;
            var exitZone = ExitZone(entry);
            var spawner = book.AddComponent<CustomerSpawner>(s =>
            {
                s._spawnPoint = spawnPoint.Transform;
                s._customersPool = orders;
                s._spot = spot;
                s._exitSpot = exitZone;
                s._startWaitingTime = waiting;
                s._waitingTimeAfterThirdSpotUnlock = waiting;
            });
            _bays.Add(new GarageBay(entry, root, spot, spawner, orders));
        }
    }

    /// <summary>The end of the bay's drive-out road, round its exit point, where leaving cars go off the road.</summary>
    private ExitSpot? ExitZone(BayEntry entry)
    {
        if (level.Customers.ExitZone is not { } zone || entry.Exit.Count == 0) return null;
        var go = new GameObject(entry.Title + " Exit Zone");
        go.Transform.Position = Floor(entry.Exit[0]);
        var size = V3(zone);
        go.AddComponent<BoxCollider>(c =>
        {
            c.Size = size;
            c.Center = new Vector3(0f, size.Y / 2f, 0f);
            c.IsTrigger = true;
        });
        return go.AddComponent<ExitSpot>();
    }

    // Every bay is drawn this long along the car and this wide (the wash bay a little wider); its name
    // plate stands PlateGap past the end the player comes from, clear of the longest car.
    internal const float BayLength = 4.2f;
    internal const float LiftWidth = 2.6f;
    internal const float WashWidth = 2.8f;
    private const float PlateGap = 1.4f;
    private const float PlateDepth = 0.46f;
    private const float PlateWidth = 2.0f;

    /// <summary>From the bay's middle to its name plate, along the bay.</summary>
    internal const float HandOverReach = BayLength / 2f + PlateGap;

    /// <summary>
    /// Where a player hands parts to the car on the bay, in the bay's frame: the whole drawn bay and its
    /// name plate, with a body's width to spare, the same whatever car model stands on it.
    /// </summary>
    internal static Vector3 HandOverSize(BayEntry bay)
    {
        var width = MathF.Max(bay.Kind == BayEntry.WashBay ? WashWidth : LiftWidth, PlateWidth) + 0.7f;
        var reach = BayLength / 2f + PlateGap + PlateDepth / 2f + 0.35f;
        return new Vector3(width, 1.5f, 2f * reach);
    }

    /// <summary>The bay's footprint: painted lines and a kerb, along local +z (the car's length).</summary>
    private void BayMarkings(BayEntry entry, GameObject root, float length, float width)
    {
        var line = Colour(entry.Color);
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Bay Line", PrimitiveShape.Box, new Vector3(side * width / 2f, 0.012f, 0f), new Vector3(0.12f, 0.02f, length), line, root.Transform, shadows: false);
        SceneKit.Shape("Bay Line", PrimitiveShape.Box, new Vector3(0f, 0.012f, length / 2f), new Vector3(width, 0.02f, 0.12f), line, root.Transform, shadows: false);
        // Out past the lift, where the car standing or turning on it does not cover the name.
        SceneKit.Nameplate(entry.Title, root.Transform, new Vector3(0f, 0.03f, length / 2f + PlateGap), MathF.Max(PlateWidth * 100f, SceneKit.PlateWidth(entry.Title, 0f)), Colour(Look.Plate), level.Camera.Pitch)
            .Transform.LocalRotation = VectorMath.Euler(level.Camera.Pitch, -entry.Yaw, 0f);
    }

    private Spot BuildLiftBay(BayEntry entry, GameObject root)
    {
        const float length = BayLength;
        const float width = LiftWidth;
        BayMarkings(entry, root, length, width);
        var steel = Colour(Look.Machine);
        var accent = Colour(entry.Color);

        // Four posts stand; the lift between them rises, turns and comes down with the car.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var post = SceneKit.Shape("Lift Post", PrimitiveShape.Box, new Vector3(x * (width / 2f + 0.1f), 0.9f, z * 1.3f), new Vector3(0.22f, 1.8f, 0.22f), accent, root.Transform);
            Solid(post);
            SceneKit.Shape("Post Cap", PrimitiveShape.Box, new Vector3(x * (width / 2f + 0.1f), 1.82f, z * 1.3f), new Vector3(0.3f, 0.06f, 0.3f), steel, root.Transform, shadows: false);
        }
        var lift = new GameObject("Lift", root.Transform);
        lift.Transform.LocalPosition = Vector3.Zero;
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Lift Rail", PrimitiveShape.Box, new Vector3(side * 0.6f, 0.06f, 0f), new Vector3(0.45f, 0.12f, length - 0.6f), steel, lift.Transform);
        SceneKit.Shape("Lift Deck", PrimitiveShape.Box, new Vector3(0f, 0.03f, 0f), new Vector3(1.9f, 0.04f, length - 0.4f), Color.Lerp(steel, accent, 0.25f), lift.Transform, shadows: false);
        var rotator = lift.AddComponent<RailsRotator>(r =>
        {
            r._liftValue = entry.LiftHeight;
            r._yMoveTime = entry.RiseTime;
            r._rotateTime = entry.TurnTime;
            r._rotationValue = new Vector3(0f, entry.TurnAngle, 0f);
        });
        // The car stands on the lift; the player walks around it, not through it.
        SolidBlock("Car Footprint", new Vector3(0f, 0.8f, 0f), new Vector3(1.7f, 1.6f, 3.6f), root.Transform);

        switch (entry.Kind)
        {
            case BayEntry.PaintBay:
                BuildPaintBooth(root, width, length, accent);
                var mist = PaintMist(root, Look.Particles.Mist, accent, 2f * entry.RiseTime + entry.TurnTime);
                return root.AddComponent<PaintSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                    s._particleSystem = mist;
                });
            case BayEntry.TuningLift:
                // A tuning bay: a tool board and a diagnostic screen at its head.
                SceneKit.Shape("Tool Board", PrimitiveShape.Box, new Vector3(0f, 1.0f, -length / 2f - 0.3f), new Vector3(2.4f, 1.4f, 0.1f), Color.FromHex("#546E7A"), root.Transform);
                SceneKit.Shape("Screen", PrimitiveShape.Box, new Vector3(0.6f, 1.2f, -length / 2f - 0.23f), new Vector3(0.8f, 0.5f, 0.04f), Color.FromHex("#4FC3F7"), root.Transform, shadows: false);
                return root.AddComponent<TuningSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                });
            default:
                SceneKit.Shape("Tool Chest", PrimitiveShape.Box, new Vector3(-width / 2f - 0.1f, 0.45f, -length / 2f - 0.25f), new Vector3(0.5f, 0.9f, 0.4f), Color.FromHex("#D32F2F"), root.Transform);
                return root.AddComponent<RepairSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                });
        }
    }

    private static void BuildPaintBooth(GameObject root, float width, float length, Color accent)
    {
        // A frame over the bay with translucent curtains at the sides, so the mist has a booth.
        var frame = Color.FromHex("#ECEFF1");
        foreach (var z in new[] { -length / 2f, length / 2f })
            SceneKit.Shape("Booth Beam", PrimitiveShape.Box, new Vector3(0f, 2.5f, z), new Vector3(width + 0.6f, 0.16f, 0.16f), frame, root.Transform);
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Booth Rail", PrimitiveShape.Box, new Vector3(side * (width / 2f + 0.3f), 2.5f, 0f), new Vector3(0.16f, 0.16f, length), frame, root.Transform);
        SceneKit.Shape("Booth Curtain", PrimitiveShape.Box, new Vector3(-(width / 2f + 0.3f), 1.3f, 0f), new Vector3(0.04f, 2.3f, length), accent.WithAlpha(0.2f), root.Transform, shadows: false);
        SceneKit.Shape("Spray Gun", PrimitiveShape.Cylinder, new Vector3(0f, 2.35f, 0f), new Vector3(0.18f, 0.12f, 0.18f), accent, root.Transform, shadows: false);
    }

    private static ParticleSystem PaintMist(GameObject root, ParticlePreset preset, Color colour, float duration)
    {
        var go = new GameObject("Paint Mist", root.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 2.3f, 0f);
        return ParticleEffects.Add(go, preset, colour, duration);
    }

    private Spot BuildWashBay(BayEntry entry, GameObject root)
    {
        const float length = BayLength;
        const float width = WashWidth;
        BayMarkings(entry, root, length, width);
        var accent = Colour(entry.Color);

        // The platform carries the car forward through the arch while water runs.
        var start = new GameObject("Wash Start", root.Transform);
        start.Transform.LocalPosition = new Vector3(0f, 0f, entry.PlatformTravel / 2f);
        var end = new GameObject("Wash End", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 0f, -entry.PlatformTravel / 2f);
        var platform = new GameObject("Wash Platform", root.Transform);
        platform.Transform.LocalPosition = start.Transform.LocalPosition;
        SceneKit.Shape("Platform", PrimitiveShape.Box, new Vector3(0f, 0.05f, 0f), new Vector3(2.0f, 0.1f, length - 0.8f), Color.FromHex("#78909C"), platform.Transform);
        for (var i = -2; i <= 2; i++)
            SceneKit.Shape("Platform Slat", PrimitiveShape.Box, new Vector3(0f, 0.11f, i * 0.6f), new Vector3(2.0f, 0.02f, 0.08f), Color.FromHex("#455A64"), platform.Transform, shadows: false);
        // The platform is felt, not solid: the foam under the arch starts as it rolls in.
        platform.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(2.0f, 0.2f, length - 0.8f);
            c.Center = new Vector3(0f, 0.1f, 0f);
            c.IsTrigger = true;
        });
        platform.AddComponent<Rigidbody>(b => b.IsKinematic = true);
        var mover = platform.AddComponent<PlatformMover>(m =>
        {
            m._startPoint = start.Transform;
            m._endPoint = end.Transform;
            m._moveTime = entry.WashTime;
        });
        SceneKit.Shape("Drain", PrimitiveShape.Box, new Vector3(0f, 0.008f, 0f), new Vector3(2.6f, 0.01f, length), accent.WithAlpha(0.35f), root.Transform, shadows: false);

        // The arch over the far end of the bay, which the platform carries the car through: two
        // pillars, a beam, brushes and nozzles that rain on the car.
        var frame = Color.FromHex("#ECEFF1");
        var water = new List<ParticleSystem>();
        var archZ = -length / 2f + 0.7f;
        for (var side = -1; side <= 1; side += 2)
        {
            var pillar = SceneKit.Shape("Arch Pillar", PrimitiveShape.Box, new Vector3(side * (width / 2f + 0.15f), 1.2f, archZ), new Vector3(0.3f, 2.4f, 0.5f), accent, root.Transform);
            Solid(pillar);
            SceneKit.Shape("Brush", PrimitiveShape.Cylinder, new Vector3(side * (width / 2f - 0.2f), 1.0f, archZ), new Vector3(0.35f, 0.9f, 0.35f), Color.FromHex("#29B6F6"), root.Transform, shadows: false);
        }
        SceneKit.Shape("Arch Beam", PrimitiveShape.Box, new Vector3(0f, 2.4f, archZ), new Vector3(width + 0.6f, 0.25f, 0.5f), accent, root.Transform);
        // Nozzles on the arch's inner face spray back over the car, where the beam does not hide them.
        for (var i = -1; i <= 1; i++)
            water.Add(Spray(root, "Water", Look.Particles.Water, new Vector3(i * 0.8f, 2.3f, archZ + 0.35f)));
        // Soap foam puffing up round the car while the platform is in the arch: the arch's inner half,
        // which the platform's front reaches a little into the wash and leaves when it is put back.
        var foam = Spray(root, "Foam", Look.Particles.Foam, new Vector3(0f, 1.4f, 0f));
        var bubbles = new GameObject("Bubble Zone", root.Transform);
        bubbles.Transform.LocalPosition = new Vector3(0f, 0f, archZ);
        bubbles.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(width, 1f, 0.5f);
            c.Center = new Vector3(0f, 0.5f, 0f);
            c.IsTrigger = true;
        });
        bubbles.AddComponent<BubbleActivator>(b => b._particleSystem = foam);
        root.AddComponent<WaterControl>(w =>
        {
            w._waterParticles = water.ToArray();
            w._platformMover = mover;
        });
        SolidBlock("Car Footprint", new Vector3(0f, 0.8f, 0f), new Vector3(1.7f, 1.6f, 3.6f), root.Transform);
        return root.AddComponent<WashSpot>(s =>
        {
            s._parent = platform.Transform;
            s._platformMover = mover;
        });
    }

    private static ParticleSystem Spray(GameObject root, string name, ParticlePreset preset, Vector3 at)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        return ParticleEffects.Add(go, preset);
    }
}
