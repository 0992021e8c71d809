/*
 * Turns the level's processor, truck and shop entries into working scene objects. Goods flow from
 * a truck's cargo of raw items, through its dock pad to the player, into a processor's IN pile,
 * and out of its OUT pile as parts; shop pads take items of any layer. Each entry gets a root from
 * TargetRoot, its pads, stacks and shapes, and then the behaviours wired to them. The results
 * collect in _stations, _docks and _trash, while _footprints records the space taken under the
 * entry's id. The templates in _parts and _raws must exist before processors and docks are built.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Assets.Source.Delivery;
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
        }
    }

    private GarageStation BuildProcessor(ProcessorEntry entry, GameObject root)
    {
        // First throws when no kind has this id, so a level must define each part kind its entries
        // name.
        var kind = level.PartKinds.First(k => k.Id == entry.PartKind);
        // Part colours can be dark (tyres): the pad takes a light tint of it so it reads on the floor.
        var padColour = Color.Lerp(Colour(kind.Color), Color.White, Look.Details.PadTint);
        // IN wears the raw item's colour and OUT the lightened part colour, which tells the player
        // what goes where.
        var input = Zone<ObjectConsumerZone>(entry.Title + " In", Floor(entry.Input), Colour(kind.RawColor), "IN", root.Transform, out var inputTrigger);
        // The layer number becomes a one-bit mask, so layer 3 gives 8 and the pile is limited to
        // this kind's raw items.
        var inputStack = SceneKit.Pile<StorageStackPresenter>(input.GameObject, V3(entry.InputPile), entry.InputCapacity,
            1 << kind.RawLayer, Flat(Tuning.PileGrid), V3(Tuning.PileSpacing), root.Transform);
        // Linked afterwards because the stack component is put on the zone's own object, so the
        // zone has to exist first.
        input._selfStack = inputStack;
        SceneKit.TimerRing(input.Transform, input, Colour(Look.Ring));
        // PileTop answers in the same space as the pile's position, so the pad's position is taken
        // off to get an offset from the pad.
        SceneKit.Counter(input.Transform, PileTop(V3(entry.InputPile), entry.InputCapacity) - Floor(entry.Input), inputStack, inputTrigger, level.Camera.Pitch, Colour(Look.Panel));

        var output = Zone<ObjectTransferZone>(entry.Title + " Out", Floor(entry.Output), padColour, "OUT", root.Transform, out var outputTrigger);
        // Uses Layer where the IN pile uses RawLayer, so finished parts and raw items never share
        // a mask unless the level gives them the same layer.
        var outputStack = SceneKit.Pile<StorageStackPresenter>(output.GameObject, V3(entry.OutputPile), entry.OutputCapacity,
            1 << kind.Layer, Flat(Tuning.PileGrid), V3(Tuning.PileSpacing), root.Transform);
        output._selfStack = outputStack;
        SceneKit.TimerRing(output.Transform, output, Colour(Look.Ring));
        SceneKit.Counter(output.Transform, PileTop(V3(entry.OutputPile), entry.OutputCapacity) - Floor(entry.Output), outputStack, outputTrigger, level.Camera.Pitch, Colour(Look.Panel));

        var size = V3(entry.MachineSize);
        // The shape is placed by its centre, so it is raised by half its height to stand on the
        // floor: a machine 2 high has its centre at 1.
        var machine = SceneKit.Shape(entry.Title, PrimitiveShape.Box, Floor(entry.Machine, size.Y / 2f), size, Colour(entry.Color), root.Transform);
        Solid(machine);
        var top = new GameObject(entry.Title + " Top", root.Transform);
        var body = Look.Machines.Body;
        // The anchor sits just over the machine's upper face and beside the machine in the
        // hierarchy, not under it. Details lower on the body therefore have a negative Y, measured
        // down from here.
        top.Transform.Position = Floor(entry.Machine, size.Y + body.TopLift);
        // A hopper on top, a window with the part inside, a stripe: a machine, not a box.
        SceneKit.Shape("Hopper", PrimitiveShape.Cone, new Vector3(0f, body.HopperRise, -size.Z * body.HopperBack), new Vector3(size.X * body.HopperWidth, body.HopperHeight, size.X * body.HopperWidth), Colour(kind.RawColor), top.Transform);
        // StripeOut makes the band wider and deeper than the body, so its faces do not coincide
        // with the machine's.
        SceneKit.Shape("Stripe", PrimitiveShape.Box, new Vector3(0f, -size.Y * body.StripeDrop, 0f), new Vector3(size.X + body.StripeOut, body.StripeHeight, size.Z + body.StripeOut),
            Colour(body.StripeColor), top.Transform, shadows: false);
        // The window is on the +x side: half the width reaches the face and WindowOut shifts it
        // from there.
        SceneKit.Shape("Window", PrimitiveShape.Box, new Vector3(size.X / 2f + body.WindowOut, -size.Y * body.WindowDrop, 0f), new Vector3(body.WindowThickness, size.Y * body.WindowHeight, size.Z * body.WindowDepth),
            Colour(kind.Color), top.Transform, shadows: false);
        // The machine's name stands at its front, facing the camera: over the machine it would hide
        // the player at the OUT pad behind it.
        SceneKit.Nameplate(entry.Title, top.Transform, new Vector3(0f, -size.Y * Look.Details.MachinePlateDrop, -size.Z / 2f - Look.Details.PlateGap), SceneKit.PlateWidth(entry.Title, Look.Details.MachinePlateWidth), Colour(Look.Plate), level.Camera.Pitch);
        var spawn = new GameObject(entry.Title + " Spawn", machine.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.5f);

        var part = _parts[kind.Id];
        // The processor joins the two piles, with the IN pile as StackPresenter and the OUT pile
        // as _outStack, so both zones and stacks must be built before it.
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
        // Takes the OUT pile as well as the processor, because the motion component is wired to
        // that pile.
        MovingPart(entry, processor, outputStack, top.Transform, size);
        var ring = SceneKit.Ring(top.Transform, V3(body.RingAt), 90f, 90f, Colour(kind.Color));
        machine.AddComponent<CreatorTimeView>(v =>
        {
            v._creator = processor;
            v._timerView = ring;
        });
        // Stored as centre, full size and yaw; machines are not turned, so the yaw is 0.
        // Processors, trucks and shops write to the same table, so an id used twice would replace
        // the earlier footprint.
        _footprints[entry.Id] = (Floor(entry.Machine, size.Y / 2f), size, 0f);
        return new GarageStation(entry, root, input, processor, output);
    }

    /// <summary>
    /// The part on the machine's top that works while it makes parts: a press's ram in a frame over
    /// the front half, or a rotor (drum with a paddle) that turns.
    /// </summary>
    private void MovingPart(ProcessorEntry entry, ObjectProcessor processor, StackPresenter output, Transform top, Vector3 size)
    {
        var look = Look.Machines;
        var metal = Colour(look.Part);
        var dark = Colour(entry.Color);
        Transform part;
        if (entry.Motion == MachineMotion.Press)
        {
            var press = look.Press;
            // The frame is as tall as the ram's stroke plus spare room: a stroke of 0.5 with a
            // clearance of 0.3 gives posts 0.8 high. A longer stroke raises the beam and the ram
            // with it.
            var frameHeight = look.Stroke + press.Clearance;
            var back = size.Z * press.Depth;
            for (var side = -1; side <= 1; side += 2)
                SceneKit.Shape("Press Post", PrimitiveShape.Box, new Vector3(side * size.X * press.PostSpread, frameHeight / 2f, back),
                    new Vector3(press.Post, frameHeight, press.Post), metal, top, shadows: false);
            // Centred on the top of the posts, so half of its thickness rises above them.
            SceneKit.Shape("Press Beam", PrimitiveShape.Box, new Vector3(0f, frameHeight, back), new Vector3(size.X * press.Beam[0], press.Beam[1], press.Beam[2]), dark, top, shadows: false);
            // An empty parent carries the rod and the head, so the motion has a single transform
            // to move and both shapes follow it.
            part = new GameObject("Ram", top).Transform;
            part.LocalPosition = new Vector3(0f, frameHeight - press.RamDrop, back);
            // The first value serves for both x and z to keep the rod round.
            SceneKit.Shape("Ram Rod", PrimitiveShape.Cylinder, new Vector3(0f, -press.RodDrop, 0f), new Vector3(press.Rod[0], press.Rod[1], press.Rod[0]), metal, part, shadows: false);
            SceneKit.Shape("Ram Head", PrimitiveShape.Box, new Vector3(0f, -press.HeadDrop, 0f), new Vector3(size.X * press.Head[0], press.Head[1], size.Z * press.Head[2]), metal, part, shadows: false);
        }
        else
        {
            var rotor = look.Rotor;
            // Any motion other than Press gets the rotor. Drum, paddle and knob hang under this
            // one transform so that they turn together.
            part = new GameObject("Rotor", top).Transform;
            part.LocalPosition = new Vector3(0f, rotor.Lift, size.Z * rotor.Depth);
            // Width and depth both come from the machine's x size, so the drum stays round on an
            // oblong machine.
            SceneKit.Shape("Drum", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(size.X * rotor.Drum[0], rotor.Drum[1], size.X * rotor.Drum[0]), metal, part, shadows: false);
            SceneKit.Shape("Paddle", PrimitiveShape.Box, new Vector3(0f, rotor.PaddleRise, 0f), new Vector3(size.X * rotor.Paddle[0], rotor.Paddle[1], rotor.Paddle[2]), dark, part, shadows: false);
            // The knob at the paddle's end shows the turn.
            SceneKit.Shape("Paddle Knob", PrimitiveShape.Sphere, new Vector3(size.X * rotor.Paddle[0] / 2f, rotor.PaddleRise, 0f), new Vector3(rotor.Knob, rotor.Knob, rotor.Knob), Colour(Look.Coin), part, shadows: false);
        }
        // Both kinds share the one _rate field, so the rate must be picked by the same test that
        // chose the part: strokes for a press, spin for a rotor.
        var rate = entry.Motion == MachineMotion.Press ? look.StrokeRate : look.SpinRate;
        // Sits on the processor's object, not on the moving part, and reaches the part through
        // _part.
        processor.GameObject.AddComponent<MachineMotion>(m =>
        {
            m._output = output;
            m._workTime = look.WorkTime;
            m._part = part;
            m._kind = entry.Motion;
            m._stroke = look.Stroke;
            m._rate = rate;
        });
    }

    /// <summary>Where a stack counter floats: over the middle of a full pile of the given capacity.</summary>
    private Vector3 PileTop(Vector3 container, int capacity)
    {
        var grid = Flat(Tuning.PileGrid);
        var spacing = V3(Tuning.PileSpacing);
        // Items in one layer of the pile; the grid needs at least one cell, or the division below
        // fails.
        var perLevel = (int)(grid.X * grid.Y);
        // Rounds up, so a partly filled layer counts as a whole one. With 6 items a layer, 12
        // items give 17 / 6 = 2 layers and 13 give 18 / 6 = 3.
        var levels = (capacity + perLevel - 1) / perLevel;
        // The container position is the first cell, not the middle, so half the span between the
        // first and last cell is added: three columns shift it by one spacing, two by half. The
        // extra 0.55 keeps the counter clear of the top layer.
        return container + new Vector3(spacing.X * (grid.X - 1f) / 2f, levels * spacing.Y + 0.55f, spacing.Z * (grid.Y - 1f) / 2f);
    }

    private void BuildDocks()
    {
        foreach (var entry in level.Trucks)
        {
            var root = TargetRoot(entry.Id, "Truck " + entry.Id);
            var kind = level.PartKinds.First(k => k.Id == entry.PartKind);
            _docks.Add(BuildTruck(entry, kind, root));
            // Marks the parked truck, wherever the truck is at the moment. The centre height 1.3
            // is half of 2.6, and the size is fixed here, not taken from the truck's look, so a
            // change to the body's size has to be repeated here.
            _footprints[entry.Id] = (Floor(entry.Parking, 1.3f), new Vector3(2.2f, 2.6f, 5.8f), entry.Yaw);
        }
    }

    /// <summary>
    /// A delivery truck: it loads its cargo at its load point down the road, drives to its parking spot
    /// by the dock, opens its back doors, and the dock pad then hands the cargo to the player. Empty, it
    /// shuts its doors and drives off for more.
    /// </summary>
    private GarageDock BuildTruck(TruckEntry entry, PartKindEntry kind, GameObject root)
    {
        // The load point and the parking spot belong to the root, not to the truck, so they stay
        // put while the truck drives between them.
        var loadPoint = new GameObject(entry.Title + " Load Point", root.Transform);
        loadPoint.Transform.Position = Floor(entry.LoadPoint);
        var parking = new GameObject(entry.Title + " Parking", root.Transform);
        parking.Transform.Position = Floor(entry.Parking);

        // The pad stays drawn; the trigger on it only works while the truck stands there with its doors open.
        var pad = new GameObject(entry.Title + " Dock", root.Transform);
        pad.Transform.Position = Floor(entry.Dock);
        SceneKit.ScalingFloorMark(entry.Title + " Dock Mark", pad.Transform, ZoneSize, Colour(kind.RawColor), Marks);
        SceneKit.Nameplate(entry.Title, pad.Transform, new Vector3(0f, Look.Details.PlateRise, -ZoneSize.Z / 2f - Look.Details.PlateGap), SceneKit.PlateWidth(entry.Title, Look.Details.PlateWidth), Colour(Look.Plate), level.Camera.Pitch);
        var dock = new GameObject(entry.Title + " Unload Trigger", pad.Transform);
        dock.Transform.LocalPosition = Vector3.Zero;
        var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(dock, ZoneSize);
        // The zone is still without a stack here; its _selfStack is set once the truck and its
        // cargo exist.
        var zone = dock.AddComponent<ObjectTransferZone>(z =>
        {
            z._trigger = trigger;
            z._interactionTime = entry.UnloadInterval;
        });
        // The ring hangs on the pad, because the dock object below it is switched off at the end
        // of this method.
        SceneKit.TimerRing(pad.Transform, zone, Colour(Look.Ring));

        var truck = new GameObject(entry.Title + " Truck", root.Transform);
        truck.Transform.Position = Floor(entry.LoadPoint);
        // The truck is given its parking yaw from the start, and this method sets up no other
        // heading for the drive.
        truck.Transform.Rotation = VectorMath.Euler(0f, entry.Yaw, 0f);
        var (left, right) = BuildTruckBody(entry, truck.Transform);

        var bed = new GameObject(entry.Title + " Cargo", truck.Transform);
        // This is the first cell of the cargo grid. Two columns 0.9 apart run from -0.45 to 0.45,
        // centred on the truck, and four rows 0.8 apart run from -2.2 to 0.2 along its length.
        bed.Transform.LocalPosition = new Vector3(-0.45f, 0.65f, -2.2f);
        var itemSize = V3(Tuning.ItemSize);
        var view = truck.AddComponent<BoxStackView>(v =>
        {
            v._container = bed.Transform;
            v._size = (2, 1, 4);
            // The small addition to the item height leaves a gap between layers.
            v._distanceBetweenObjects = new Vector3(0.9f, itemSize.Y + 0.02f, 0.8f);
        });
        var cargo = truck.AddComponent<StorageStackPresenter>(s =>
        {
            s._view = view;
            // The number of items held comes from the level, separately from the 2 by 1 by 4 grid
            // that the view is given.
            s._capacity = entry.Capacity;
            s._stackableTypes = new StackableLayerMask(1 << kind.RawLayer);
        });
        // Closes the link left open above: the fixed dock pad hands out from the stack that
        // travels with the truck.
        zone._selfStack = cargo;
        var spawn = new GameObject("Cargo Spawn", truck.Transform);
        spawn.Transform.LocalPosition = new Vector3(0f, 1.2f, -1f);

        var distance = Vector3.Distance(Floor(entry.LoadPoint), Floor(entry.Parking));
        var mover = truck.AddComponent<DeliveryTruckMover>(m =>
        {
            m._awayPosition = loadPoint.Transform;
            m._unloadPosition = parking.Transform;
            // The level gives a drive time, and the speed follows from the straight distance: 24
            // units in 4 seconds is 6 units a second. Moving either point therefore keeps the
            // duration, and DriveTime must be above zero.
            m._speed = distance / entry.DriveTime;
        });
        var creator = truck.AddComponent<DeliveryObjectCreator>(c =>
        {
            c.StackPresenter = cargo;
            c.Template = _raws[kind.Id];
            c.CreatingItemCount = 1;
            c._spawnPosition = spawn.Transform;
            c._objectTransferZone = zone;
            // Loading is spread over the whole cargo, one item at a time: a LoadTime of 8 for a
            // capacity of 4 is one item every 2 seconds. A larger capacity shortens the interval,
            // not the stay, and zero is not a usable capacity.
            c._timeBetweenSpawnItem = entry.LoadTime / entry.Capacity;
            c._truckMover = mover;
        });
        var delivery = truck.AddComponent<DeliveryTruck>(t => t._objectCreator = creator);
        // The creator needs the mover, the truck needs the creator and the mover needs the truck.
        // That circle can only be closed after all three exist, so this link comes last.
        mover._truck = delivery;
        truck.AddComponent<TruckDoorsController>(d =>
        {
            d._truckMover = mover;
            d._unloadTrigger = dock;
            d._leftDoor = left;
            d._rightDoor = right;
            d._openDoorYRotationValue = entry.DoorAngle;
            d._time = entry.DoorTime;
        });
        // The truck starts at its load point, so nothing may be unloaded yet. The doors controller
        // holds this object as its _unloadTrigger.
        dock.SetActive(false);
        return new GarageDock(entry, root, zone, delivery, mover);
    }

    /// <summary>The truck's body along local +z (its front); returns the hinges of its two back doors.</summary>
    private (Transform Left, Transform Right) BuildTruckBody(TruckEntry entry, Transform truck)
    {
        var look = Look.Truck;
        var paint = Colour(entry.Color);
        var white = Colour(look.BoxColor);
        Part("Cab", look.Cab, paint, truck);
        Part("Windscreen", look.Windscreen, Colour(look.WindscreenColor), truck, shadows: false);
        // An open box: walls without a roof, so the cargo shows from the steep camera.
        for (var side = -1; side <= 1; side += 2)
        {
            // The same look serves both walls, since side mirrors its x position.
            Part("Box Wall", look.Wall, white, truck, side);
            Part("Box Stripe", look.Stripe, paint, truck, side, shadows: false);
        }
        Part("Box Front", look.Front, white, truck);
        Part("Bed", look.Bed, Colour(look.BedColor), truck);
        Part("Chassis", look.Chassis, Colour(look.ChassisColor), truck);
        foreach (var wheelLook in new[] { look.FrontWheel, look.RearWheel })
            for (var side = -1; side <= 1; side += 2)
            {
                var wheel = Part("Wheel", wheelLook, Colour(look.Tyre), truck, side, PrimitiveShape.Cylinder);
                // A cylinder stands upright by default; the quarter turn about z lays its axis
                // across the truck so it can serve as a wheel. The y of the wheel's size is
                // therefore its thickness.
                wheel.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
            }
        var hinges = new Transform[2];
        var hingeAt = V3(look.Hinge);
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1f : 1f;
            var hinge = new GameObject(i == 0 ? "Left Door" : "Right Door", truck);
            // The look gives the right hinge, and the left one is its mirror image in x, so x is
            // expected to be positive.
            hinge.Transform.LocalPosition = hingeAt with { X = side * hingeAt.X };
            // The panel is placed relative to its hinge, so turning the hinge swings the door
            // about its edge line instead of about the panel's middle.
            Part("Door Panel", look.Door, white, hinge.Transform, side);
            hinges[i] = hinge.Transform;
        }
        // Index 0 is the hinge on the -x side. The order matters because the doors controller
        // receives the two in separate fields.
        return (hinges[0], hinges[1]);
    }

    /// <summary>One shape of a part's look, mirrored to the left when <paramref name="side"/> is -1.</summary>
    private static GameObject Part(string name, ShapeLook part, Color colour, Transform parent, float side = 1f, PrimitiveShape shape = PrimitiveShape.Box, bool shadows = true)
    {
        var at = V3(part.At);
        // Only the x of the position changes sign; size, height and depth stay as they are. At (1,
        // 2, 3) a side of -1 gives (-1, 2, 3), and a piece at x 0 does not move.
        return SceneKit.Shape(name, shape, at with { X = side * at.X }, V3(part.Size), colour, parent, shadows: shadows);
    }

    private void BuildShops()
    {
        foreach (var entry in level.Shops)
        {
            var root = TargetRoot(entry.Id, "Shop " + entry.Id);
            var trash = Zone<TrashZone>(entry.Title, Floor(entry.Pad), Colour(entry.Color), entry.Title, root.Transform, out _);
            // -1 has all bits set, so the mask covers each layer, raw items and finished parts
            // alike.
            trash._layers = new StackableLayerMask(-1);
            SceneKit.TimerRing(trash.Transform, trash, Colour(Look.Ring));
            var bin = SceneKit.Shape("Bin", PrimitiveShape.Cylinder, Floor(entry.Pad) + V3(Look.Bin.At), V3(Look.Bin.Size), Colour(entry.Color), root.Transform);
            Solid(bin);
            // The centre follows the bin, but the size is fixed here and does not change with the
            // bin's look.
            _footprints[entry.Id] = (bin.Transform.Position, new Vector3(0.8f, 0.9f, 0.8f), 0f);
            _trash.Add(trash);
        }
    }
}
