/*
 * Builds a playable scene in one pass and returns its handles: BuildScene opens a build scope,
 * makes camera, light and walkable floor, then door, player, work zones, screen UI and buy zones.
 * The helpers share no mutable fields; what one makes reaches the next as a return value, out
 * parameter or argument, so the call order in BuildScene follows the dependencies. Goods go from
 * producer to press to counter, the counter's sale pays the player's cash holder, and the cash
 * panel and the add-cash button work on that same holder. Most positions, sizes and prices come
 * from the layout constants in L.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using L = Pitlane.Game.Content.PlaygroundLayout;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The core playground: the player carries parts between a producer, a parts press, a service
/// counter that pays for parts and a trash bin, and spends the cash on a chain of buy zones that
/// unlocks a cabinet, then a room behind a door, then a free trophy. It is built from the same
/// components as the garage, so it doubles as the garage's test bench.
/// </summary>
public static class CorePlaygroundScene
{
    public const int BuildIndex = 11;
    public const string Name = "Core Playground";

    /// <summary>Registers the playground under <see cref="BuildIndex"/>.</summary>
    public static void Register(Runtime runtime) => runtime.RegisterScene(BuildIndex, Name, Build);

    /// <summary>The scene builder (an <c>Action&lt;Runtime&gt;</c> for scene registration).</summary>
    public static void Build(Runtime runtime) => BuildScene(runtime);

    /// <summary>Builds the playground into the runtime (inside a build scope) and returns its pieces.</summary>
    public static CorePlayground BuildScene(Runtime runtime)
    {
        // A using declaration, so the scope stays open until the method returns. The wiring done
        // after a component is added, such as the templates and the stick input below, still
        // happens inside it.
        using var scope = runtime.BeginBuild();

        var camera = BuildCamera();
        BuildLight();
        BuildFloor(runtime);

        // The two layers tell the goods apart: the press takes the raw layer in, gives the part
        // layer out, and the counter's pile accepts the part layer alone.
        var raw = ItemTemplate("Scrap Metal", L.RawLayer, L.RawColor);
        var part = ItemTemplate("Spare Part", L.PartLayer, L.PartColor);

        var door = BuildDoor();
        // The player comes before the follower, the sale and the screen, because all three need
        // something it yields: its transform for the camera to follow, or its cash holder.
        var player = BuildPlayer(out var playerStack, out var agent, out var cash);
        var follower = camera.AddComponent<CameraFollower>(f => f.Target = player.Transform);

        var producer = Zone<ObjectProducerZone>("Producer", L.ProducerZone, L.ProducerColor, "SCRAP", out _);
        producer._template = raw;
        // The bin is 0.8 high and raised by 0.4, half of that, so its underside sits at the height
        // of L.ProducerBin. It is an obstacle, so the player has to walk around it.
        SceneKit.Shape("Scrap Bin", PrimitiveShape.Box, L.ProducerBin + new Vector3(0f, 0.4f, 0f),
            new Vector3(0.8f, 0.8f, 1.4f), L.RawColor).AddComponent<NavMeshObstacle>();
        SceneKit.TimerRing(producer.Transform, producer, L.RingColor);

        var (input, processor, output) = BuildProcessor(raw, part);
        var consumer = BuildConsumer();
        // Turns goods on the counter into money: it watches the counter's own pile and pays into
        // the player's holder. BuildConsumer must have given the zone its stack by now, since
        // SelfStack is read here.
        var sale = consumer.GameObject.AddComponent<CounterSale>(c =>
        {
            c._counterStack = consumer.SelfStack;
            c._cash = cash;
            c._price = L.PartPrice;
            c._saleDelay = L.SaleDelay;
        });

        var trash = Zone<TrashZone>("Trash", L.TrashZone, L.TrashColor, "TRASH", out _);
        // Layers are indices while the mask wants bits, hence the shifts. Layers 3 and 4, for
        // instance, would give 8 | 16 = 24. A new kind of item must be added here before the bin
        // accepts it.
        trash._layers = new StackableLayerMask((1 << L.RawLayer) | (1 << L.PartLayer));
        SceneKit.TimerRing(trash.Transform, trash, L.RingColor);

        // The screen needs the cash holder from BuildPlayer and yields the unlock button that the
        // free zone holds on to, so it goes between the player and the buy zones.
        var inputer = BuildScreenUI(cash, out var unlockButton, out var screen);
        var (cabinet, room, free) = BuildBuyZones(door, unlockButton);
        // The player exists before the stick input does, so the link is made here. The
        // null-forgiving operator relies on PlayerBuilder adding a PlayerMovement; without one
        // this line throws a NullReferenceException.
        player.GetComponent<PlayerMovement>()!.Inputer = inputer;
        GameFeel.Build(runtime, screen);

        return new CorePlayground
        {
            Runtime = runtime,
            Player = player,
            PlayerStack = playerStack,
            PlayerAgent = agent,
            Inputer = inputer,
            CameraFollower = follower,
            Producer = producer,
            ProcessorInput = input,
            Processor = processor,
            ProcessorOutput = output,
            Consumer = consumer,
            Trash = trash,
            Cash = cash,
            Sale = sale,
            Door = door,
            CabinetZone = cabinet,
            RoomZone = room,
            FreeZone = free,
            UnlockButton = unlockButton,
        };
    }

    // ---- world ---------------------------------------------------------------------------------

    private static GameObject BuildCamera()
    {
        // Built first: the player's stick mapping reads the main camera's heading when it is created.
        var camera = new GameObject("Main Camera");
        // Starts the camera at the same offset from the player's start point that the layout
        // defines, so the first frame already frames the player.
        camera.Transform.Position = L.PlayerStart + L.CameraOffset;
        camera.Transform.Rotation = VectorMath.Euler(L.CameraPitch, L.CameraYaw, 0f);
        var view = camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = L.CameraFieldOfView;
            c.Background = Color.FromHex("#9CC7E8");
        });
        // The portrait angle is the same constant the camera starts with; the landscape angle is a
        // separate one. The component gets the camera through the local because both sit on the
        // same object.
        camera.AddComponent<AspectFieldOfView>(a =>
        {
            a._camera = view;
            a._portrait = L.CameraFieldOfView;
            a._landscape = L.LandscapeFieldOfView;
        });
        return camera;
    }

    private static void BuildLight()
    {
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(L.SunEuler);
        sun.AddComponent<DirectionalLight>(l =>
        {
            l.Intensity = 0.85f;
            l.Ambient = new Color(0.42f, 0.44f, 0.5f);
        });
    }

    private static void BuildFloor(Runtime runtime)
    {
        // The walkable area is one plain rectangle. Walls, machines and the shut door take their
        // share out of it through their NavMeshObstacle components. FloorMin and FloorMax are
        // two-dimensional: their Y is the world's Z.
        var mesh = runtime.GetSystem<NavigationSystem>().Mesh;
        mesh.AddRegion(NavRegion.Rectangle(L.FloorMin, L.FloorMax));

        var size = L.FloorMax - L.FloorMin;
        // The lawn lies 0.02 below the floors at height 0. At equal height the overlapping planes
        // would flicker against each other.
        SceneKit.Shape("Ground", PrimitiveShape.Plane, new Vector3(0f, -0.02f, 6f), new Vector3(60f, 1f, 80f), L.GroundColor, shadows: false);
        // The wall at WallZ splits the floor in two, and each half is centred at its start plus
        // half its depth. With a floor from -4 to 16 and a wall at 10, the hall is 14 deep around
        // 3 and the room 6 deep around 13. Both planes are centred on x = 0, so the floor bounds
        // must stay symmetric in X to match the walkable rectangle.
        var hallDepth = L.WallZ - L.FloorMin.Y;
        var roomDepth = L.FloorMax.Y - L.WallZ;
        SceneKit.Shape("Hall Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, L.FloorMin.Y + hallDepth / 2f),
            new Vector3(size.X, 1f, hallDepth), L.FloorColor, shadows: false);
        SceneKit.Shape("Room Floor", PrimitiveShape.Plane, new Vector3(0f, 0f, L.WallZ + roomDepth / 2f),
            new Vector3(size.X, 1f, roomDepth), L.RoomFloorColor, shadows: false);

        BuildYard();

        // The wall between hall and room, with a doorway in the middle.
        var sideWidth = (size.X / 2f) - L.DoorHalfWidth;
        // Runs twice, for -1 and +1, and mirrors one wall piece. With a floor 10 wide and a door
        // half-width of 1, each piece is 4 wide and centred at -3 or +3, which leaves -1 to 1 open
        // for the door.
        for (var side = -1; side <= 1; side += 2)
        {
            var x = side * (L.DoorHalfWidth + sideWidth / 2f);
            var wall = SceneKit.Shape("Wall", PrimitiveShape.Box, new Vector3(x, L.WallHeight / 2f, L.WallZ),
                new Vector3(sideWidth, L.WallHeight, L.WallThickness), L.WallColor);
            // Closes this stretch to walking, so the doorway is the one gap between hall and room.
            wall.AddComponent<NavMeshObstacle>();
        }
    }

    /// <summary>Trees on the lawn around the building, so what the camera sees beyond the walls is a place too.</summary>
    private static void BuildYard()
    {
        var yard = new GameObject("Yard");
        // Trunk and crown are placed relative to their tree, so a spot moves the whole tree. Trees
        // get no obstacle: one placed inside the floor rectangle could be walked through.
        foreach (var (x, z) in L.TreeSpots)
        {
            var tree = new GameObject("Tree", yard.Transform);
            tree.Transform.Position = new Vector3(x, 0f, z);
            SceneKit.Shape("Trunk", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.22f, 0.45f, 0.22f), L.TrunkColor, tree.Transform);
            SceneKit.Shape("Crown", PrimitiveShape.Sphere, new Vector3(0f, 1.45f, 0f), new Vector3(1.5f, 1.5f, 1.5f), L.LeafColor, tree.Transform);
        }
    }

    private static Door BuildDoor()
    {
        // The hinge turns; the panel hangs from it across the doorway and carves the walkway while shut.
        var hinge = new GameObject("Door Hinge");
        // The hinge stands at the doorway's left edge. The panel's centre is one half-width to its
        // right, at world x = 0, so turning the hinge swings the panel about its edge and not its
        // middle.
        hinge.Transform.Position = new Vector3(-L.DoorHalfWidth, 0f, L.WallZ);
        // The panel's size is also the scale of its obstacle. A wall 0.4 thick and a door 0.1
        // thick give an obstacle depth factor of 4, and 4 times 0.1 is the wall's 0.4 again.
        var panel = SceneKit.Shape("Door", PrimitiveShape.Box, new Vector3(L.DoorHalfWidth, L.WallHeight / 2f, 0f),
            new Vector3(L.DoorHalfWidth * 2f, L.WallHeight, L.DoorThickness), L.DoorColor, hinge.Transform);
        // The carved strip is as deep as the wall, so it covers whole cells of the walkable grid.
        panel.AddComponent<NavMeshObstacle>(o => o.Size = new Vector3(1f, 1f, L.WallThickness / L.DoorThickness));

        // One trigger on each side of the wall, the outer one in the hall and the inner one in the
        // room. They aren't children of the hinge, so they stay in place while the door turns.
        var outside = new GameObject("Door Trigger Out");
        outside.Transform.Position = new Vector3(0f, 0f, L.WallZ - L.DoorTriggerOffset);
        var triggerOut = SceneKit.TriggerVolume<Trigger>(outside, L.DoorTriggerSize);
        var inside = new GameObject("Door Trigger In");
        inside.Transform.Position = new Vector3(0f, 0f, L.WallZ + L.DoorTriggerOffset);
        var triggerIn = SceneKit.TriggerVolume<Trigger>(inside, L.DoorTriggerSize);

        // Shut and deaf until the room is bought.
        return hinge.AddComponent<Door>(d =>
        {
            d._triggerIn = triggerIn;
            d._triggerOut = triggerOut;
            d.Enabled = false;
        });
    }

    /// <summary>
    /// The box is lifted by half its height, so an item's root is at its underside and items can be
    /// piled by adding their height. The builder runs on the root it is given, and the layer
    /// decides which piles and bins accept the item.
    /// </summary>
    private static StackableObjectTemplate ItemTemplate(string name, int layer, Color color) =>
        new(name, layer, L.ItemRotation, root => SceneKit.Shape(name + " Box", PrimitiveShape.Box,
            new Vector3(0f, L.ItemSize.Y / 2f, 0f), L.ItemSize, color, root.Transform));

    /// <summary>
    /// Passes the layout's numbers on and returns the object with its three parts. The cash holder
    /// is the important one: sale, cash panel and add-cash button must all get this same instance,
    /// or the shown amount and the earned amount would differ.
    /// </summary>
    private static GameObject BuildPlayer(out PlayerStackPresenter stack, out NavMeshAgent agent, out SoftCurrencyHolder cash) =>
        PlayerBuilder.Build(new PlayerSettings(L.PlayerStart, L.PlayerRadius, L.PlayerSpeed, L.PlayerAcceleration, L.PlayerAngularSpeed,
            L.PlayerCapacity, L.CarriedPileOffset, L.CarriedItemSpacing, L.PlayerColor), out stack, out agent, out cash);

    /// <summary>A zone of kind T with its trigger volume, floor mark and title.</summary>
    private static T Zone<T>(string name, Vector3 position, Color color, string title, out StackPresenterTrigger trigger)
        where T : StackInteractableZone, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        SceneKit.FloorMark(name + " Mark", go.Transform, L.ZoneSize, color);
        // The title lies 0.35 beyond the pad's front edge: for a pad 2 deep that is z = -1.35 from
        // its middle. It hovers 0.03 above the floor so the two don't flicker.
        SceneKit.Nameplate(title, go.Transform, new Vector3(0f, 0.03f, -L.ZoneSize.Z / 2f - 0.35f), 140f);
        trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(go, L.ZoneSize);
        // A lambda can't capture an out parameter, so the trigger goes through a local. It has to
        // exist before the zone is added, because the configuration below hands it over.
        var t = trigger;
        return go.AddComponent<T>(z =>
        {
            z._trigger = t;
            z._interactionTime = L.InteractionTime;
        });
    }

    /// <summary>
    /// Lays out the press as a chain: the input zone fills the input pile, the processor takes from
    /// that pile and puts parts on the output pile, and the output zone gives them to the player.
    /// Both zones and piles must exist before the processor, which refers to them.
    /// </summary>
    private static (ObjectConsumerZone Input, ObjectProcessor Processor, ObjectTransferZone Output) BuildProcessor(
        StackableObjectTemplate raw, StackableObjectTemplate part)
    {
        var input = Zone<ObjectConsumerZone>("Press Input", L.ProcessorInputZone, L.ProcessorColor, "PRESS IN", out var inputTrigger);
        // The mask has the raw layer's bit alone, so finished parts can't be put back into the
        // press.
        var inputStack = SceneKit.Pile<StorageStackPresenter>(input.GameObject, L.ProcessorInputPile,
            L.ProcessorInputCapacity, 1 << L.RawLayer, L.PileGrid, L.PileSpacing);
        input._selfStack = inputStack;
        SceneKit.TimerRing(input.Transform, input, L.RingColor);
        // PileTop works in the coordinates of the pile constants, while the counter is a child of
        // the zone. Subtracting the zone's position turns one into the other.
        SceneKit.Counter(input.Transform, PileTop(L.ProcessorInputPile, L.ProcessorInputCapacity) - L.ProcessorInputZone, inputStack, inputTrigger, L.CameraPitch);

        var output = Zone<ObjectTransferZone>("Press Output", L.ProcessorOutputZone, L.ProcessorColor, "PRESS OUT", out var outputTrigger);
        // Holds the part layer alone, the mirror image of the input pile.
        var outputStack = SceneKit.Pile<StorageStackPresenter>(output.GameObject, L.ProcessorOutputPile,
            L.ProcessorOutputCapacity, 1 << L.PartLayer, L.PileGrid, L.PileSpacing);
        output._selfStack = outputStack;
        SceneKit.TimerRing(output.Transform, output, L.RingColor);
        SceneKit.Counter(output.Transform, PileTop(L.ProcessorOutputPile, L.ProcessorOutputCapacity) - L.ProcessorOutputZone, outputStack, outputTrigger, L.CameraPitch);

        var size = L.ProcessorMachineSize;
        var machine = SceneKit.Shape("Parts Press", PrimitiveShape.Box, L.ProcessorMachine + new Vector3(0f, size.Y / 2f, 0f), size, L.MachineColor);
        machine.AddComponent<NavMeshObstacle>();
        // Its name and its dial lie on its top, where nothing stands in front of them.
        var top = new GameObject("Press Top");
        top.Transform.Position = L.ProcessorMachine + new Vector3(0f, size.Y + 0.01f, 0f);
        SceneKit.Nameplate("PRESS", top.Transform, new Vector3(0f, 0f, -size.Z / 2f + 0.3f), 100f);
        // Parts come out of the press's back end, toward the output pile.
        var spawn = new GameObject("Press Spawn", machine.Transform);
        // A child of the scaled machine, so these are fractions of its size: 0.5 in Z is exactly
        // the back face, and 0.3 in Y is 80% of the way up, since a unit box runs from -0.5 to
        // 0.5.
        spawn.Transform.LocalPosition = new Vector3(0f, 0.3f, 0.5f);

        // The output appears twice on purpose: the pile receives the parts, and the zone is the
        // one that hands that pile's contents on. Both must belong to the same output.
        var processor = machine.AddComponent<ObjectProcessor>(p =>
        {
            p.StackPresenter = inputStack;
            p.Template = part;
            p.CreatingItemCount = L.ProcessorCreatingItemCount;
            p._outStack = outputStack;
            p._objectTransferZone = output;
            p._outStorage = spawn.Transform;
            p._timeBetweenSpawnItem = L.ProcessorTimeBetweenSpawnItem;
        });
        // Not under the machine: its scale would stretch the panel.
        var ring = SceneKit.Ring(top.Transform, new Vector3(0f, 0.01f, 0.25f), 100f, 90f, L.PartColor);
        BuildPressInfo();
        // Sits on the machine but draws on the ring above it, so the processor's progress shows on
        // a dial that keeps its own scale.
        machine.AddComponent<CreatorTimeView>(v =>
        {
            v._creator = processor;
            v._timerView = ring;
        });
        return (input, processor, output);
    }

    /// <summary>Where a stack counter floats: over the middle of a full pile of the given capacity.</summary>
    private static Vector3 PileTop(Vector3 container, int capacity)
    {
        // The grid's Y counts places along the world's Z, so X times Y is the number of items in
        // one layer. The grid needs at least one place: zero would make the next line throw a
        // DivideByZeroException.
        var perLevel = (int)(L.PileGrid.X * L.PileGrid.Y);
        // Integer division rounded up, so a partly filled top layer counts in full. With 6 to a
        // layer, 6 items give 11 / 6 = 1 level and 7 items give 12 / 6 = 2.
        var levels = (capacity + perLevel - 1) / perLevel;
        // A row of n items spans n - 1 gaps, so its middle is half of that: 3 items 0.5 apart sit
        // at 0, 0.5 and 1, middle 0.5. The extra 0.55 lifts the counter clear of the topmost
        // layer.
        return container + new Vector3(
            L.PileSpacing.X * (L.PileGrid.X - 1f) / 2f,
            levels * L.PileSpacing.Y + 0.55f,
            L.PileSpacing.Z * (L.PileGrid.Y - 1f) / 2f);
    }

    /// <summary>A sign that tells what the press makes, faded in while the player is near it.</summary>
    private static void BuildPressInfo()
    {
        // The sign is a child of the area, so L.PressInfoSign is an offset from the area and moves
        // with it.
        var area = new GameObject("Press Info Area");
        area.Transform.Position = L.PressInfoArea;
        var trigger = SceneKit.TriggerVolume<PlayerCollisionTrigger>(area, L.PressInfoAreaSize);

        var sign = SceneKit.WorldPanel("Press Info", area.Transform, L.PressInfoSign, new Vector2(280f, 64f), L.CameraPitch);
        // One group covers the background and the caption, so OnPlayerView can fade the whole sign
        // through a single component.
        var group = sign.GameObject.AddComponent<CanvasGroup>();
        var background = UIElements.CreateElement("Background", sign.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = L.PanelColor;
        });
        var caption = UIElements.CreateElement("Caption", sign.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "SCRAP → PARTS";
            t.FontSize = 34f;
            t.BestFit = true;
            t.Bold = true;
        });
        sign.GameObject.AddComponent<OnPlayerView>(v =>
        {
            v.Trigger = trigger;
            v.CanvasGroup = group;
        });
    }

    /// <summary>
    /// Builds the counter with its pile, desk, ring and number, but no selling: BuildScene adds the
    /// CounterSale, since that needs the player's cash. The pile takes the part layer alone, so raw
    /// scrap can't be sold.
    /// </summary>
    private static ObjectConsumerZone BuildConsumer()
    {
        var consumer = Zone<ObjectConsumerZone>("Service Counter", L.ConsumerZone, L.ConsumerColor, "COUNTER", out var trigger);
        var stack = SceneKit.Pile<StorageStackPresenter>(consumer.GameObject, L.ConsumerPile,
            L.ConsumerCapacity, 1 << L.PartLayer, L.PileGrid, L.PileSpacing);
        consumer._selfStack = stack;
        // The sold parts pile up on the desk.
        SceneKit.Shape("Service Desk", PrimitiveShape.Box, L.ConsumerDesk + new Vector3(0f, L.ConsumerDeskHeight / 2f, 0f),
            new Vector3(0.9f, L.ConsumerDeskHeight, 1.3f), L.DeskColor).AddComponent<NavMeshObstacle>();
        SceneKit.TimerRing(consumer.Transform, consumer, L.RingColor);
        SceneKit.Counter(consumer.Transform, PileTop(L.ConsumerPile, L.ConsumerCapacity) - L.ConsumerZone, stack, trigger, L.CameraPitch);
        return consumer;
    }

    // ---- buy zones ---------------------------------------------------------------------------

    private static (NormalBuyZonePresenter Cabinet, RoomBuyZone Room, FreeBuyZonePresenter Free) BuildBuyZones(
        Door door, FadingButton unlockButton)
    {
        // The zones are made last to first, because each one holds a reference to the next. In
        // play the order is the reverse: cabinet, room, free.
        var roomRoot = BuildRoomInterior();

        var free = BuyZone<FreeBuyZonePresenter>("Free Zone", L.FreeZone, L.FreeGuid, L.FreePrice, L.FreeZoneColor, "FREE");
        free._unlockButton = unlockButton;
        free._unlockable = free.GameObject.AddComponent<UnlockableReference>(u => u._template = TrophyTemplate());
        // Switched off after its wiring is done. It waits for the room zone, which holds it as its
        // next zone.
        free.GameObject.SetActive(false);

        var room = BuyZone<RoomBuyZone>("Room Zone", L.RoomZone, L.RoomGuid, L.RoomPrice, L.BuyZoneColor, "ROOM");
        // The door was built disabled and is handed to this zone, which ties it to the purchase of
        // the room. The same zone also holds the room's interior, which is still switched off at
        // this point.
        room._doors.Add(door);
        room._unlockable = room.GameObject.AddComponent<UnlockableMapZone>(u => u._mapRoot = roomRoot);
        room._nextZone = free;
        room.GameObject.SetActive(false);

        // The head of the chain and the one zone left active, so it is what the player can buy
        // first. A zone put in front of it would need this one switched off and set as its next
        // zone.
        var cabinet = BuyZone<NormalBuyZonePresenter>("Cabinet Zone", L.CabinetZone, L.CabinetGuid, L.CabinetPrice, L.BuyZoneColor, "CABINET");
        cabinet._unlockable = cabinet.GameObject.AddComponent<UnlockableReference>(u => u._template = CabinetTemplate());
        cabinet._nextZone = room;
        return (cabinet, room, free);
    }

    /// <summary>
    /// A buy zone of kind T: cash trigger, and a view of floor pad, name and price that goes away as a
    /// whole once the zone is bought.
    /// </summary>
    private static T BuyZone<T>(string name, Vector3 position, string guid, int price, Color color, string title)
        where T : BuyZonePresenter, new()
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // The trigger is on the zone's own object and not under the view, so hiding the view
        // leaves the trigger as it is.
        var trigger = SceneKit.TriggerVolume<SoftCurrencyHolderTrigger>(go, L.BuyZoneSize);

        var look = new GameObject(name + " View", go.Transform);
        SceneKit.FloorMark(name + " Mark", look.Transform, L.BuyZoneSize, color);
        // On the near half of the pad: the player standing on the zone would hide it in the middle.
        var panel = SceneKit.WorldPanel("Price", look.Transform, new Vector3(0f, 0.03f, -L.BuyZoneSize.Z / 4f), new Vector2(150f, 70f), 90f);
        var text = SceneKit.CoinAmount("Cost", panel.Transform, coinSize: 44f, coinLeft: 4f, textLeft: 52f, fontSize: 56f, L.TrophyColor);
        // The view is given the cost text so the price on the pad can follow what is still owed.
        // It must exist before the zone, which is configured with it below.
        var view = look.AddComponent<BuyZoneView>(v => v._currentCost = text);
        SceneKit.Nameplate(title, look.Transform, new Vector3(0f, 0.03f, -L.BuyZoneSize.Z / 2f - 0.35f));

        return go.AddComponent<T>(z =>
        {
            z._guid = guid;
            z._totalCost = price;
            z._trigger = trigger;
            z._view = view;
            z._buyDelay = L.BuyDelay;
        });
    }

    // Against the outer wall beside its zone, drawers toward the walkway.
    private static Template CabinetTemplate() => new("Tool Cabinet", root =>
    {
        // The spot and the zone are both world positions; their difference places the cabinet
        // relative to the zone. A spot at x = 4 and a zone at x = 3 give 1, so moving the zone
        // alone doesn't move the cabinet.
        var at = L.CabinetSpot - L.CabinetZone;
        SceneKit.Shape("Cabinet Body", PrimitiveShape.Box, at + new Vector3(0f, 0.6f, 0f), new Vector3(0.6f, 1.2f, 1.2f), L.CabinetColor, root.Transform);
        // Three drawers at heights 0.3, 0.6 and 0.9. The body's face is at x = -0.3 and each
        // drawer spans -0.33 to -0.29, so it sticks out by 0.03 and isn't swallowed by the body.
        for (var i = 0; i < 3; i++)
            SceneKit.Shape("Cabinet Drawer", PrimitiveShape.Box, at + new Vector3(-0.31f, 0.3f + i * 0.3f, 0f), new Vector3(0.04f, 0.14f, 1f),
                Color.FromHex("#E8E8E8"), root.Transform);
    });

    /// <summary>
    /// Stacked from the floor up, relative to the free zone like the cabinet is to its own: the
    /// plinth's top is at 0.6, and the ball spans 1.3 to 1.6 above the cup. Changing one height
    /// means moving the pieces above it.
    /// </summary>
    private static Template TrophyTemplate() => new("Trophy", root =>
    {
        var at = L.TrophySpot - L.FreeZone;
        SceneKit.Shape("Trophy Plinth", PrimitiveShape.Box, at + new Vector3(0f, 0.3f, 0f), new Vector3(0.8f, 0.6f, 0.8f), L.MachineColor, root.Transform);
        SceneKit.Shape("Trophy Cup", PrimitiveShape.Cylinder, at + new Vector3(0f, 0.95f, 0f), new Vector3(0.45f, 0.35f, 0.45f), L.TrophyColor, root.Transform);
        SceneKit.Shape("Trophy Ball", PrimitiveShape.Sphere, at + new Vector3(0f, 1.45f, 0f), new Vector3(0.3f, 0.3f, 0.3f), L.TrophyColor, root.Transform);
    });

    /// <summary>What the room shows once bought: lamps and shelves, switched off until then.</summary>
    private static GameObject BuildRoomInterior()
    {
        var root = new GameObject("Room Interior");
        // Mirrors a shelf and a lamp to both sides. These positions are literals, not layout
        // constants: the shelves run from z = 12.3 to 15.3, so moving the wall or resizing the
        // room means adjusting them by hand.
        for (var side = -1; side <= 1; side += 2)
        {
            SceneKit.Shape("Shelf", PrimitiveShape.Box, new Vector3(side * 3.8f, 0.9f, 13.8f), new Vector3(0.6f, 1.8f, 3f), L.MachineColor, root.Transform);
            SceneKit.Shape("Lamp", PrimitiveShape.Sphere, new Vector3(side * 2.6f, 2.4f, 12.3f), new Vector3(0.3f, 0.3f, 0.3f), L.TrophyColor, root.Transform);
        }
        // Hides the shelves and lamps together through their shared root, which is the object the
        // room zone's UnlockableMapZone receives.
        root.SetActive(false);
        return root;
    }

    // ---- screen ------------------------------------------------------------------------------

    private static Inputer BuildScreenUI(SoftCurrencyHolder cash, out FadingButton unlockButton, out RectTransform screen)
    {
        var inputer = new GameObject("Stick Input").AddComponent<Inputer>(i => i.Radius = L.StickRadius);

        var canvas = CanvasFit.ScreenCanvas(new GameObject("Screen Canvas"), L.ReferenceResolution);
        // The panels, the button and the stick are children of this element, and it is also what
        // GameFeel gets as its screen.
        var safeArea = UIElements.CreateElement("Safe Area", canvas.Transform).StretchToParent();
        screen = safeArea;
        BuildCashPanel(safeArea, cash);
        unlockButton = BuildUnlockButton(safeArea);

        SceneKit.TouchStick(inputer, safeArea, L.StickRingSize, L.StickKnobSize);
        return inputer;
    }

    /// <summary>The free zone's button: faded out and inert until the player stands on the zone.</summary>
    private static FadingButton BuildUnlockButton(RectTransform screen)
    {
        // Anchored to the middle of the bottom edge and raised by 260. The free zone keeps the
        // finished button as its _unlockButton.
        var rect = UIElements.CreateElement("Free Unlock", screen.Transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(520f, 150f), new Vector2(0f, 260f));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = L.FreeZoneColor;
        });
        rect.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", rect.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "UNLOCK FOR FREE";
            t.FontSize = 52f;
            t.Bold = true;
        });
        // Fades through the group on the same object, so image and caption change together.
        return rect.GameObject.AddComponent<FadingButton>(b =>
        {
            b._canvasGroup = group;
            b._fadeDuration = L.UnlockButtonFade;
        });
    }

    private static void BuildCashPanel(RectTransform screen, SoftCurrencyHolder cash)
    {
        // Anchored to the top left corner, with the offset pointing inward: 30 to the right, 40
        // down. The add-cash button below mirrors this at the top right with -30.
        var panel = UIElements.CreateElement("Cash Panel", screen.Transform)
            .Place(new Vector2(0f, 1f), new Vector2(360f, 110f), new Vector2(30f, -40f));
        panel.GameObject.AddComponent<Image>(i =>
        {
            i.Color = L.PanelColor;
            // The panel only shows a number, so it lets touches through and doesn't block the
            // stick beneath it.
            i.RaycastTarget = false;
        });
        var text = SceneKit.CoinAmount("Amount", panel.Transform, coinSize: 70f, coinLeft: 20f, textLeft: 110f, fontSize: 60f, L.TrophyColor);
        panel.GameObject.AddComponent<CurrencyView>(v =>
        {
            v._holder = cash;
            v._currencyText = text;
        });

        var button = UIElements.CreateElement("Add Cash", screen.Transform)
            .Place(new Vector2(1f, 1f), new Vector2(220f, 110f), new Vector2(-30f, -40f));
        button.GameObject.AddComponent<Image>(i => i.Color = L.BuyZoneColor);
        button.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", button.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            // The caption is made from the same constant the button adds, so the two can't drift
            // apart: a value of 100 reads "+100". The invariant culture keeps the text independent
            // of the device's language.
            t.Value = "+" + L.AddCashValue.ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.FontSize = 56f;
            t.Bold = true;
        });
        // Adds to the holder that CurrencyView shows, so a press is seen in the cash panel and can
        // be spent in the buy zones.
        button.GameObject.AddComponent<AddCurrencyButton>(a =>
        {
            a._currencyHolder = cash;
            a._addValue = L.AddCashValue;
        });
    }
}
