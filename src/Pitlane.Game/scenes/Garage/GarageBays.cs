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
            _footprints[entry.Id] = (Floor(entry.Position, 0.8f), new Vector3(Look.Bays.LiftWidth, 1.6f, Look.Bays.Length), entry.Yaw);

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

    /// <summary>From the bay's middle to its name plate, along the bay (the plate stands clear of the longest car).</summary>
    internal static float HandOverReach(BaysLook look) => look.Length / 2f + look.PlateGap;

    /// <summary>
    /// Where a player hands parts to the car on the bay, in the bay's frame: the whole drawn bay and its
    /// name plate, with a body's width to spare, the same whatever car model stands on it.
    /// </summary>
    internal static Vector3 HandOverSize(BayEntry bay, BaysLook look)
    {
        var width = MathF.Max(bay.Kind == BayEntry.WashBay ? look.WashWidth : look.LiftWidth, look.PlateWidth) + 0.7f;
        var reach = look.Length / 2f + look.PlateGap + look.PlateDepth / 2f + 0.35f;
        return new Vector3(width, 1.5f, 2f * reach);
    }

    /// <summary>The bay's footprint: painted lines and a kerb, along local +z (the car's length).</summary>
    private void BayMarkings(BayEntry entry, GameObject root, float length, float width)
    {
        var line = Colour(entry.Color);
        var look = Look.Bays;
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Bay Line", PrimitiveShape.Box, new Vector3(side * width / 2f, look.LineRise, 0f), new Vector3(look.LineWidth, look.LineThickness, length), line, root.Transform, shadows: false);
        SceneKit.Shape("Bay Line", PrimitiveShape.Box, new Vector3(0f, look.LineRise, length / 2f), new Vector3(width, look.LineThickness, look.LineWidth), line, root.Transform, shadows: false);
        // Out past the lift, where the car standing or turning on it does not cover the name.
        SceneKit.Nameplate(entry.Title, root.Transform, new Vector3(0f, Look.Details.PlateRise, length / 2f + look.PlateGap), MathF.Max(look.PlateWidth * 100f, SceneKit.PlateWidth(entry.Title, 0f)), Colour(Look.Plate), level.Camera.Pitch)
            .Transform.LocalRotation = VectorMath.Euler(level.Camera.Pitch, -entry.Yaw, 0f);
    }

    private Spot BuildLiftBay(BayEntry entry, GameObject root)
    {
        var length = Look.Bays.Length;
        var width = Look.Bays.LiftWidth;
        BayMarkings(entry, root, length, width);
        var steel = Colour(Look.Machine);
        var accent = Colour(entry.Color);
        var look = Look.Bays;

        // Four posts stand; the lift between them rises, turns and comes down with the car.
        var (postAt, postSize) = (V3(look.Post.At), V3(look.Post.Size));
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var post = SceneKit.Shape("Lift Post", PrimitiveShape.Box, new Vector3(x * (width / 2f + postAt.X), postAt.Y, z * postAt.Z), postSize, accent, root.Transform);
            Solid(post);
            SceneKit.Shape("Post Cap", PrimitiveShape.Box, new Vector3(x * (width / 2f + postAt.X), look.PostCapHeight, z * postAt.Z), V3(look.PostCap), steel, root.Transform, shadows: false);
        }
        var lift = new GameObject("Lift", root.Transform);
        lift.Transform.LocalPosition = Vector3.Zero;
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Lift Rail", PrimitiveShape.Box, new Vector3(side * look.RailSpread, look.Rail[1] / 2f, 0f), new Vector3(look.Rail[0], look.Rail[1], length - look.RailShort), steel, lift.Transform);
        SceneKit.Shape("Lift Deck", PrimitiveShape.Box, new Vector3(0f, look.DeckRise, 0f), new Vector3(look.Deck[0], look.Deck[1], length - look.DeckShort), Color.Lerp(steel, accent, look.DeckTint), lift.Transform, shadows: false);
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
                var mist = PaintMist(root, Look.Particles.Mist, accent, 2f * entry.RiseTime + entry.TurnTime, look.MistHeight);
                return root.AddComponent<PaintSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                    s._particleSystem = mist;
                });
            case BayEntry.TuningLift:
                // A tuning bay: a tool board and a diagnostic screen at its head.
                SceneKit.Shape("Tool Board", PrimitiveShape.Box, AtHead(look.ToolBoard, length), V3(look.ToolBoard.Size), Colour(look.ToolBoardColor), root.Transform);
                SceneKit.Shape("Screen", PrimitiveShape.Box, AtHead(look.Screen, length), V3(look.Screen.Size), Colour(look.ScreenColor), root.Transform, shadows: false);
                return root.AddComponent<TuningSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                });
            default:
                var chest = AtHead(look.ToolChest, length);
                chest.X = -width / 2f + look.ToolChest.At[0];
                SceneKit.Shape("Tool Chest", PrimitiveShape.Box, chest, V3(look.ToolChest.Size), Colour(look.ToolChestColor), root.Transform);
                return root.AddComponent<RepairSpot>(s =>
                {
                    s._parent = lift.Transform;
                    s._railsRotator = rotator;
                });
        }
    }

    /// <summary>A part at the bay's head: its z measured from the head's end.</summary>
    private static Vector3 AtHead(ShapeLook part, float length) => new(part.At[0], part.At[1], -length / 2f + part.At[2]);

    private void BuildPaintBooth(GameObject root, float width, float length, Color accent)
    {
        // A frame over the bay with translucent curtains at the sides, so the mist has a booth.
        var look = Look.Bays;
        var frame = Colour(look.BoothFrame);
        var (height, beam, side) = (look.BoothHeight, look.BoothBeam, width / 2f + look.BoothOut);
        foreach (var z in new[] { -length / 2f, length / 2f })
            SceneKit.Shape("Booth Beam", PrimitiveShape.Box, new Vector3(0f, height, z), new Vector3(width + 2f * look.BoothOut, beam, beam), frame, root.Transform);
        for (var s = -1; s <= 1; s += 2)
            SceneKit.Shape("Booth Rail", PrimitiveShape.Box, new Vector3(s * side, height, 0f), new Vector3(beam, beam, length), frame, root.Transform);
        SceneKit.Shape("Booth Curtain", PrimitiveShape.Box, new Vector3(-side, look.CurtainRise, 0f), new Vector3(look.Curtain[0], look.Curtain[1], length), accent.WithAlpha(look.CurtainAlpha), root.Transform, shadows: false);
        SceneKit.Shape("Spray Gun", PrimitiveShape.Cylinder, V3(look.SprayGun.At), V3(look.SprayGun.Size), accent, root.Transform, shadows: false);
    }

    private static ParticleSystem PaintMist(GameObject root, ParticlePreset preset, Color colour, float duration, float height)
    {
        var go = new GameObject("Paint Mist", root.Transform);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return ParticleEffects.Add(go, preset, colour, duration);
    }

    private Spot BuildWashBay(BayEntry entry, GameObject root)
    {
        var length = Look.Bays.Length;
        var width = Look.Bays.WashWidth;
        BayMarkings(entry, root, length, width);
        var accent = Colour(entry.Color);
        var look = Look.Bays;

        // The platform carries the car forward through the arch while water runs.
        var start = new GameObject("Wash Start", root.Transform);
        start.Transform.LocalPosition = new Vector3(0f, 0f, entry.PlatformTravel / 2f);
        var end = new GameObject("Wash End", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 0f, -entry.PlatformTravel / 2f);
        var platform = new GameObject("Wash Platform", root.Transform);
        platform.Transform.LocalPosition = start.Transform.LocalPosition;
        SceneKit.Shape("Platform", PrimitiveShape.Box, new Vector3(0f, look.Platform[1] / 2f, 0f), new Vector3(look.Platform[0], look.Platform[1], length - look.PlatformShort), Colour(look.PlatformColor), platform.Transform);
        foreach (var offset in Spread(look.Slats, look.SlatGap))
            SceneKit.Shape("Platform Slat", PrimitiveShape.Box, new Vector3(0f, look.SlatRise, offset), V3(look.Slat), Colour(look.SlatColor), platform.Transform, shadows: false);
        // The platform is felt, not solid: the foam under the arch starts as it rolls in.
        platform.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(look.Platform[0], 0.2f, length - look.PlatformShort);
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
        SceneKit.Shape("Drain", PrimitiveShape.Box, new Vector3(0f, look.DrainRise, 0f), new Vector3(look.Drain[0], look.Drain[1], length), accent.WithAlpha(look.DrainAlpha), root.Transform, shadows: false);

        // The arch over the far end of the bay, which the platform carries the car through: two
        // pillars, a beam, brushes and nozzles that rain on the car.
        var water = new List<ParticleSystem>();
        var archZ = -length / 2f + look.ArchInset;
        var pillarSize = V3(look.Pillar);
        for (var side = -1; side <= 1; side += 2)
        {
            var pillar = SceneKit.Shape("Arch Pillar", PrimitiveShape.Box, new Vector3(side * (width / 2f + look.PillarOut), pillarSize.Y / 2f, archZ), pillarSize, accent, root.Transform);
            Solid(pillar);
            SceneKit.Shape("Brush", PrimitiveShape.Cylinder, new Vector3(side * (width / 2f - look.BrushIn), look.BrushRise, archZ), V3(look.Brush), Colour(look.BrushColor), root.Transform, shadows: false);
        }
        SceneKit.Shape("Arch Beam", PrimitiveShape.Box, new Vector3(0f, pillarSize.Y, archZ), new Vector3(width + 2f * look.ArchOut, look.ArchBeam[0], look.ArchBeam[1]), accent, root.Transform);
        // Nozzles on the arch's inner face spray back over the car, where the beam does not hide them.
        foreach (var offset in Spread(look.Nozzles, look.NozzleGap))
            water.Add(Spray(root, "Water", Look.Particles.Water, new Vector3(offset, look.NozzleRise, archZ + look.NozzleOut)));
        // Soap foam puffing up round the car while the platform is in the arch: the arch's inner half,
        // which the platform's front reaches a little into the wash and leaves when it is put back.
        var foam = Spray(root, "Foam", Look.Particles.Foam, new Vector3(0f, look.FoamRise, 0f));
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

    /// <summary>The offsets of <paramref name="count"/> things <paramref name="gap"/> apart, centred on 0.</summary>
    private static IEnumerable<float> Spread(int count, float gap)
    {
        for (var i = 0; i < count; i++) yield return (i - (count - 1) / 2f) * gap;
    }

    private static ParticleSystem Spray(GameObject root, string name, ParticlePreset preset, Vector3 at)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = at;
        return ParticleEffects.Add(go, preset);
    }
}
