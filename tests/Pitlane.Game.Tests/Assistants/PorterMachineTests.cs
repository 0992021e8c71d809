/*
 * Tests porter state machines built from JSON descriptions, and single transitions on their own.
 * BuildShelfPorter sets up a pile, a shelf and a porter, registers them by name and hands the
 * description to PorterMachineBuilder, after which frames drive the machine. The transition tests
 * need no machine: they create the component switched off, enable it, and look at NeedTransit or
 * at the Applyied event. The description tests call Validate only and compare its messages.
 */
using System.Numerics;
using System.Text.Json;
using Assets.Source.AI;
using Assets.Source.AI.StatesMachine;
using Assets.Source.Spots;
using Pitlane.Engine;
using Pitlane.Game.Tests.Progression;
using Pitlane.Game.Tests.Stacks;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Assistants;

public class PorterMachineTests
{
    // A porter that keeps a shelf stocked: fetch from the tyre pile, bring to the shelf, wait for room.
    private const string ShelfPorter = """
        {
          "firstState": "idle",
          "states": [
            { "name": "idle", "kind": "EmptyState", "transitions": [
              { "kind": "MinimumFillingStorageTransition", "entries": [ { "stack": "shelf", "to": "fetch" } ] },
              { "kind": "NotFillStorageTransition", "stack": "shelf", "to": "fetch" } ] },
            { "name": "fetch", "kind": "MoveTo", "target": "pile", "transitions": [
              { "kind": "CarryingTransition", "to": "bring" } ] },
            { "name": "bring", "kind": "MoveTo", "target": "shelf", "transitions": [
              { "kind": "StopCarringTransition", "to": "idle" } ] }
          ]
        }
        """;

    /// <summary>
    /// The web defaults match property names in camel case and without regard to case, which lets
    /// "firstState" in the JSON reach its property.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Answers the builder's name lookups from plain dictionaries. An unknown name gives null,
    /// which Validate turns into a "no point named" kind of message.
    /// </summary>
    private sealed class Names : IPorterScene
    {
        public readonly Dictionary<string, Transform> Points = new();
        public readonly Dictionary<string, StackPresenter> Stacks = new();
        public readonly Dictionary<string, Spot> Spots = new();
        public Transform? Point(string name) => Points.GetValueOrDefault(name);
        public StackPresenter? Stack(string name) => Stacks.GetValueOrDefault(name);
        public Spot? Spot(string name) => Spots.GetValueOrDefault(name);
    }

    /// <summary>
    /// The test framework makes a new instance of the class for each test case, so scene and names
    /// start empty every time.
    /// </summary>
    private readonly StackScene _scene = new();
    private readonly Names _names = new();
    private Porter _porter = null!;

    private StackPresenter Shelf => _names.Stacks["shelf"];

    /// <summary>
    /// Builds pile, shelf and porter, and returns the machine described by the JSON. Other
    /// descriptions may be passed, but they can refer only to the points "pile" and "shelf" and the
    /// stack "shelf".
    /// </summary>
    private StateMachine BuildShelfPorter(string json = ShelfPorter)
    {
        _scene.Host.Runtime.GetSystem<NavigationSystem>().Mesh.AddRegion(NavRegion.Rectangle(new Vector2(-20f), new Vector2(20f)));
        StateMachine machine = null!;
        _scene.Host.Build(_ =>
        {
            // The pile hands out item 1 and the shelf accepts the mask 1 << 1, so the two must
            // change together.
            var pile = Zone<ObjectProducerZone>("pile", new Vector3(-6f, 0f, 0f), z => z._template = StackScene.Items[1]);
            var shelf = _scene.Box(3, 1 << 1, owner: new GameObject("shelf"), position: new Vector3(6f, 0f, 0f));
            Zone<ObjectConsumerZone>("shelf zone", new Vector3(6f, 0f, 0f), z => z._selfStack = shelf);
            // Names are registered before the machine is built, because the builder resolves them
            // through this object.
            _names.Points["pile"] = pile.Transform;
            _names.Points["shelf"] = shelf.Transform;
            _names.Stacks["shelf"] = shelf;

            var go = new GameObject("porter");
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.5f));
            go.AddComponent<Rigidbody>(b => b.IsKinematic = true);
            go.AddComponent<NavMeshAgent>(a => { a.Speed = 6f; a.Acceleration = 100f; });
            // With room for one part in the bag, filling the shelf of three takes three trips.
            ProgressionRig.Bag(go, 1);
            _porter = go.AddComponent<Porter>();
            machine = PorterMachineBuilder.Build(_porter, JsonSerializer.Deserialize<PorterMachineData>(json, Json)!, _names);
        });
        return machine;
    }

    /// <summary>
    /// Creates a zone with its collider and trigger at a position. The trigger is assigned before
    /// configure runs, so callers set only what differs between zones.
    /// </summary>
    private T Zone<T>(string name, Vector3 position, Action<T> configure) where T : StackInteractableZone, new()
    {
        var zone = new GameObject(name);
        zone.Transform.Position = position;
        zone.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
        var trigger = zone.AddComponent<StackPresenterTrigger>();
        return zone.AddComponent<T>(z =>
        {
            z._trigger = trigger;
            configure(z);
        });
    }

    [Fact]
    public void A_porter_machine_read_from_level_data_keeps_a_shelf_stocked()
    {
        var machine = BuildShelfPorter();
        _scene.Run(50);
        Assert.Null(machine.Current); // idle for its first second
        Assert.True(_scene.Host.RunUntil(() => Shelf.Count == 3, 1800), $"shelf {Shelf.Count}, state {machine.Current?.GetType().Name}");
        // The bag empties (and the porter turns back) before its last part has landed on the shelf, so it
        // may stand at the full shelf with one more part, waiting for room.
        _scene.Run(120);
        Assert.Equal(3, Shelf.Count);
        var waiting = _porter.Count;
        // Both endings are valid: idle with an empty bag, or still in the "bring" state holding
        // one part the full shelf has no room for.
        Assert.True(machine.Current is EmptyState && waiting == 0 || machine.Current is MoveTo && waiting == 1, $"{machine.Current?.GetType().Name} with {waiting}");

        // Taking two parts off the shelf sends it fetching again.
        for (var i = 0; i < 2; i++) EngineObject.Destroy(Shelf.RemoveAt(0).View.GameObject);
        // The empty bag tells the walk to the pile from standing at the shelf with a spare part,
        // as both are MoveTo.
        Assert.True(_scene.Host.RunUntil(() => machine.Current is MoveTo && _porter.Count == 0, 300));
        Assert.True(_scene.Host.RunUntil(() => Shelf.Count == 3, 1800));
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void A_pass_through_state_moves_on_in_the_same_call_and_later_transitions_stay_off()
    {
        var machine = BuildShelfPorter("""
            { "firstState": "start", "states": [
              { "name": "start", "kind": "EmptyState", "transitions": [
                { "kind": "GoToStateTransition", "to": "end" },
                { "kind": "IsEmptyBagTransition", "to": "start" } ] },
              { "name": "end", "kind": "FindSpotState", "transitions": [ { "kind": "OnIsEmptyBagTransition", "to": "last" } ] },
              { "name": "last", "kind": "EmptyState" } ] }
            """);
        // The machine has no current state during its first second; 61 frames get just past it,
        // where the 50 frames of the shelf test do not.
        _scene.Run(61);
        // start → end (pass-through) → last (an empty bag fires at once), all in the start-up call.
        Assert.IsType<EmptyState>(machine.Current);
        // The bag is empty, so this transition would have fired had it been switched on; the
        // pass-through listed ahead of it left the state first.
        Assert.False(_porter.GetComponent<IsEmptyBagTransition>()!.Enabled);
        Assert.False(_porter.GetComponent<Assets.Source.AI.StatesMachine.FindSpotState>()!.Enabled);
        // "start" and "last" are both EmptyState, so the type of the current state does not tell
        // them apart. Counting enabled states shows at least that the ones passed through were
        // switched off.
        Assert.Equal(1, _porter.GetComponents<State>().Count(s => s.Enabled));
    }

    /// <summary>
    /// With rooms 2, 5 and 5 the last two tie and the earlier one, index 1, wins. With no room
    /// anywhere nothing fires, written as -1.
    /// </summary>
    [Theory]
    // rooms of three storages (capacity − count) → the entry chosen, or none
    [InlineData(new[] { 2, 5, 5 }, 1)]
    [InlineData(new[] { 0, 0, 0 }, -1)]
    [InlineData(new[] { 0, 1, 0 }, 1)]
    public void The_emptiest_storage_decides_and_full_storages_do_not_fire(int[] rooms, int chosen)
    {
        MinimumFillingStorageTransition pick = null!;
        EmptyState[] states = null!;
        _scene.Host.Build(_ =>
        {
            var go = new GameObject("chooser");
            // ToArray creates the states at once, before the entries below pick theirs by index.
            states = Enumerable.Range(0, 3).Select(_ => go.AddComponent<EmptyState>(s => s.Enabled = false)).ToArray();
            var entries = rooms.Select((room, i) =>
            {
                var storage = _scene.Box(5, owner: new GameObject($"storage{i}"));
                // A storage holds five, so a room of 2 means adding 3 items and a room of 5 adds
                // none.
                for (var k = 0; k < 5 - room; k++) storage.AddToStack(_scene.Item(0));
                return go.AddComponent<NotFillStorageTransition>(t =>
                {
                    // The entries stay off, so the answer can come only from the chooser reading
                    // them.
                    t.Enabled = false;
                    t._storage = storage;
                    t._targetState = states[i];
                });
            }).ToArray();
            pick = go.AddComponent<MinimumFillingStorageTransition>(t =>
            {
                t.Enabled = false;
                t._transitions = entries;
            });
        });
        // Enabling is enough to decide: NeedTransit is read without running a frame.
        pick.Enabled = true;
        Assert.Equal(chosen >= 0, pick.NeedTransit);
        if (chosen >= 0) Assert.Same(states[chosen], pick.TargetState);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2.01f, false)]
    public void A_target_reached_transition_fires_at_its_distance_inclusive(float distance, bool fires)
    {
        TargetReachedTransition transition = null!;
        _scene.Host.Build(_ =>
        {
            var target = new GameObject("target").Transform;
            target.Position = new Vector3(distance, 0f, 0f);
            // The walker stays at the origin, so the target's x is the distance itself: 2 meets
            // the limit of 2 and fires, 2.01 does not.
            transition = new GameObject("walker").AddComponent<TargetReachedTransition>(t =>
            {
                t.Enabled = false;
                t._target = target;
                t._distance = 2f;
            });
        });
        transition.Enabled = true;
        Assert.Equal(fires, transition.NeedTransit);
    }

    /// <summary>
    /// Each description has exactly one fault, as the whole error list is compared with a single
    /// message. The path counts states and transitions from zero.
    /// </summary>
    [Theory]
    [InlineData("""{ "firstState": "x", "states": [] }""", "firstState: no state named \"x\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "Dance" } ] }""", "states[0].kind: unknown state kind \"Dance\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "MoveTo", "target": "nowhere" } ] }""", "states[0].target: no point named \"nowhere\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "EmptyState", "transitions": [ { "kind": "CarryingTransition", "to": "b" } ] } ] }""",
        "states[0].transitions[0].to: no state named \"b\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "EmptyState", "transitions": [ { "kind": "NotFillStorageTransition", "to": "a", "stack": "attic" } ] } ] }""",
        "states[0].transitions[0].stack: no stack named \"attic\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "EmptyState", "transitions": [ { "kind": "TargetReachedTransition", "to": "a", "target": "pile" } ] } ] }""",
        "states[0].transitions[0].distance: must be positive")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "EmptyState", "transitions": [ { "kind": "FixStartedTransition", "to": "a", "spot": "bay 9" } ] } ] }""",
        "states[0].transitions[0].spot: no bay named \"bay 9\"")]
    [InlineData("""{ "firstState": "a", "states": [ { "name": "a", "kind": "EmptyState" }, { "name": "a", "kind": "EmptyState" } ] }""",
        "states[1].name: \"a\" is used twice")]
    public void Faults_in_a_porter_description_are_reported_with_their_path(string json, string error)
    {
        // "pile" has to be known so that the transition lacking a distance is faulted for that
        // alone and not for its target as well.
        _names.Points["pile"] = new GameObject("pile").Transform;
        var errors = PorterMachineBuilder.Validate(JsonSerializer.Deserialize<PorterMachineData>(json, Json)!, _names);
        Assert.Equal(new[] { error }, errors);
    }
}

/// <summary>
/// Pins down when EndingTransition raises Applyied: on the frame after it was enabled, once per
/// enabling, however it is toggled in between. The tests compare recorded frame numbers, so an
/// event that comes early, late or twice fails them.
/// </summary>
public class EndingTransitionTests
{
    private readonly StackScene _scene = new();

    /// <summary>
    /// Creates the transition switched off, so the handler is attached before anything can fire.
    /// The frame is recorded before onFired runs, which lets that callback count the current firing
    /// too.
    /// </summary>
    private EndingTransition Build(List<int> fired, Action<EndingTransition>? onFired = null)
    {
        EndingTransition transition = null!;
        _scene.Host.Build(_ => transition = new GameObject("ending").AddComponent<EndingTransition>(t => t.Enabled = false));
        transition.Applyied += t =>
        {
            fired.Add(Time.FrameCount);
            onFired?.Invoke((EndingTransition)t);
        };
        return transition;
    }

    [Fact]
    public void Switched_off_and_on_again_while_waiting_it_fires_once_a_frame_after_the_last_enable()
    {
        var fired = new List<int>();
        var transition = Build(fired);
        _scene.Run(1);
        transition.Enabled = true;
        transition.Enabled = false;
        transition.Enabled = true; // the first wait was stopped before it ran: only this one counts
        var enabledAt = Time.FrameCount;
        // Three frames are run though one would do, to show that the stopped first wait does not
        // fire later.
        _scene.Run(3);
        Assert.Equal(new[] { enabledAt + 1 }, fired);

        // Again once its wait has ended (its handle is started afresh), and stopped once more while waiting.
        transition.Enabled = false;
        transition.Enabled = true;
        var againAt = Time.FrameCount;
        _scene.Run(1);
        Assert.Equal(2, fired.Count);
        // A frame passes while it is off, then it is toggled on, off and on; the expected list has
        // one entry for all of that, a frame after restartedAt.
        transition.Enabled = false;
        _scene.Run(1);
        transition.Enabled = true;
        transition.Enabled = false;
        transition.Enabled = true;
        var restartedAt = Time.FrameCount;
        _scene.Run(3);
        Assert.Equal(new[] { enabledAt + 1, againAt + 1, restartedAt + 1 }, fired);
        Assert.Empty(_scene.Errors);
    }

    [Fact]
    public void Enabled_again_from_its_own_transit_it_fires_every_frame_once()
    {
        var fired = new List<int>();
        // What a state that transits to itself does: the transit switches the transition off and on again.
        var transition = Build(fired, t =>
        {
            t.Enabled = false;
            // The count already includes this firing, so it is enabled again after the first three
            // and left off after the fourth.
            if (fired.Count < 4) t.Enabled = true;
        });
        _scene.Run(1);
        transition.Enabled = true;
        var enabledAt = Time.FrameCount;
        _scene.Run(10);
        // Enabled at frame 10, it would fire at 11, 12, 13 and 14: enabling from inside the
        // handler waits for the next frame instead of firing again in the same one. The remaining
        // six of the ten frames must add nothing.
        Assert.Equal(Enumerable.Range(enabledAt + 1, 4), fired);
        Assert.Empty(_scene.Errors);
    }
}
