/*
 * Builds a playable garage scene from a level's data in one fixed sequence and hands back a Garage
 * object that refers to what was made. Build is the way in: it reads stored progress, runs the
 * construction steps inside the runtime's build scope, settles the opening animations and then
 * gathers the results. The steps share state through fields: each adds to the template
 * dictionaries or lists, and later steps read them, so their order matters. Level positions arrive
 * as float arrays and pass through Floor, Flat and V3, with a flat vector's Y standing for world
 * z.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Assembles a garage from a checked level: the floor and its walls, the player and camera, the
/// stations, bays and rooms (each switched off until its buy zone is paid), the chains of buy zones
/// and the screen. Stored progress is read before anything is built, so what the player bought
/// stands from the first frame instead of popping in.
/// </summary>
internal sealed partial class GarageBuilder(Runtime runtime, LevelFile level)
{
    /// <summary>
    /// Filled by BuildItemTemplates under the part kind's id. Keys compare ordinally, so ids must
    /// match in case as well. A lookup made before that step has run finds nothing.
    /// </summary>
    private readonly Dictionary<string, StackableObjectTemplate> _parts = new(StringComparer.Ordinal);
    /// <summary>
    /// Same keys as the finished parts: one kind id leads to both the crate that goes in and the
    /// part that comes out.
    /// </summary>
    private readonly Dictionary<string, StackableObjectTemplate> _raws = new(StringComparer.Ordinal);
    /// <summary>What each unlock target id stands for in the scene: its root, off until bought.</summary>
    private readonly Dictionary<string, GameObject> _targets = new(StringComparer.Ordinal);
    /// <summary>
    /// BuildBays searches this list to connect each order's part kind to its processors, so
    /// stations must be in it before bays are built. A kind with no station here simply adds no
    /// processor.
    /// </summary>
    private readonly List<GarageStation> _stations = [];
    private readonly List<GarageDock> _docks = [];
    private readonly List<GarageBay> _bays = [];
    private readonly List<GarageRoom> _rooms = [];
    private readonly List<TrashZone> _trash = [];
    private readonly List<GarageZone> _zones = [];

    /// <summary>
    /// Derived from the level once, so the cash holder and the away rewards set up in Build work
    /// from the same set of storage keys.
    /// </summary>
    private readonly Pitlane.Game.Garages.GarageKeys _keys = Pitlane.Game.Garages.GarageKeys.Of(level);
    /// <summary>
    /// Null until the first step of Build assigns it. Code that runs earlier must not touch it.
    /// </summary>
    private GarageRoot _root = null!;

    private LevelLook Look => level.Look;

    /// <summary>The pads' floor marks as the level draws them.</summary>
    private FloorMarkStyle Marks => _marks ??= new FloorMarkStyle
    {
        Thickness = Look.Details.FloorMark.Thickness,
        Rim = Look.Details.FloorMark.Rim,
        RimThickness = Look.Details.FloorMark.RimThickness,
        RimShade = Look.Details.FloorMark.RimShade,
        Grow = Look.Details.FloorMark.Grow,
        GrowTime = Look.Details.FloorMark.GrowTime,
    };
    /// <summary>
    /// Filled on the first read of Marks and reused after that, so the pads share one style object,
    /// and a change to it would reach each pad holding it.
    /// </summary>
    private FloorMarkStyle? _marks;
    private LevelTuning Tuning => level.Tuning;
    private Vector3 ZoneSize => V3(Tuning.ZoneSize);

    /// <summary>
    /// Call once per builder: the lists and dictionaries are never cleared, so a second call would
    /// add a second garage's objects to the first one's.
    /// </summary>
    public Garage Build()
    {
        GameObject player;
        PlayerStackPresenter playerStack;
        NavMeshAgent agent;
        SoftCurrencyHolder cash;
        Inputer inputer;
        CameraFollower follower;
        // Has to come before the first TargetRoot call, which asks IsOpenAtLoad whether a root
        // starts switched on.
        ReadProgress();
        using (runtime.BeginBuild())
        {
            _root = new GameObject("Garage").AddComponent<GarageRoot>();
            var camera = BuildCamera();
            BuildLight();
            BuildFloor();
            BuildItemTemplates();
            player = BuildPlayer(out playerStack, out agent, out cash);
            // The holder leaves BuildPlayer without this garage's storage key. It is set here,
            // inside the build scope and before the later steps receive the holder.
            cash._saveKey = _keys.Cash;
            var prizeCash = cash;
            player.AddComponent<Tarvo.IdleGame.PrizeCashDelivery>(d => d._cash = prizeCash);
            follower = camera.AddComponent<CameraFollower>(f => f.Target = player.Transform);
            // The walls were collected by BuildWall during BuildFloor, and the player exists by
            // now. The fader needs both, so it cannot be added together with the camera.
            var fade = Look.WallFade;
            var walls = _walls;
            camera.AddComponent<WallFader>(w =>
            {
                w._walls = walls;
                w._player = player.Transform;
                w._camera = camera.Transform;
                w._distance = fade.Distance;
                w._alpha = fade.Alpha;
                w._time = fade.Time;
            });

            BuildRooms();
            // Processors, rush hour and boost come before the bays because BuildBays reads
            // _stations, _rush and _boost while making car templates and order books. Moved after
            // it, the cars would be given null for the boost and the books would list no
            // processors.
            BuildProcessors();
            BuildDocks();
            BuildShops();
            BuildRush();
            BuildBoost();
            BuildBays();
            BuildCash();
            BuildQueueSign();
            BuildChains();
            // The screen needs the cash holder, which is made with the player, while the player's
            // movement needs the input the screen returns. The movement component therefore gets
            // its Inputer only at the end of the sequence.
            inputer = BuildScreen(cash);
            BuildAssistants(playerStack, agent, cash);
            BuildStartingCashHint(playerStack.GetComponent<PlayerSavePresenter>()!);
            BuildTutorial(playerStack, cash, follower);
            BuildGuide(playerStack, cash, follower);
            player.GetComponent<PlayerMovement>()!.Inputer = inputer;
            // Last, so the sound and reward observers find everything the garage has.
            Pitlane.Game.Feel.GameFeel.Build(runtime, _screen, awayCash: cash, awayKeys: _keys, rewards: Look.Rewards, particles: Look.Particles);
        }
        // Zones grow in when a purchase opens them; the ones standing at load are simply there.
        foreach (var zone in _zones)
            if (zone.Presenter.GameObject.ActiveInHierarchy) zone.Presenter.Transform.CompleteTweens();
        // The transforms are copied into the settle list at this moment, so zones or models made
        // later are not part of it. Inactive models are searched for too, since those under unpaid
        // targets sit beneath switched-off roots and would otherwise be passed over.
        var settle = _root.GameObject.AddComponent<LoadSettle>();
        settle._standing.AddRange(_zones.Select(z => z.Presenter.Transform));
        settle._standing.AddRange(runtime.FindObjectsOfType<global::Model>(includeInactive: true).Select(m => m.Transform));

        // The builder's own list instances are passed here, not copies, and they must be complete
        // by now.
        var garage = new Garage
        {
            Runtime = runtime,
            Level = level,
            Player = player,
            PlayerStack = playerStack,
            PlayerAgent = agent,
            Inputer = inputer,
            CameraFollower = follower,
            Cash = cash,
            Processors = _stations,
            Docks = _docks,
            Bays = _bays,
            Rooms = _rooms,
            Trash = _trash,
            Zones = _zones,
            CashPoint = _cashPoint,
            CashTrigger = _cashTrigger,
            StartingCash = _startingCash,
            Queue = _queue,
        };
        // The link back from the scene's root object to the finished garage; until this line the
        // root carries none.
        _root.Garage = garage;
        return garage;
    }

    // ---- world ---------------------------------------------------------------------------------

    private GameObject BuildCamera()
    {
        // Built first: the player's stick mapping reads the main camera's heading when it is created.
        var c = level.Camera;
        var camera = new GameObject("Main Camera");
        // The camera starts at the player's start point plus the level's offset, so the first
        // frame already shows the player before the follower has moved anything.
        camera.Transform.Position = Floor(level.Player.Start) + V3(c.Offset);
        camera.Transform.Rotation = VectorMath.Euler(c.Pitch, c.Yaw, 0f);
        var view = camera.AddComponent<Camera>(v =>
        {
            v.FieldOfView = c.FieldOfView;
            v.Background = Colour(c.Background);
        });
        // The portrait value is the same field of view the camera was just given; only landscape
        // brings a second number. The camera component is kept in a local so that this one can
        // hold it.
        camera.AddComponent<AspectFieldOfView>(a =>
        {
            a._camera = view;
            a._portrait = c.FieldOfView;
            a._landscape = c.LandscapeFieldOfView;
        });
        return camera;
    }

    private void BuildLight()
    {
        var c = level.Camera;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(V3(c.Sun));
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = c.SunIntensity;
            l.Ambient = Colour(c.Ambient);
        });
    }

    /// <summary>
    /// Layers are kept apart by small heights so that overlapping planes do not flicker: ground
    /// -0.03, road -0.01, area 0, its checker 0.002, room 0.004, its checker 0.005, and tile joints
    /// centred on 0.006. A new layer needs a height of its own between these.
    /// </summary>
    private void BuildFloor()
    {
        var mesh = runtime.GetSystem<NavigationSystem>().Mesh;
        var floor = level.Floor;
        var root = new GameObject("Floor");
        SceneKit.Shape("Ground", PrimitiveShape.Plane, new Vector3(0f, -0.03f, 14f), new Vector3(120f, 1f, 140f), Colour(Look.Ground), root.Transform, shadows: false);
        foreach (var area in floor.Areas)
        {
            // Walkable ground comes from the areas alone. Rooms and roads below are only drawn, so
            // a room outside each area would be visible but add nothing to the navigation mesh.
            mesh.AddRegion(NavRegion.Rectangle(Flat(area.Min), Flat(area.Max), area.Area));
            Slab("Floor " + area.Id, area.Min, area.Max, 0f, Colour(area.Color), root.Transform);
            Tiles(area.Min, area.Max, floor.TileSize, Colour(floor.TileLine), root.Transform);
            Checker(area.Min, area.Max, floor.TileSize, Color.Lerp(Colour(area.Color), Color.Black, Look.TileShade), 0.002f, root.Transform);
        }
        foreach (var room in level.Rooms)
        {
            // Rooms get no joints of their own. Where a room lies over an area, the area's joints
            // stand higher than the room's floor and still show through it.
            Slab("Floor " + room.Id, room.Min, room.Max, 0.004f, Colour(room.Color), root.Transform);
            Checker(room.Min, room.Max, floor.TileSize, Color.Lerp(Colour(room.Color), Color.Black, Look.TileShade), 0.005f, root.Transform);
        }
        foreach (var road in floor.Roads) BuildRoad(road, root.Transform);
        foreach (var wall in floor.Walls) BuildWall(wall, root.Transform);
        BuildEntranceSign(root.Transform);
        foreach (var obstacle in floor.Obstacles)
        {
            // Raising the centre by half the height puts a box's underside on the floor: a box 1.2
            // high is centred at 0.6.
            var size = V3(obstacle.Size);
            var solid = SceneKit.Shape(obstacle.Id, Shape(obstacle.Shape), Floor(obstacle.Center, size.Y / 2f), size, Colour(obstacle.Color), root.Transform);
            Solid(solid);
        }
        // Trees get no Solid call, so they neither block the path nor stop a body.
        var yard = new GameObject("Yard", root.Transform);
        foreach (var spot in floor.Trees)
        {
            var tree = new GameObject("Tree", yard.Transform);
            tree.Transform.Position = Floor(spot);
            SceneKit.Shape("Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.25f, 0.5f, 0.25f), Colour(Look.Trunk), tree.Transform);
            SceneKit.Shape("Crown", PrimitiveShape.Sphere, new Vector3(0f, 1.6f, 0f), new Vector3(1.7f, 1.7f, 1.7f), Colour(Look.Leaf), tree.Transform);
        }
    }

    private static void Slab(string name, float[] min, float[] max, float y, Color color, Transform parent)
    {
        // The corners must be ordered, min below max on both axes, because the size is taken as b
        // minus a. From (-2, 0) to (4, 10) the plane is centred on x 1, z 5 and measures 6 by 10.
        var a = Flat(min);
        var b = Flat(max);
        var centre = (a + b) / 2f;
        SceneKit.Shape(name, PrimitiveShape.Plane, new Vector3(centre.X, y, centre.Y), new Vector3(b.X - a.X, 1f, b.Y - a.Y), color, parent, shadows: false);
    }

    /// <summary>Tile joints over a floor rectangle, so the floor reads as a workshop floor and distances read at a glance.</summary>
    private static void Tiles(float[] min, float[] max, float size, Color line, Transform parent)
    {
        var a = Flat(min);
        var b = Flat(max);
        // The first joint is one tile in from the edge, and a joint closer than a quarter tile to
        // the far edge is left out, to avoid a thin strip there. From 0 to 8.4 with tiles of 2 the
        // limit is 7.9, giving joints at 2, 4 and 6 but not 8. The size must be above zero, since
        // the loop advances by it.
        for (var x = a.X + size; x < b.X - size * 0.25f; x += size)
            SceneKit.Shape("Tile Joint", PrimitiveShape.Box, new Vector3(x, 0.006f, (a.Y + b.Y) / 2f), new Vector3(0.05f, 0.004f, b.Y - a.Y), line, parent, shadows: false);
        for (var z = a.Y + size; z < b.Y - size * 0.25f; z += size)
            SceneKit.Shape("Tile Joint", PrimitiveShape.Box, new Vector3((a.X + b.X) / 2f, 0.006f, z), new Vector3(b.X - a.X, 0.004f, 0.05f), line, parent, shadows: false);
    }

    /// <summary>Every other tile a shade darker, so the floor has a quiet pattern under the joints.</summary>
    private static void Checker(float[] min, float[] max, float size, Color shade, float y, Transform parent)
    {
        var a = Flat(min);
        var b = Flat(max);
        var row = 0;
        // The small margin stops rounding in the repeated additions from starting an extra,
        // hair-thin row at the far edge. As in Tiles, a size of zero would never reach the end.
        for (var z = a.Y; z < b.Y - 1e-3f; z += size, row++)
        {
            var column = 0;
            for (var x = a.X; x < b.X - 1e-3f; x += size, column++)
            {
                // The tile at the min corner has row and column 0 and stays plain; shade falls
                // where the sum is odd. Counting starts at each rectangle's own corner, so
                // patterns of neighbouring rectangles need not line up.
                if ((row + column) % 2 == 0) continue;
                // Tiles at the far edges are cut to what is left: on a width of 5 with tiles of 2,
                // the third column starts at 4 and is 1 wide.
                var w = MathF.Min(size, b.X - x);
                var d = MathF.Min(size, b.Y - z);
                SceneKit.Shape("Tile", PrimitiveShape.Plane, new Vector3(x + w / 2f, y, z + d / 2f), new Vector3(w, 1f, d), shade, parent, shadows: false);
            }
        }
    }

    private void BuildRoad(RoadEntry road, Transform parent)
    {
        var a = Flat(road.Min);
        var b = Flat(road.Max);
        Slab("Road", road.Min, road.Max, -0.01f, Colour(Look.Road), parent);
        // Dashes down the middle, so the strip reads as a road from above.
        var x = (a.X + b.X) / 2f;
        // Dashes run along z, so a road is expected to be longer that way. Each is 1.8 long in a
        // step of 4: for z from -10 to 0 the steps start at -9 and -5, which centres dashes on -8
        // and -4.
        for (var z = a.Y + 1f; z < b.Y - 1f; z += 4f)
            SceneKit.Shape("Road Dash", PrimitiveShape.Box, new Vector3(x, 0f, z + 1f), new Vector3(0.18f, 0.01f, 1.8f), Colour(Look.RoadLine), parent, shadows: false);
    }

    /// <summary>
    /// Grows by one entry per BuildWall call and is handed to the WallFader in Build.
    /// </summary>
    private readonly List<WallFader.Wall> _walls = new();

    /// <summary>
    /// A wall is a box whose long side is local z, laid between two floor points and then turned.
    /// The extra thickness in its length carries each end half a thickness past its point, so two
    /// walls meeting at a corner leave no notch.
    /// </summary>
    private void BuildWall(WallEntry wall, Transform parent)
    {
        var a = Flat(wall.From);
        var b = Flat(wall.To);
        var along = b - a;
        var length = along.Length();
        var centre = (a + b) / 2f;
        var go = SceneKit.Shape("Wall", PrimitiveShape.Box, new Vector3(centre.X, wall.Height / 2f, centre.Y),
            new Vector3(wall.Thickness, wall.Height, length + wall.Thickness), Colour(Look.Wall), parent);
        // Atan2 takes x first because the yaw is measured from +z, the box's long axis. A wall
        // from (0, 0) to (3, 0) gives Atan2(3, 0), 90 degrees, which turns the long side onto the
        // x axis.
        go.Transform.Rotation = VectorMath.Euler(0f, MathF.Atan2(along.X, along.Y) * 180f / MathF.PI, 0f);
        // A darker cap so the wall's top edge reads against the floor from a steep camera.
        var cap = SceneKit.Shape("Wall Cap", PrimitiveShape.Box, new Vector3(0f, 0.5f + 0.02f, 0f), new Vector3(1.04f, 0.04f, 1f),
            Color.Lerp(Colour(Look.Wall), Color.Black, Look.Details.WallCapShade), go.Transform, shadows: false);
        // The cap is left out of the solid body. As a child it is sized in fractions of the wall:
        // it is centred at 0.52 of the height above the wall's middle and is 0.04 of it thick, so
        // 0.12 on a wall 3 high.
        Solid(go);
        // Both renderers go in together so that the cap fades with its wall. The end points are
        // the level's own, without the half thickness added for the corners.
        _walls.Add(new WallFader.Wall([go.GetComponent<ShapeRenderer>()!, cap.GetComponent<ShapeRenderer>()!], a, b));
    }

    /// <summary>The garage's name over the entrance gap in the front wall, on two posts.</summary>
    private void BuildEntranceSign(Transform parent)
    {
        // The sign is placed from the first area's min z, so the order of areas in the level
        // matters: the one at the front has to come first, and there must be at least one.
        var sign = new GameObject("Entrance Sign", parent);
        // Out on the forecourt, before the front wall, where it hides nothing inside.
        sign.Transform.Position = new Vector3(0f, 0f, level.Floor.Areas[0].Min[1] - 1.2f);
        for (var side = -1; side <= 1; side += 2)
            SceneKit.Shape("Sign Post", PrimitiveShape.Box, new Vector3(side * 1.9f, 1.1f, 0f), new Vector3(0.2f, 2.2f, 0.2f), Colour(Look.Machine), sign.Transform);
        var board = SceneKit.WorldPanel("Entrance Board", sign.Transform, new Vector3(0f, Look.Details.EntranceBoardHeight, 0f), new Vector2(420f, 70f), level.Camera.Pitch - 20f);
        var background = UIElements.CreateElement("Background", board.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Door);
            i.RaycastTarget = false;
        });
        var name = UIElements.CreateElement("Garage Name", board.Transform).StretchToParent();
        name.GameObject.AddComponent<Text>(t =>
        {
            t.Value = level.Name.ToUpperInvariant();
            t.FontSize = 52f;
            t.Bold = true;
            t.BestFit = true;
        });
    }

    /// <summary>Makes a thing block: the player's path goes around it and its body stops what walks into it.</summary>
    /// <summary>An invisible solid of the given local size under a parent.</summary>
    internal static GameObject SolidBlock(string name, Vector3 localPosition, Vector3 size, Transform parent)
    {
        // The size goes into the scale rather than the collider, because Solid adds a collider of
        // size one that relies on the object's scale.
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        Solid(go);
        return go;
    }

    internal static void Solid(GameObject go)
    {
        // The obstacle makes paths bend round the object, while the collider stops bodies that
        // reach it; both are needed. The collider is a box whatever shape is drawn, so round
        // obstacles block at their corners too.
        go.AddComponent<NavMeshObstacle>();
        go.AddComponent<BoxCollider>(c => c.Size = Vector3.One);
    }

    private void BuildItemTemplates()
    {
        // One size serves both the part and its crate, so a kind's two forms take the same room in
        // a pile. A repeated kind id would replace the earlier templates without an error.
        var size = V3(Tuning.ItemSize);
        foreach (var kind in level.PartKinds)
        {
            var partColour = Colour(kind.Color);
            var shape = Shape(kind.Shape);
            // The template stores a function that draws the part, not a drawn object. Colour and
            // shape are locals of the loop body, so each kind's function keeps its own values.
            _parts[kind.Id] = new StackableObjectTemplate(kind.Name, kind.Layer, Vector3.Zero, root => PartVisual(root, shape, partColour, size));
            var rawColour = Colour(kind.RawColor);
            var partShape = shape;
            _raws[kind.Id] = new StackableObjectTemplate(kind.RawName, kind.RawLayer, Vector3.Zero, root =>
            {
                // A crate with the part it holds painted on its lid, so raw goods say what they become.
                SceneKit.Shape("Crate", PrimitiveShape.Box, new Vector3(0f, size.Y / 2f, 0f), size, rawColour, root.Transform);
                // Two per cent wider than the crate, so the band's faces lie just outside the
                // crate's and do not flicker against them.
                SceneKit.Shape("Crate Band", PrimitiveShape.Box, new Vector3(0f, size.Y / 2f, 0f), new Vector3(size.X * 1.02f, size.Y * 0.25f, size.Z * 1.02f),
                    Color.Lerp(rawColour, Color.Black, 0.4f), root.Transform, shadows: false);
                // Uses the finished part's shape and colour, flattened to a thin plate at half the
                // crate's width and resting on the lid.
                SceneKit.Shape("Crate Label", partShape, new Vector3(0f, size.Y + 0.01f, 0f), new Vector3(size.X * 0.5f, 0.02f, size.Z * 0.5f), partColour, root.Transform, shadows: false);
            });
        }
    }

    /// <summary>How a part looks, in the hands, on a pile and in a car's order bubble.</summary>
    internal static void PartVisual(GameObject root, PrimitiveShape shape, Color colour, Vector3 size)
    {
        // Each shape is lifted so that it stands on y 0 of its root, which lets items be stacked
        // by a plain height step.
        switch (shape)
        {
            // The vertical scale is half the height, as a cylinder here spans twice its Y scale.
            // The hub's extra 0.01 makes it stick out of both end faces; at equal height the two
            // surfaces would coincide.
            case PrimitiveShape.Cylinder:
                SceneKit.Shape("Part", PrimitiveShape.Cylinder, new Vector3(0f, size.Y / 2f, 0f), new Vector3(size.X, size.Y / 2f, size.Z), colour, root.Transform);
                SceneKit.Shape("Part Hub", PrimitiveShape.Cylinder, new Vector3(0f, size.Y / 2f, 0f), new Vector3(size.X * 0.45f, size.Y / 2f + 0.01f, size.Z * 0.45f),
                    Color.Lerp(colour, Color.White, 0.55f), root.Transform, shadows: false);
                break;
            case PrimitiveShape.Capsule:
                SceneKit.Shape("Part", PrimitiveShape.Capsule, new Vector3(0f, size.Y, 0f), new Vector3(size.X * 0.6f, size.Y, size.Z * 0.6f), colour, root.Transform);
                break;
            // Boxes and the remaining shapes take the size as it is, with a small dark cap set off
            // centre on top.
            default:
                SceneKit.Shape("Part", shape, new Vector3(0f, size.Y / 2f, 0f), size, colour, root.Transform);
                SceneKit.Shape("Part Cap", PrimitiveShape.Cylinder, new Vector3(size.X * 0.2f, size.Y + 0.04f, 0f), new Vector3(0.1f, 0.05f, 0.1f),
                    Color.Lerp(colour, Color.Black, 0.5f), root.Transform, shadows: false);
                break;
        }
    }

    private GameObject BuildPlayer(out PlayerStackPresenter stack, out NavMeshAgent agent, out SoftCurrencyHolder cash)
    {
        var p = level.Player;
        var player = PlayerBuilder.Build(new PlayerSettings(Floor(p.Start), p.Radius, p.Speed, p.Acceleration, p.AngularSpeed,
            p.Capacity, V3(p.CarryOffset), p.CarrySpacing, Colour(p.Color), f => FigureDress.Apply(f, level.Look.Figure)), out stack, out agent, out cash);
        CarriedCount(player.Transform, stack);
        return player;
    }

    /// <summary>"n/max" over the carried stack, "MAX" when full: on an object of its own that follows the player unturned.</summary>
    private void CarriedCount(Transform player, StackPresenter stack)
    {
        // Made without a parent on purpose: under the player it would turn with the body and the
        // text would swing away from the camera.
        var holder = new GameObject("Carried Count");
        var panel = SceneKit.WorldPanel("Carried Count Panel", holder.Transform, Vector3.Zero, new Vector2(150f, 64f), level.Camera.Pitch);
        UIElements.CreateElement("Background", panel.Transform).StretchToParent().GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Panel);
            i.RaycastTarget = false;
        });
        var text = UIElements.CreateElement("Count", panel.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 46f;
            t.Bold = true;
        });
        // The base height is where the first carried item's top lies: the carry offset plus one
        // item's height. The view gets the spacing between items separately, as its step.
        var offset = V3(level.Player.CarryOffset);
        holder.AddComponent<CarriedCountView>(v =>
        {
            v._stack = stack;
            v._carrier = player;
            v._panel = panel.GameObject;
            v._text = text;
            v._base = new Vector3(0f, offset.Y + V3(Tuning.ItemSize).Y, 0f);
            v._step = level.Player.CarrySpacing;
            // Found by name among the player's children, so renaming that child has to be matched
            // here.
            v._pile = player.Find("Carried Pile");
            v._gap = Look.Details.CountGap;
        });
        // The text has no value yet, so the panel starts hidden rather than showing an empty
        // plate.
        panel.GameObject.SetActive(false);
    }

    /// <summary>A zone of kind T with its trigger volume (exactly the size of the pad drawn) and its title.</summary>
    private T Zone<T>(string name, Vector3 position, Color color, string title, Transform? parent, out StackPresenterTrigger trigger, float? interactionTime = null)
        where T : StackInteractableZone, new()
    {
        // The zone component is added last because it needs the trigger, and the pad mark and
        // trigger volume take the same size so that what the player sees is what reacts.
        var go = new GameObject(name, parent);
        go.Transform.Position = position;
        var size = ZoneSize;
        SceneKit.ScalingFloorMark(name + " Mark", go.Transform, size, color, Marks);
        // In front of the pad, toward the camera; an OUT pad's behind it, where its machine does not hide it.
        var side = title == "OUT" ? 1f : -1f;
        // The sign's distance runs from the pad's centre: for a pad 2 deep and a gap of 0.3, an
        // OUT plate lies at z 1.3 and the others at -1.3. The title text itself decides the side,
        // so changing the word OUT moves the plate.
        SceneKit.Nameplate(title, go.Transform, new Vector3(0f, Look.Details.PlateRise, side * (size.Z / 2f + Look.Details.PlateGap)), SceneKit.PlateWidth(title, Look.Details.PlateWidth), Colour(Look.Plate), level.Camera.Pitch);
        trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(go, size);
        // C# does not let a lambda capture an out parameter, so the trigger is copied to a local
        // first.
        var t = trigger;
        // Only a missing time falls back to the level's tuning; an explicit 0 is kept.
        var time = interactionTime ?? Tuning.InteractionTime;
        return go.AddComponent<T>(z =>
        {
            z._trigger = t;
            z._interactionTime = time;
        });
    }

    /// <summary>The root of an unlock target: switched on from the start when its zone is already paid.</summary>
    /// <summary>A sign of a kind the level hides until the player comes near: it fades in then.</summary>
    private void NearSign(string kind, Canvas panel, Transform area)
    {
        // When the level lists no near signs, or not this kind, nothing is done and the panel
        // stays as it was made.
        if (level.Ui.NearSigns is { } near && near.Kinds.Contains(kind)) SceneKit.FadeInNear(panel, area, V3(near.Reach));
    }

    private GameObject TargetRoot(string id, string name)
    {
        // The root is made at the origin and returned for the caller to place and fill. It is
        // registered even when closed, so its id can be looked up later, and a repeated id would
        // take over the earlier entry.
        var root = new GameObject(name);
        _targets[id] = root;
        root.SetActive(IsOpenAtLoad(id));
        return root;
    }
}
