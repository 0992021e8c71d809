/*
 * Builds in code the object graphs that the floor tests run on. A test usually makes car templates
 * and processors, joins them in an Invoker, makes a Bay and passes both to a Spawner; stepping
 * frames then brings the cars in. Parts reach a car from a carrier moved to the car's consumer
 * zone, or straight through its order stack. Layers tie it all together, since a car's order, its
 * worn part and a processor's output use the same layer number. Objects live in the one runtime
 * behind Zones, which Run and RunUntil advance.
 */
using System.Numerics;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Tests.Stacks;
using Pitlane.Game.Tests.Zones;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Floor;

/// <summary>
/// A service floor in a headless runtime at 60 fps: car templates built like the garage's (kinematic
/// body, order stack, consumer zone on a child trigger, dressing), bays of each kind with their
/// mechanisms, spawners, and carriers from <see cref="ZoneScene"/>.
/// </summary>
internal sealed class FloorScene
{
    /// <summary>
    /// Layer numbers, not masks: they are shifted where a mask is needed, giving 2, 4 and 8.
    /// Processor also uses layer + 4 for its input, so a new layer must not run into 5 to 7.
    /// </summary>
    public const int Tyre = 1, Paint = 2, Chip = 3;
    /// <summary>
    /// The one entry in each car's material list, kept here so a test can compare a body's colour
    /// with it.
    /// </summary>
    public static readonly Color ServicedColor = new(0.1f, 0.8f, 0.2f, 1f);

    public readonly ZoneScene Zones = new();

    /// <summary>
    /// Taken from Zones and not created again, so stacks, carriers and cars share one runtime and
    /// one error list.
    /// </summary>
    public StackScene Stacks => Zones.Stacks;

    public HeadlessHost Host => Stacks.Host;

    /// <summary>A car needing a part of <paramref name="layer"/>, with its worn part laid on a box view.</summary>
    public static CustomerTemplate Car(int layer, int price = 50, int capacity = 1, Action<GameObject, Customer>? dress = null) =>
        new($"car{layer}", new StackableLayerMask(1 << layer), root =>
        {
            root.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 1f, 3f));
            root.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            root.AddComponent<CustomerSpeed>();
            root.AddComponent<CustomerMover>();

            var body = new GameObject("body", root.Transform);
            // The slot name must equal the one in the material list below, or the changer has
            // nothing to match.
            body.AddComponent<ShapeRenderer>(r => r.MaterialSlot = "Paint");

            var orderContainer = new GameObject("order", root.Transform).Transform;
            var orderView = root.AddComponent<BoxStackView>(v => v._container = orderContainer);
            // Accepts only the car's own layer, up to the given capacity; with the default of 1 a
            // single part completes the order.
            var order = root.AddComponent<StackPresenter>(p =>
            {
                p._view = orderView;
                p._capacity = capacity;
                p._stackableTypes = new StackableLayerMask(1 << layer);
            });

            // A child of its own, so it can be switched off without the rest of the car.
            var zone = new GameObject("consumer zone", root.Transform);
            // The zone spans x from 1 to 3 while the body ends at 0.8, so a carrier standing in
            // its middle is beside the car and not inside it.
            zone.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
            zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
            var trigger = zone.AddComponent<StackPresenterTrigger>();
            var consumer = zone.AddComponent<ObjectConsumerZone>(z =>
            {
                z._trigger = trigger;
                z._selfStack = order;
            });

            var worn = new GameObject("worn part", root.Transform);
            var wornContainer = new GameObject("container", worn.Transform).Transform;
            var wornView = worn.AddComponent<BoxStackView>(v => v._container = wornContainer);
            // Placed directly under the view's container, with no stack presenter involved; the
            // part remover below is given just the view.
            new GameObject("worn item", wornContainer).AddComponent<StackableObjectPresenter>(p => p._layer = layer);

            var newPart = new GameObject("new part", root.Transform);
            // The new part and the icon start switched off, so seeing either one active means that
            // a component turned it on.
            newPart.SetActive(false);
            var icon = new GameObject("icon", root.Transform);
            icon.SetActive(false);
            var happy = new GameObject("happy", root.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);

            // Added after the stack, zone and trigger it refers to, and before the components that
            // need the customer. Keep this order, as the callbacks capture these variables.
            var customer = root.AddComponent<Customer>(c =>
            {
                c._stackPresenter = order;
                c._consumerZone = consumer;
                c._trigger = trigger;
                c._priceToPay = price;
                c._happyEmoji = happy;
            });
            root.AddComponent<PartRemover>(p => p._stackView = wornView);
            root.AddComponent<PartAdder>(p =>
            {
                p._customer = customer;
                p._part = newPart;
            });
            root.AddComponent<BrokenPartDisplay>(d =>
            {
                d._customer = customer;
                d._icon = icon;
            });
            root.AddComponent<CarMaterialChanger>(m =>
            {
                m._customer = customer;
                // Takes the body's Transform, not the renderer component on it.
                m._renderer = body.Transform;
                m._materials = [new CarMaterial("Paint", ServicedColor)];
            });
            // Runs last, so a test can find any component by type and override what was set above,
            // such as the speed curve.
            dress?.Invoke(root, customer);
        });

    /// <summary>A bay of kind T at <paramref name="position"/>, its exit point <paramref name="exitOffset"/> away.</summary>
    public T Bay<T>(Vector3 position, Vector3 exitOffset, bool active = true) where T : Spot, new()
    {
        var bay = new GameObject(typeof(T).Name);
        bay.Transform.Position = position;
        // Switched off before the spot component is added at the end, so a locked bay's component
        // is created on an inactive object.
        if (!active) bay.SetActive(false);
        // Not a child of the bay: it stays active while the bay is off, and its position is set in
        // world space.
        var exit = new GameObject("exit point").Transform;
        exit.Position = position + exitOffset;
        var mechanism = new GameObject("mechanism", bay.Transform);
        // These stay null for the kinds that don't use them; the switch at the end hands each kind
        // its own.
        RailsRotator? rotator = null;
        PlatformMover? platform = null;
        ParticleSystem? effect = null;
        if (typeof(T) == typeof(WashSpot))
        {
            var start = new GameObject("platform start", bay.Transform).Transform;
            start.LocalPosition = new Vector3(0f, 0f, -2f);
            var end = new GameObject("platform end", bay.Transform).Transform;
            end.LocalPosition = new Vector3(0f, 0f, 2f);
            // The bay is already in place, so the start point's world position is valid here and
            // the platform begins at local z = -2.
            mechanism.Transform.Position = start.Position;
            mechanism.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 0.5f, 0.5f));
            mechanism.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            platform = mechanism.AddComponent<PlatformMover>(p =>
            {
                p._startPoint = start;
                p._endPoint = end;
                // Three seconds for the 4 units between the points, or 180 frames.
                p._moveTime = 3f;
            });
            var water = new GameObject("water", bay.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
            mechanism.AddComponent<WaterControl>(w =>
            {
                w._platformMover = platform;
                w._waterParticles = [water];
            });
            var bubbles = new GameObject("bubbles", bay.Transform);
            // Stands at the bay's centre, z from -0.5 to 0.5. The platform's box is 0.5 deep and
            // travels from -2 to 2, so it sweeps through on every full pass.
            bubbles.AddComponent<BoxCollider>(c => c.Size = new Vector3(3f, 2f, 1f));
            var foam = bubbles.AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
            bubbles.AddComponent<BubbleActivator>(b => b._particleSystem = foam);
        }
        else
        {
            rotator = mechanism.AddComponent<RailsRotator>();
            // Tests look this child up by its name, so renaming it breaks them.
            if (typeof(T) == typeof(PaintSpot)) effect = new GameObject("mist", bay.Transform).AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        }
        return bay.AddComponent<T>(s =>
        {
            // In bays with a rotator, whatever is parented here turns with the mechanism. A wash
            // bay uses itself, because its mechanism slides and would carry its children along.
            s._parent = platform is null ? mechanism.Transform : bay.Transform;
            s._exitPathPoints = [exit];
            // The mechanism fields are declared on the separate kinds and not on Spot, so each one
            // is set through its own type.
            switch (s)
            {
                case RepairSpot r: r._railsRotator = rotator; break;
                case TuningSpot t: t._railsRotator = rotator; break;
                case PaintSpot p:
                    p._railsRotator = rotator;
                    p._particleSystem = effect;
                    break;
                case WashSpot w: w._platformMover = platform; break;
            }
        });
    }

    /// <summary>
    /// Both sequences are copied into new lists, so changing the caller's collection afterwards has
    /// no effect. Processors that are switched off belong in the list too, since their kinds are
    /// offered once they are enabled.
    /// </summary>
    public CustomerInvoker Invoker(IEnumerable<CustomerTemplate> templates, IEnumerable<ObjectProcessor> processors) =>
        new GameObject("customers").AddComponent<CustomerInvoker>(i =>
        {
            i._customers = templates.ToList();
            i._processors = processors.ToList();
        });

    /// <summary>
    /// The configure callback runs after the wiring, so it can replace any of it or set further
    /// fields such as the starting waiting time. Without it the component keeps its own defaults.
    /// </summary>
    public CustomerSpawner Spawner(Spot spot, CustomerInvoker invoker, Vector3 spawnPoint, Action<CustomerSpawner>? configure = null)
    {
        var point = new GameObject("spawn point").Transform;
        point.Position = spawnPoint;
        return new GameObject("spawner").AddComponent<CustomerSpawner>(s =>
        {
            s._spawnPoint = point;
            s._customersPool = invoker;
            s._spot = spot;
            configure?.Invoke(s);
        });
    }

    /// <summary>A processor making parts of <paramref name="layer"/>; inactive when <paramref name="enabled"/> is false.</summary>
    public ObjectProcessor Processor(int layer, bool enabled = true)
    {
        var owner = new GameObject($"processor{layer}");
        // Well to the side of the bays, and 6 units apart by layer: z is 6 for Tyre, 12 for Paint
        // and 18 for Chip.
        owner.Transform.Position = new Vector3(-40f, 0f, layer * 6f);
        // Done before the processor component is added, so an invoker built later finds it not
        // working.
        if (!enabled) owner.SetActive(false);
        // The input takes a different layer from the one produced: for Tyre it is layer 5, mask
        // 32, against an output mask of 2. The output mask equals the one Car gives its template,
        // which is how kinds and cars match.
        var input = Stacks.Box(5, 1 << (layer + 4), owner: new GameObject("input", owner.Transform), position: owner.Transform.Position);
        var output = Stacks.Box(3, 1 << layer, owner: new GameObject("output", owner.Transform), position: owner.Transform.Position);
        var zoneObject = new GameObject("output zone", owner.Transform);
        var trigger = zoneObject.AddComponent<StackPresenterTrigger>();
        var zone = zoneObject.AddComponent<ObjectTransferZone>(z =>
        {
            z._trigger = trigger;
            z._selfStack = output;
        });
        return owner.AddComponent<ObjectProcessor>(p =>
        {
            p.StackPresenter = input;
            // The layer is also the key into the item table, so it must have an entry there.
            p.Template = StackScene.Items[layer];
            p.CreatingItemCount = 1;
            p._outStack = output;
            p._objectTransferZone = zone;
            p._outStorage = owner.Transform;
            p._timeBetweenSpawnItem = 1f;
        });
    }

    /// <summary>A carrier outside everything holding one part of each layer given.</summary>
    public GameObject CarrierWith(params int[] layers)
    {
        var carrier = Zones.Carrier(10);
        var stack = ZoneScene.StacksOf(carrier)[0];
        // One part per argument, in order. A repeated layer adds another part, and no arguments
        // give an empty carrier.
        foreach (var layer in layers) stack.AddToStack(Stacks.Item(layer, ZoneScene.Outside));
        return carrier;
    }

    /// <summary>Where a carrier stands to hand a part to this car.</summary>
    public static Vector3 ZoneOf(Customer customer) => customer.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!.Transform.Position;

    /// <summary>
    /// Time passes in frames only: 60 of them are one second.
    /// </summary>
    public void Run(int frames) => Stacks.Run(frames);

    /// <summary>
    /// Callers must assert the result, because a condition that isn't met within the limit is
    /// reported by the return value.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames) => Zones.RunUntil(condition, maxFrames);
}
