/*
 * Builds a tyre repair floor that runs without a player and returns a record through which a
 * caller can watch it. Build makes the tyre and car templates first, then, inside one build scope,
 * the processor, the customer invoker, the bays with their spawners and finally the mechanics,
 * each stage taking references to objects made before it. The spawners share one invoker, and the
 * mechanics share one list of bays but get a tyre shelf each. Once the scope has closed, a handler
 * on each bay's Fixed event adds to the record's Served count.
 */
using System.Numerics;
using Assets.Source.AI;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>
/// A load scene for the assistants: a row of repair bays, each kept supplied with tyre cars by its
/// spawner, and one mechanic per bay running its whole work cycle (search, fetch from its own tyre
/// output stack, hand over, step aside) over all the bays. Cars come and go for ever, so the scene
/// has a steady state with every mechanic at work.
/// </summary>
public static class MechanicsBenchScene
{
    /// <summary>
    /// A layer number, not a mask: stacks and orders use it as 1 &lt;&lt; TyreLayer, here 2, so
    /// shelf, processor output and car order still match one another if it changes.
    /// </summary>
    public const int TyreLayer = 1;
    /// <summary>
    /// Bay k stands at x = 7k. MechanicsShowcaseScene repeats the 7 as a literal for its camera,
    /// floor and arrow, so the two must change together.
    /// </summary>
    private const float Spacing = 7f;

    public sealed record Scene(Runtime Runtime, IReadOnlyList<Mechanic> Mechanics, IReadOnlyList<Spot> Bays, CustomerTemplate Car)
    {
        /// <summary>
        /// Goes up by one for each Fixed event of any bay. As an instance field of a record it
        /// takes part in equality and the hash code, so a Scene used as a dictionary key would stop
        /// being found once a car is served.
        /// </summary>
        public int Served;
    }

    public static Scene Build(Runtime runtime, int bays = 8, int bagCapacity = 1)
    {
        runtime.MakeCurrent();
        var width = bays * Spacing;
        // The walkable rectangle must take in everything placed below. With 8 bays it spans x from
        // -10 to 66 and z from -20 to 20, which leaves 2 units beyond the processor at x = -8 and
        // beyond the spawn and exit points at z = -18 and 18.
        runtime.GetSystem<NavigationSystem>().Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-10f, -20f), new Vector2(width + 10f, 20f)));
        var tyre = new StackableObjectTemplate("Tyre", TyreLayer, Vector3.Zero, PrimitiveShape.Cylinder, new Color(0.15f, 0.15f, 0.17f, 1f), new Vector3(0.5f, 0.2f, 0.5f));
        var spots = new List<Spot>();
        var mechanics = new List<Mechanic>();
        Scene? scene = null;
        var car = Car(tyre);
        using (runtime.BeginBuild())
        {
            // The processor first: the registry offers the kinds of the processors already working when it wakes.
            var processor = Processor(tyre, new Vector3(-8f, 0f, -16f));
            var invoker = new GameObject("Customers").AddComponent<CustomerInvoker>(i =>
            {
                i._customers = [car];
                i._processors = [processor];
            });
            for (var k = 0; k < bays; k++)
            {
                var x = k * Spacing;
                var spot = Bay("Bay " + k, new Vector3(x, 0f, 0f));
                spots.Add(spot);
                var spawn = new GameObject("Spawn " + k).Transform;
                // Cars start 18 units before the bay, and Bay puts the exit 18 units past it at
                // the same x, so each lane runs straight along z.
                spawn.Position = new Vector3(x, 0f, -18f);
                new GameObject("Spawner " + k).AddComponent<CustomerSpawner>(s =>
                {
                    s._spawnPoint = spawn;
                    s._customersPool = invoker;
                    s._spot = spot;
                });
            }
            // A second loop, so that the shared list already holds all the bays when the first
            // mechanic receives it.
            for (var k = 0; k < bays; k++)
            {
                // Shelf and mechanic stand at x = 7k + 3, between two lanes: cars are 1.6 wide and
                // centred on 7k, so they pass clear of both.
                var shelf = OutputStack("Tyres " + k, new Vector3(k * Spacing + 3f, 0f, -8f), tyre);
                mechanics.Add(Mechanic("Mechanic " + k, new Vector3(k * Spacing + 3f, 0f, -4f), bagCapacity, spots, shelf));
            }
        }
        scene = new Scene(runtime, mechanics, spots, car);
        // The handlers write to the record, so it has to exist before they are attached. Events
        // raised while the scene was being built are not counted.
        foreach (var spot in spots) spot.Fixed += () => scene.Served++;
        return scene;
    }

    /// <summary>
    /// Assembles one assistant from the bottom up: body, agent, carried stack and view come before
    /// the components that refer to them. It gets the whole list of bays but a single shelf, so it
    /// may serve any bay while fetching from its own stack.
    /// </summary>
    private static Mechanic Mechanic(string name, Vector3 position, int bagCapacity, List<Spot> spots, StackPresenter shelf)
    {
        var timer = new GameObject(name + " Search").AddComponent<SearchTimer>(t =>
        {
            t._duration = 0.5f;
            // Starts switched off; the timer is handed to MechanicCycle.Add at the end of this
            // method.
            t.Enabled = false;
        });
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f, 1.8f, 0.5f));
        go.AddComponent<Rigidbody>(b =>
        {
            // Kinematic and without gravity, so forces do not push the body about while the agent
            // walks it.
            b.IsKinematic = true;
            b.UseGravity = false;
        });
        go.AddComponent<NavMeshAgent>(a =>
        {
            a.Speed = 4f;
            a.Acceleration = 40f;
            a.AngularSpeed = 720f;
        });
        var carried = new GameObject(name + " Carried", go.Transform);
        carried.Transform.LocalPosition = new Vector3(0f, 1.1f, 0.45f);
        var view = go.AddComponent<BoxStackView>(v =>
        {
            v._container = carried.Transform;
            v._size = (1, 1, 1);
            v._distanceBetweenObjects = new Vector3(0f, 0.25f, 0f);
        });
        go.AddComponent<PlayerStackPresenter>(p =>
        {
            p._view = view;
            p._capacity = bagCapacity;
            // -1 has all bits set, so the bag accepts items of every layer; only _capacity limits
            // what is carried.
            p._stackableTypes = new StackableLayerMask(-1);
        });
        var mechanic = go.AddComponent<Mechanic>(m =>
        {
            m._spots = spots;
            m._processors = [shelf];
            m._delay = 0.5f;
            m._zOffset = -2f;
        });
        var animator = go.AddComponent<Animator>();
        go.AddComponent<AssistantAnimator>(a =>
        {
            a._animator = animator;
            a._stackView = view;
        });
        // The figure poses itself from the animator: walking by "Speed", arms up while carrying.
        go.AddComponent<CharacterFigure>(f => f.ShirtColor = new Color(0.95f, 0.6f, 0.15f, 1f));
        // Comes last because it is given the finished object, with the Mechanic and its stack
        // already on it.
        MechanicCycle.Add(go, timer);
        return mechanic;
    }

    /// <summary>
    /// Makes a shelf for 3 tyres and lays a producer zone over the same spot. The returned stack is
    /// what a mechanic holds as its processor; the zone gets only the trigger and the tyre template
    /// and is not linked to the stack here.
    /// </summary>
    private static StackPresenter OutputStack(string name, Vector3 position, StackableObjectTemplate part)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var stack = SceneKit.Pile<StackPresenter>(go, position, 3, 1 << part.Layer, Vector2.One, new Vector3(0f, 0.25f, 0f));
        var zone = new GameObject(name + " Zone");
        zone.Transform.Position = position;
        var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(zone, new Vector3(2.5f, 2f, 2.5f));
        zone.AddComponent<ObjectProducerZone>(z =>
        {
            z._trigger = trigger;
            z._template = part;
        });
        SceneKit.FloorMark(name + " Mark", zone.Transform, new Vector3(2.5f, 0f, 2.5f), new Color(0.3f, 0.6f, 0.9f, 1f));
        return stack;
    }

    private static Spot Bay(string name, Vector3 position)
    {
        var bay = new GameObject(name);
        bay.Transform.Position = position;
        SceneKit.FloorMark(name + " Mark", bay.Transform, new Vector3(3f, 0f, 5f), new Color(0.55f, 0.58f, 0.62f, 1f));
        var mechanism = new GameObject(name + " Lift", bay.Transform);
        var rotator = mechanism.AddComponent<RailsRotator>();
        // Has no parent, unlike the lift, so its position is set in world space and does not
        // follow the bay.
        var exit = new GameObject(name + " Exit").Transform;
        exit.Position = position + new Vector3(0f, 0f, 18f);
        return bay.AddComponent<RepairSpot>(s =>
        {
            s._parent = mechanism.Transform;
            s._exitPathPoints = [exit];
            s._railsRotator = rotator;
        });
    }

    private static ObjectProcessor Processor(StackableObjectTemplate part, Vector3 position)
    {
        var owner = new GameObject("Tyre Processor");
        owner.Transform.Position = position;
        // The mask 1 << 20 admits layer 20 alone, while the scene's only item is on layer 1, so no
        // tyre fits this input. The output below does take the tyre's layer.
        var input = SceneKit.Pile<StackPresenter>(new GameObject("Processor Input", owner.Transform), position, 5, 1 << 20, Vector2.One, Vector3.One);
        var output = SceneKit.Pile<StackPresenter>(new GameObject("Processor Output", owner.Transform), position, 3, 1 << part.Layer, Vector2.One, Vector3.One);
        var zoneObject = new GameObject("Processor Zone", owner.Transform);
        var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(zoneObject, new Vector3(1f));
        var zone = zoneObject.AddComponent<ObjectTransferZone>(z =>
        {
            z._trigger = trigger;
            z._selfStack = output;
        });
        return owner.AddComponent<ObjectProcessor>(p =>
        {
            p.StackPresenter = input;
            p.Template = part;
            p.CreatingItemCount = 1;
            p._outStack = output;
            p._objectTransferZone = zone;
            p._outStorage = owner.Transform;
            p._timeBetweenSpawnItem = 1f;
        });
    }

    /// <summary>
    /// The callback puts a car together on the root it is given. The order type and the order
    /// stack's mask are both 1 &lt;&lt; part.Layer; if they differed, the car would ask for a part
    /// its own stack refuses.
    /// </summary>
    private static CustomerTemplate Car(StackableObjectTemplate part) =>
        new("Tyre Car", new StackableLayerMask(1 << part.Layer), root =>
        {
            root.AddComponent<BoxCollider>(c => c.Size = new Vector3(1.6f, 1f, 3f));
            root.AddComponent<Rigidbody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
            root.AddComponent<CustomerSpeed>();
            root.AddComponent<CustomerMover>();
            SceneKit.Shape("Body", PrimitiveShape.Box, new Vector3(0f, 0.45f, 0f), new Vector3(1.6f, 0.7f, 3f), new Color(0.85f, 0.25f, 0.2f, 1f), root.Transform);
            var orderContainer = new GameObject("Order", root.Transform).Transform;
            var orderView = root.AddComponent<BoxStackView>(v => v._container = orderContainer);
            var order = root.AddComponent<StackPresenter>(p =>
            {
                p._view = orderView;
                p._capacity = 1;
                p._stackableTypes = new StackableLayerMask(1 << part.Layer);
            });
            var zone = new GameObject("Consumer Zone", root.Transform);
            // Uses the same offset constant as MoveToConsumerState, so the zone and that state
            // cannot drift apart.
            zone.Transform.LocalPosition = MoveToConsumerState.CarOffset;
            var trigger = SceneKit.TriggerVolume<StackPresenterTrigger>(zone, new Vector3(2.5f, 2f, 2.5f));
            var consumer = zone.AddComponent<ObjectConsumerZone>(z =>
            {
                z._trigger = trigger;
                z._selfStack = order;
            });
            root.AddComponent<Customer>(c =>
            {
                c._stackPresenter = order;
                c._consumerZone = consumer;
                // The very trigger the consumer zone uses, so customer and zone watch one volume.
                c._trigger = trigger;
                c._priceToPay = 20;
            });
        });
}
