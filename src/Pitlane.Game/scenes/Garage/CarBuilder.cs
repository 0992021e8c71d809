using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Customer cars from primitives: every model of the level under one body (one shown at random), a
/// random paint, an order bubble with the part's model over the roof, and the order stack and zone
/// the player hands the part into. Cars are built facing their bay's heading; the spawner places
/// them unrotated, so the heading lives on the body frame.
/// </summary>
internal static class CarBuilder
{
    /// <summary>
    /// Ties two places together: Painted writes this slot name on the body and cabin, and the paint
    /// bay's CarMaterial names the same slot. Glass, lights and wheels do not get it from this
    /// class, so a change aimed at the slot leaves them out.
    /// </summary>
    public const string BodySlot = "Body";

    public static CustomerTemplate Template(LevelFile level, BayEntry bay, PartKindEntry kind, CustomerTemplateEntry order, Vector3 itemSize, RushHour? rush = null,
        Tarvo.IdleGame.EarningsBoostClock? boost = null)
    {
        var vip = level.Customers.Vip;
        var mask = new StackableLayerMask(1 << kind.Layer);
        var models = level.Customers.Models;
        var look = level.Look.Car;
        var timesOut = level.Customers.Timeout > 0f;
        var pitch = level.Camera.Pitch;
        var zoneTime = level.Tuning.InteractionTime;
        var speed = level.Customers;
        var wornTyres = kind.FitsOn == PartKindEntry.FitsOnWheels && bay.Kind is BayEntry.RepairLift or BayEntry.TuningLift
            ? models.Select(m => WornTyres(m, kind, look)).ToList()
            : null;
        return new CustomerTemplate($"{kind.Name} Car", mask, root =>
        {
            var frame = new GameObject("Body Frame", root.Transform);
            frame.Transform.LocalRotation = VectorMath.Euler(0f, bay.Yaw, 0f);
            var modelObjects = new List<GameObject>();
            var longest = 0f;
            var widest = 0f;
            foreach (var model in models)
            {
                var wheels = new List<WheelTurner.Wheel>();
                var shown = Model(model, look, frame.Transform, wheels);
                shown.AddComponent<WheelTurner>(t =>
                {
                    t._wheels = wheels;
                    t._wheelbase = model.Body[0] * 2f * look.Parts.Wheelbase; // axle to axle
                    t._maxSteer = look.MaxSteer;
                    t._steerTime = look.SteerTime;
                });
                modelObjects.Add(shown);
                longest = MathF.Max(longest, model.Body[0]);
                widest = MathF.Max(widest, model.Body[2]);
            }
            var randomizer = root.AddComponent<CarModelRandomizer>(r => r._models = modelObjects);

            // The order: a stack that takes one part of the kind, in the middle of the car.
            var orderPoint = new GameObject("Order", root.Transform);
            orderPoint.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
            var view = root.AddComponent<BoxStackView>(v =>
            {
                v._container = orderPoint.Transform;
                v._distanceBetweenObjects = new Vector3(0f, 0.3f, 0f);
            });
            var stack = root.AddComponent<StorageStackPresenter>(s =>
            {
                s._view = view;
                s._capacity = order.OrderCapacity;
                s._stackableTypes = mask;
            });

            // The hand-over area is the bay's: its drawn lines and its name plate, whatever the model.
            var triggerObject = new GameObject("Order Trigger", frame.Transform);
            var triggerSize = GarageBuilder.HandOverSize(bay, level.Look.Bays);
            var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(triggerObject, triggerSize);
            var consumer = root.AddComponent<ObjectConsumerZone>(z =>
            {
                z._trigger = trigger;
                z._selfStack = stack;
                z._interactionTime = zoneTime;
            });

            // Its body, so the cash trigger on the road sees it pass.
            root.AddComponent<BoxCollider>(c =>
            {
                c.Size = SwapToWorld(new Vector3(longest, 1.4f, widest), bay.Yaw);
                c.Center = new Vector3(0f, 0.7f, 0f);
                c.IsTrigger = true;
            });
            root.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });

            var bubble = OrderBubble(root.Transform, kind, itemSize, pitch, level.Look.Details.OrderBubbleHeight, level.Look.Car.Extras);
            var happy = Burst(root.Transform, "Happy", level.Look.Particles.Served, level.Look.Particles.Happy, level.Look.Car.Extras.BurstHeight);
            var angry = Burst(root.Transform, "Angry", level.Look.Particles.Served, level.Look.Particles.Angry, level.Look.Car.Extras.BurstHeight);

            root.AddComponent<CustomerSpeed>(s =>
            {
                s._startSpeed = speed.StartSpeed;
                s._increaseSpeedCurve = AnimationCurve.EaseInOut(0f, speed.StartSpeed, speed.AccelerationTime, speed.ExitSpeed);
            });
            root.AddComponent<CustomerMover>();
            var customer = root.AddComponent<Customer>(c =>
            {
                c._stackPresenter = stack;
                c._consumerZone = consumer;
                c._trigger = trigger;
                c._priceToPay = order.Price;
                c._happyEmoji = happy;
                c._angryEmoji = angry;
                c._timesOut = timesOut;
            });
            root.AddComponent<CarPaint>(p =>
            {
                p._body = frame.Transform;
                p._customer = customer;
                p._randomizer = randomizer;
                p._colours = models.Select(m => m.Colors.Select(Colour).ToArray()).ToList();
                p._dirt = Colour(look.Dirt);
                p._dirtAmount = look.DirtAmount;
                p._shine = look.Shine;
                p._shineTime = look.ShineTime;
                p._rim = Colour(look.Rim);
                if (bay.Kind == BayEntry.PaintBay) p._repaint = Colour(bay.RepaintColor);
            });
            // The serviced car's material set: it leaves on new rims (its paint shines on through CarPaint).
            root.AddComponent<CarMaterialChanger>(m =>
            {
                m._customer = customer;
                m._renderer = frame.Transform;
                m._materials = [new CarMaterial(RimSlot, Colour(look.NewRim))];
            });
            root.AddComponent<BrokenPartDisplay>(d =>
            {
                d._customer = customer;
                d._icon = bubble;
            });
            if (vip is not null || rush is not null || boost is not null)
            {
                // A gold roof sign, over the cabin, on the cars that pay double when served in time.
                GameObject? marker = null;
                if (vip is not null)
                {
                    var extras = look.Extras;
                    marker = new GameObject("VIP Marker", root.Transform);
                    marker.Transform.LocalPosition = new Vector3(0f, extras.VipHeight, 0f);
                    SceneKit.Shape("VIP Sign", PrimitiveShape.Box, Vector3.Zero, V3(extras.VipSign), Colour(vip.Color), marker.Transform, shadows: false);
                    SceneKit.Shape("VIP Star", PrimitiveShape.Sphere, new Vector3(0f, extras.VipStarRise, 0f), new Vector3(extras.VipStar, extras.VipStar, extras.VipStar), Colour(vip.Color), marker.Transform, shadows: false);
                }
                root.AddComponent<CarPay>(p =>
                {
                    p._customer = customer;
                    p._vipShare = vip?.Share ?? 0f;
                    p._vipFactor = vip?.PayFactor ?? 1f;
                    p._vipTimeLimit = vip?.TimeLimit ?? 0f;
                    p._vipMarker = marker;
                    p._rush = rush;
                    p._boost = boost;
                });
            }
            Effects(root, frame, customer, bay, level, longest, widest);
            if (wornTyres is not null) WheelSwap(root, frame, customer, modelObjects, models, kind, wornTyres, look);
            WaitingBar(bubble.Transform.LocalPosition + new Vector3(0f, look.Extras.WaitingBarLift, 0f), root, customer, pitch, look.Extras);
        });
    }

    /// <summary>
    /// A car in for tyres comes on worn front tyres; the service takes them off and new rims show.
    /// The worn pair is put on in the car's first frame (each model has its own, since wheel places
    /// differ), so the service may destroy it without spoiling the pooled car.
    /// </summary>
    private static void WheelSwap(GameObject root, GameObject frame, Customer customer, List<GameObject> bodies, List<CarModelEntry> models, PartKindEntry kind, List<Template> worn, CarLook look)
    {
        var holder = new GameObject("Worn Part", frame.Transform);
        var view = holder.AddComponent<BoxStackView>(v => v._container = holder.Transform);
        root.AddComponent<PartRemover>(p => p._stackView = view);
        root.AddComponent<WornPartDresser>(d =>
        {
            d._randomizer = root.GetComponent<CarModelRandomizer>();
            d._models = bodies;
            d._parts = worn;
            d._holder = holder.Transform;
        });

        var parts = look.Parts;
        var gleam = Color.Lerp(Colour(kind.Color), Colour(look.Extras.Gleam), look.Extras.GleamShare);
        for (var i = 0; i < bodies.Count; i++)
        {
            var size = V3(models[i].Body);
            var r = models[i].WheelRadius;
            var rims = new GameObject("New Rims", bodies[i].Transform);
            for (var side = -1; side <= 1; side += 2)
                for (var end = -1; end <= 1; end += 2)
                {
                    var rim = SceneKit.Shape("New Rim", PrimitiveShape.Cylinder, new Vector3(side * (size.Z / 2f + look.Extras.NewRimOut), r, end * size.X * parts.Wheelbase),
                        new Vector3(r * look.Extras.NewRim[0], look.Extras.NewRim[1], r * look.Extras.NewRim[0]), gleam, rims.Transform, shadows: false);
                    rim.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
                }
            rims.SetActive(false);
            root.AddComponent<PartAdder>(a =>
            {
                a._customer = customer;
                a._part = rims;
            });
        }
    }

    /// <summary>The front pair of one model, bald, cracked and dull, as one part: the service takes it off in one go.</summary>
    private static Template WornTyres(CarModelEntry model, PartKindEntry kind, CarLook look) => new($"Worn Tyres {model.Name}", go =>
    {
        go.Name = "Worn Tyres";
        var size = V3(model.Body);
        var r = model.WheelRadius;
        var (tread, crack) = (look.Extras.BaldTread, look.Extras.Crack);
        for (var side = -1; side <= 1; side += 2)
        {
            var tyre = new GameObject("Worn Tyre", go.Transform);
            tyre.Transform.LocalPosition = new Vector3(side * (size.Z / 2f + look.Extras.WornTyreOut), r, size.X * look.Parts.Wheelbase);
            tyre.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
            SceneKit.Shape("Bald Tread", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(r * tread[0], tread[1], r * tread[2]), Colour(look.Extras.WornTread), tyre.Transform, shadows: false);
            SceneKit.Shape("Crack", PrimitiveShape.Box, Vector3.Zero, new Vector3(r * crack[0], crack[1], crack[2]), Colour(look.Extras.WornCrack), tyre.Transform, shadows: false);
        }
        go.AddComponent<StackableObjectPresenter>(p => p._layer = kind.Layer);
    });

    /// <summary>What the car shows of its trouble and its leaving: smoke, dirt or old paint, and dust and tyre marks on the way out.</summary>
    private static void Effects(GameObject root, GameObject frame, Customer customer, BayEntry bay, LevelFile level, float length, float width)
    {
        var speed = root.GetComponent<CustomerSpeed>()!;
        switch (bay.Kind)
        {
            case BayEntry.WashBay:
                var dirt = new List<Dirt>();
                var extras = level.Look.Car.Extras;
                var brown = Colour(extras.Dirt);
                // Patches on the hood, the roof and the boot, where the camera sees them.
                var model = level.Customers.Models[0];
                var hood = model.WheelRadius * level.Look.Car.Parts.RideHeight + model.Body[1];
                var roof = hood + model.Cabin[1];
                foreach (var spot in extras.DirtPatches)
                {
                    var (x, z, size) = (spot.At[0], spot.At[1], spot.Size);
                    var patch = SceneKit.Shape("Dirt", PrimitiveShape.Sphere, new Vector3(x * width, spot.OnRoof ? roof : hood, z * length), new Vector3(size, extras.DirtThickness, size * extras.DirtDepth), brown, frame.Transform, shadows: false);
                    dirt.Add(patch.AddComponent<Dirt>());
                }
                root.AddComponent<DirtRemover>(r =>
                {
                    r._customer = customer;
                    r._scaleValue = 0f;
                    r._time = level.Customers.DirtFadeTime;
                    r._dirtList = dirt;
                });
                break;
            case BayEntry.PaintBay:
                // Served in the paint bay the car leaves in its new colour: its paint (CarPaint) knows the repaint.
                break;
            default:
                var smoke = new GameObject("Engine Smoke", frame.Transform);
                smoke.Transform.LocalPosition = AlongCar(level.Look.Car.Extras.SmokeAt, length);
                ParticleEffects.Add(smoke, level.Look.Particles.Smoke);
                smoke.AddComponent<SmokeFromEngine>(s => s._customer = customer);
                break;
        }

        // Dust from the rear wheels when it drives off, and tyre marks if it was served.
        var rear = new GameObject("Exhaust Dust", frame.Transform);
        rear.Transform.LocalPosition = AlongCar(level.Look.Car.Extras.DustAt, length);
        var dust = ParticleEffects.Add(rear, level.Look.Particles.Dust);
        var marks = new GameObject("Tyre Marks", frame.Transform);
        marks.Transform.LocalPosition = AlongCar(level.Look.Car.Extras.TyreMarkAt, length);
        var trail = marks.AddComponent<TrailEmitter>(t =>
        {
            t.Emitting = false;
            t.Time = level.Look.Car.Extras.TyreMarkTime;
            t.Width = width * level.Look.Car.Extras.TyreMarkWidth;
            t.Color = Colour(level.Look.Car.Extras.TyreMarkColor);
        });
        rear.AddComponent<AccelerationClouds>(a =>
        {
            a._customerSpeed = speed;
            a._tireTrail = trail;
            a._particleSystem = dust;
        });
    }

    /// <summary>A place on the car: across and up in metres, along as a share of its length.</summary>
    private static Vector3 AlongCar(float[] at, float length) => new(at[0], at[1], length * at[2]);

    /// <summary>The waiting bar over the order bubble: how long the car still waits for its part.</summary>
    private static void WaitingBar(Vector3 at, GameObject root, Customer customer, float pitch, CarExtrasLook extras)
    {
        var panel = SceneKit.WorldPanel("Waiting Time", root.Transform, at, Flat(extras.WaitingBar), pitch);
        var back = Pitlane.Engine.UI.UIElements.CreateElement("Bar Back", panel.Transform).StretchToParent();
        back.GameObject.AddComponent<Pitlane.Engine.UI.Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(extras.WaitingBarBack);
            i.RaycastTarget = false;
        });
        var fill = Pitlane.Engine.UI.UIElements.CreateElement("Bar Fill", panel.Transform).StretchToParent();
        fill.OffsetMin = new Vector2(4f, 4f);
        fill.OffsetMax = new Vector2(-4f, -4f);
        fill.GameObject.AddComponent<Pitlane.Engine.UI.Image>(i =>
        {
            i.Color = Colour(extras.WaitingBarColor);
            i.Type = Pitlane.Engine.UI.ImageType.Filled;
            i.FillMethod = Pitlane.Engine.UI.FillMethod.Horizontal;
            i.FillAmount = 1f;
            i.RaycastTarget = false;
        });
        root.AddComponent<WaitingTimeDisplay>(w =>
        {
            w._filler = fill;
            w._customer = customer;
            w._timerView = panel.GameObject;
        });
    }

    /// <summary>A size given along the car (x = length) in world axes for the heading.</summary>
    private static Vector3 SwapToWorld(Vector3 size, float yaw)
    {
        // Taking the absolute sine treats 90 and 270 degrees alike, and the threshold absorbs
        // rounding. A size of (4, 1.4, 2) stays as it is at 90 degrees and becomes (2, 1.4, 4) at
        // 0 or 180. Headings in between get the nearer of these two boxes, not a turned one.
        var sideways = MathF.Abs(MathF.Sin(yaw * MathF.PI / 180f)) > 0.7f;
        return sideways ? new Vector3(size.X, size.Y, size.Z) : new Vector3(size.Z, size.Y, size.X);
    }

    /// <summary>
    /// One body model along local +z: the body and glasshouse extruded from their side outlines with
    /// bevelled edges, glass in the side windows and on every sloped edge of the glasshouse, bumpers,
    /// lights, and wheels (tyre, rim, hub) on pivots that steer and spin. Inactive until chosen.
    /// </summary>
    private static GameObject Model(CarModelEntry model, CarLook look, Transform parent, List<WheelTurner.Wheel> wheels)
    {
        var go = new GameObject(model.Name, parent);
        var body = V3(model.Body);
        var r = model.WheelRadius;
        var parts = look.Parts;
        var lift = r * parts.RideHeight;
        var meshes = MeshesOf(model, parts);
        Solid("Body", meshes.Body, lift, Color.White, BodySlot, go.Transform, shadows: true);
        Solid("Glasshouse", meshes.Glasshouse, lift, Color.White, BodySlot, go.Transform, shadows: false);
        Solid("Side Windows", meshes.SideWindows, lift, Colour(look.Glass), "", go.Transform, shadows: false);
        var glass = Colour(look.Glass);
        foreach (var (centre, length, angle) in meshes.Panes)
        {
            var pane = SceneKit.Shape("Window", PrimitiveShape.Box, new Vector3(0f, lift + centre.Y, centre.X),
                new Vector3(body.Z * model.GlasshouseWidth * parts.PaneWidth, parts.PaneThickness, length), glass, go.Transform, shadows: false);
            pane.Transform.LocalRotation = VectorMath.Euler(angle, 0f, 0f);
        }

        var front = Extreme(model.Profile, +1f, parts);
        var rear = Extreme(model.Profile, -1f, parts);
        for (var side = -1; side <= 1; side += 2)
        {
            SceneKit.Shape("Headlight", PrimitiveShape.Box, new Vector3(side * body.Z * parts.HeadlightSpread, lift + front.Y, front.X),
                V3(parts.Headlight), Colour(look.Headlight), go.Transform, shadows: false);
            SceneKit.Shape("Tail Light", PrimitiveShape.Box, new Vector3(side * body.Z * parts.TailLightSpread, lift + rear.Y, rear.X),
                V3(parts.TailLight), Colour(look.TailLight), go.Transform, shadows: false);
            for (var end = -1; end <= 1; end += 2)
            {
                // Steer pivot (turns about y) over spin pivot (turns about the axle, x) over the round parts.
                var steer = new GameObject(end > 0 ? "Front Wheel" : "Rear Wheel", go.Transform);
                steer.Transform.LocalPosition = new Vector3(side * (body.Z / 2f - look.TyreWidth * parts.WheelInset), r, end * body.X * parts.Wheelbase);
                var spin = new GameObject("Axle", steer.Transform);
                var tyre = SceneKit.Shape("Tyre", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(r * 2f, look.TyreWidth / 2f, r * 2f), Colour(look.Tyre), spin.Transform, shadows: false);
                tyre.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
                var rim = SceneKit.Shape("Rim", PrimitiveShape.Cylinder, new Vector3(side * look.TyreWidth * parts.RimOut, 0f, 0f),
                    new Vector3(r * 2f * look.RimShare, look.TyreWidth / 2f, r * 2f * look.RimShare), Colour(look.Rim), spin.Transform, shadows: false);
                rim.Transform.LocalRotation = VectorMath.Euler(0f, 0f, 90f);
                rim.GetComponent<ShapeRenderer>()!.MaterialSlot = RimSlot;
                // A spoke across the rim shows the wheel turning.
                SceneKit.Shape("Spoke", PrimitiveShape.Box, new Vector3(side * look.TyreWidth * parts.SpokeOut, 0f, 0f),
                    new Vector3(parts.Spoke[0], r * 2f * look.RimShare * parts.Spoke[1], r * parts.Spoke[2]), Colour(look.Trim), spin.Transform, shadows: false);
                wheels.Add(new WheelTurner.Wheel(steer.Transform, spin.Transform, r, end > 0));
            }
        }
        foreach (var (end, at) in new[] { (1f, front), (-1f, rear) })
            SceneKit.Shape("Bumper", PrimitiveShape.Box, new Vector3(0f, lift + parts.BumperRise, at.X + end * parts.BumperOut), new Vector3(body.Z * parts.Bumper[0], parts.Bumper[1], parts.Bumper[2]),
                Colour(look.Trim), go.Transform, shadows: false);
        go.SetActive(false);
        return go;
    }

    public const string RimSlot = "Rim";

    private static void Solid(string name, ProfileExtrusion.Solid solid, float lift, Color colour, string slot, Transform parent, bool shadows)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = solid.Centre + new Vector3(0f, lift, 0f);
        go.Transform.LocalScale = solid.Size;
        go.AddComponent<ShapeRenderer>(s =>
        {
            s.Mesh = solid.Mesh;
            s.Color = colour;
            s.MaterialSlot = slot;
            s.CastShadows = shadows;
        });
    }

    /// <summary>The outline's point farthest to the front (+1) or rear (−1), at the height of its lights: [z, y] as x, y.</summary>
    private static Vector2 Extreme(List<float[]> outline, float end, CarPartsLook parts)
    {
        var best = outline[0];
        foreach (var p in outline) if (p[0] * end > best[0] * end) best = p;
        var top = outline.Where(p => MathF.Abs(p[0] - best[0]) < 0.35f).Max(p => p[1]);
        return new Vector2(best[0], MathF.Min(best[1] + parts.LightRise, top - parts.LightBelowTop));
    }

    /// <summary>The meshes of a model, made once and shared by every car of every bay (so they draw together).</summary>
    private sealed record CarMeshes(ProfileExtrusion.Solid Body, ProfileExtrusion.Solid Glasshouse, ProfileExtrusion.Solid SideWindows, List<(Vector2 Centre, float Length, float Angle)> Panes);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<CarModelEntry, CarMeshes> Made = new();

    private static CarMeshes MeshesOf(CarModelEntry model, CarPartsLook parts) => Made.GetValue(model, m =>
    {
        var width = m.Body[2];
        var profile = m.Profile.Select(p => new Vector2(p[0], p[1])).ToList();
        var house = m.Glasshouse.Select(p => new Vector2(p[0], p[1])).ToList();
        var houseWidth = width * m.GlasshouseWidth;
        var windows = ProfileExtrusion.Inset(house, parts.WindowInset);
        // Glass on every edge of the glasshouse but its foot and its flat roof.
        var panes = new List<(Vector2, float, float)>();
        var foot = house.Min(p => p.Y);
        var centroid = house.Aggregate(Vector2.Zero, (a, p) => a + p) / house.Count;
        for (var i = 0; i < house.Count; i++)
        {
            var a = house[i];
            var b = house[(i + 1) % house.Count];
            var d = b - a;
            if (d.Length() < 0.1f || MathF.Max(a.Y, b.Y) < foot + 0.05f) continue;
            if (MathF.Abs(d.Y) < 0.25f * MathF.Abs(d.X)) continue; // roof
            var mid = (a + b) / 2f;
            var normal = Vector2.Normalize(new Vector2(d.Y, -d.X));
            if (Vector2.Dot(normal, mid - centroid) < 0f) normal = -normal;
            // The pane's length runs along z before it is tipped about x onto the edge.
            var angle = -MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            panes.Add((mid + normal * parts.PaneOut, d.Length() * parts.PaneLength, angle));
        }
        return new CarMeshes(
            ProfileExtrusion.Extrude(profile, width, m.Bevel),
            ProfileExtrusion.Extrude(house, houseWidth, m.Bevel * parts.HouseBevel),
            ProfileExtrusion.Extrude(windows, houseWidth + parts.WindowOut, 0f),
            panes);
    });

    /// <summary>The bubble over a waiting car: a white disc facing the camera with the part inside, off until the car arrives.</summary>
    private static GameObject OrderBubble(Transform car, PartKindEntry kind, Vector3 itemSize, float pitch, float height, CarExtrasLook look)
    {
        var bubble = new GameObject("Order Bubble", car);
        bubble.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var disc = SceneKit.WorldPanel("Bubble", bubble.Transform, Vector3.Zero, new Vector2(look.Bubble, look.Bubble), pitch);
        var back = Pitlane.Engine.UI.UIElements.CreateElement("Disc", disc.Transform).StretchToParent();
        back.GameObject.AddComponent<Pitlane.Engine.UI.Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = Color.White;
            i.RaycastTarget = false;
        });
        var tail = SceneKit.Shape("Bubble Tail", PrimitiveShape.Cone, V3(look.BubbleTail.At), V3(look.BubbleTail.Size), Color.White, bubble.Transform, shadows: false);
        tail.Transform.LocalRotation = VectorMath.Euler(180f, 0f, 0f);
        // The part itself, a little larger than life, in front of the disc (toward the camera).
        var toCamera = Vector3.Transform(new Vector3(0f, 0f, -look.BubblePartOut), VectorMath.Euler(pitch, 0f, 0f));
        var icon = new GameObject("Order Part", bubble.Transform);
        icon.Transform.LocalPosition = toCamera + new Vector3(0f, -itemSize.Y * look.BubblePartDrop, 0f);
        icon.Transform.LocalScale = new Vector3(look.BubblePartScale);
        icon.Transform.LocalRotation = VectorMath.Euler(-look.BubblePartTilt, 0f, 0f);
        GarageBuilder.PartVisual(icon, LevelValues.Shape(kind.Shape), Colour(kind.Color), itemSize);
        bubble.AddComponent<Bobbing>(b => b._height = look.BubbleBob);
        bubble.SetActive(false);
        return bubble;
    }

    private static ParticleSystem Burst(Transform car, string name, ParticlePreset preset, string colour, float height)
    {
        var go = new GameObject(name, car);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        return ParticleEffects.Add(go, preset, Colour(colour));
    }
}
