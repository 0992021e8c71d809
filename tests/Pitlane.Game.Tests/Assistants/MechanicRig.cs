/*
 * Builds a small working level for the mechanic tests and records what the mechanic does in it.
 * The constructor lays the navigation floor, prepares the car template, then creates bay, spawner,
 * stacks, search timer and mechanic in one Build call. Tests advance it through Run or RunUntil,
 * which sample the machine after each frame and fill States; frames stepped on the host directly
 * would be missing from that history.
 */
using System.Numerics;
using Assets.Source.AI;
using Assets.Source.Customers;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Tests.Floor;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Assistants;

/// <summary>
/// A repair bay with its spawner and tyre cars (their zone 3 m beyond the car, where the mechanic
/// stands), a tyre output stack 8 m to the side kept full by a producer zone, a second output stack of
/// paint, and one mechanic on a 60 × 60 floor, the whole cycle wired as the level wires it.
/// </summary>
internal sealed class MechanicRig
{
    public static readonly Vector3 BayAt = new(0f, 0f, 0f);
    public static readonly Vector3 TyresAt = new(-8f, 0f, 0f);
    public static readonly Vector3 MechanicAt = new(-4f, 0f, -6f);

    public readonly FloorScene Scene = new();
    /// <summary>
    /// Holds one entry per observed change, so the same state does not stand twice in a row. Count
    /// and Frame are those of the first frame after which the state was seen.
    /// </summary>
    public readonly List<(string State, int Count, int Frame)> States = new();

    public MechanicRig(int bagCapacity = 1, float handOverTime = 0.2f, bool tyres = true)
    {
        // The walkable region goes in before the scene is built, so the agent has a floor from the
        // start.
        Scene.Host.Runtime.GetSystem<NavigationSystem>().Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-30f), new Vector2(30f)));
        var car = FloorScene.Car(FloorScene.Tyre, dress: (root, _) =>
        {
            var zone = root.GetComponentInChildren<ObjectConsumerZone>(includeInactive: true)!;
            // The zone sits at the same offset from the car that MoveToConsumerState uses, so a
            // mechanic that has arrived stands inside it. Moved elsewhere, the zone would not take
            // the part.
            zone.Transform.LocalPosition = MoveToConsumerState.CarOffset;
            zone._interactionTime = handOverTime;
        });
        Scene.Host.Build(_ =>
        {
            var processor = Scene.Processor(FloorScene.Tyre);
            var invoker = Scene.Invoker([car], [processor]);
            Spot = Scene.Bay<RepairSpot>(BayAt, new Vector3(0f, 0f, 20f));
            Spawner = Scene.Spawner(Spot, invoker, BayAt + new Vector3(0f, 0f, -12f));

            TyreStack = OutputStack("tyres", TyresAt, FloorScene.Tyre, tyres);
            PaintStack = OutputStack("paint", new Vector3(8f, 0f, -8f), FloorScene.Paint, true);

            var timer = new GameObject("search timer").AddComponent<SearchTimer>(t =>
            {
                t._duration = 0.5f;
                t.Enabled = false;
            });
            var go = new GameObject("mechanic");
            go.Transform.Position = MechanicAt;
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
            go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            go.AddComponent<NavMeshAgent>(a =>
            {
                a.Speed = 6f;
                a.Acceleration = 100f;
            });
            Progression.ProgressionRig.Bag(go, bagCapacity);
            Mechanic = go.AddComponent<Mechanic>(m =>
            {
                m._spots = [Spot];
                // Paint is listed first on purpose of the check: a mechanic that took the first
                // stack instead of the one matching its order would never bring a tyre.
                m._processors = [PaintStack, TyreStack];
                m._delay = 0.5f;
                m._zOffset = -2f;
            });
            // The machine is added last, when the object already carries its agent, bag and
            // Mechanic.
            Machine = MechanicCycle.Add(go, timer);
        });
    }

    /// <summary>
    /// These properties are set inside the Build callback that the constructor runs, hence the
    /// null! until then.
    /// </summary>
    public RepairSpot Spot { get; private set; } = null!;
    public CustomerSpawner Spawner { get; private set; } = null!;
    public StackPresenter TyreStack { get; private set; } = null!;
    public StackPresenter PaintStack { get; private set; } = null!;
    public Mechanic Mechanic { get; private set; } = null!;
    public MechanicStateMachine Machine { get; private set; } = null!;

    public string State => Machine.CurrentState?.GetType().Name ?? "none";

    /// <summary>Steps frames, noting each change of state with the bag count at that frame.</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Scene.Run(1);
            var state = State;
            // Sampling happens once a frame, so a state entered and left within the same frame
            // leaves no entry.
            if (States.Count == 0 || States[^1].State != state) States.Add((state, Mechanic.Count, Time.FrameCount));
        }
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last, so a condition that
    /// already holds costs no frame and one met by the final frame still counts.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Run(1);
        }
        return condition();
    }

    public IEnumerable<string> StateNames => States.Select(s => s.State);

    /// <summary>A stack of one kind of part with a producer zone over it that keeps handing parts out.</summary>
    private StackPresenter OutputStack(string name, Vector3 position, int layer, bool producing)
    {
        var owner = new GameObject(name);
        owner.Transform.Position = position;
        // The layer number becomes a one-bit mask, layer 1 giving 2, and the same number picks the
        // template in StackScene.Items, so the stack accepts just what its zone produces.
        var stack = Scene.Stacks.Box(3, 1 << layer, owner: owner, position: position);
        if (!producing) return stack;
        var zone = new GameObject(name + " zone");
        zone.Transform.Position = position;
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2.5f));
        var trigger = zone.AddComponent<StackPresenterTrigger>();
        zone.AddComponent<ObjectProducerZone>(z =>
        {
            z._trigger = trigger;
            z._template = StackScene.Items[layer];
        });
        return stack;
    }
}
