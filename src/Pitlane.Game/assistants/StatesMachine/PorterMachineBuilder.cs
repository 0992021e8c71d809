/*
 * Turns a PorterMachineData into components on the porter's GameObject, in two steps: Validate
 * collects faults as text, then Build creates and links the objects. Build calls Validate first
 * and relies on it, so the lookups after that point do not check names again. States are created
 * before transitions because a transition refers to its target state by name. The kind names are
 * the type names, and they appear in StateKinds, in CheckTransition and in the switches of Build
 * and AddTransition, which have to agree.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// Puts a porter's machine together from its description: every state, sequence and transition is a
/// component on the porter's object, all disabled; the machine enters the first state a second after
/// its first frame. <see cref="Validate"/> reports every fault with its entry path; building a
/// description with faults throws with all of them. Build inside a build scope.
/// </summary>
public static class PorterMachineBuilder
{
    /// <summary>
    /// Reserved name: Stack answers it with porter.Bag before asking the scene, so a scene stack
    /// called "bag" cannot be reached from a description.
    /// </summary>
    public const string OwnBag = "bag";

    /// <summary>
    /// Build's switch turns any kind it does not name into an EmptyState, so a kind added here also
    /// needs an arm there, or it passes validation and does nothing.
    /// </summary>
    private static readonly string[] StateKinds = [nameof(EmptyState), nameof(FindSpotState), nameof(MoveTo), nameof(RemoveDetail)];

    /// <summary>Every fault of the description, as "path: reason"; <paramref name="scene"/> null checks only the shape.</summary>
    public static List<string> Validate(PorterMachineData data, IPorterScene? scene) =>
        Validate(data, scene is null ? null : new SceneNames(scene));

    /// <summary>The same checks against a set of names (a level file's, before any scene exists).</summary>
    public static List<string> Validate(PorterMachineData data, IPorterNames? scene)
    {
        var errors = new List<string>();
        var names = new HashSet<string>();
        // All names are gathered before any transition is checked, so a transition may lead to a
        // state listed later. With "Go" at indexes 0 and 2, the fault is reported for
        // states[2].name and the name stays usable as a target.
        for (var i = 0; i < data.States.Count; i++)
        {
            var state = data.States[i];
            var path = $"states[{i}]";
            if (string.IsNullOrEmpty(state.Name)) errors.Add($"{path}.name: missing");
            else if (!names.Add(state.Name)) errors.Add($"{path}.name: \"{state.Name}\" is used twice");
        }
        if (!names.Contains(data.FirstState)) errors.Add($"firstState: no state named \"{data.FirstState}\"");
        for (var i = 0; i < data.States.Count; i++)
        {
            var state = data.States[i];
            var path = $"states[{i}]";
            // An unknown kind does not end the checks: the state's transitions are still examined,
            // so one call reports their faults too.
            if (Array.IndexOf(StateKinds, state.Kind) < 0) errors.Add($"{path}.kind: unknown state kind \"{state.Kind}\"");
            if (state.Kind == nameof(MoveTo)) CheckPoint(scene, state.Target, $"{path}.target", errors);
            if (state.Kind == nameof(RemoveDetail)) CheckStack(scene, state.Stack, $"{path}.stack", errors);
            for (var j = 0; j < state.Transitions.Count; j++)
                CheckTransition(state.Transitions[j], $"{path}.transitions[{j}]", names, scene, errors);
        }
        return errors;
    }

    public static StateMachine Build(Porter porter, PorterMachineData data, IPorterScene scene)
    {
        // Runs before any component is added, so a faulty description leaves the porter's object
        // untouched. The null-forgiving lookups further down depend on this check against the same
        // scene.
        var errors = Validate(data, scene);
        if (errors.Count > 0) throw new InvalidOperationException("porter machine: " + string.Join("; ", errors));
        var owner = porter.GameObject;
        var states = new Dictionary<string, State>();
        var sequences = new List<TransitionSequence>();
        // First pass: one sequence and one state per entry, in the order of the data, so
        // sequences[i] belongs to data.States[i]. Transitions wait for the second pass because
        // they may point forward or form loops, which needs the dictionary to be complete.
        foreach (var d in data.States)
        {
            var sequence = Off<TransitionSequence>(owner);
            sequences.Add(sequence);
            State state = d.Kind switch
            {
                nameof(MoveTo) => Off<MoveTo>(owner, s =>
                {
                    s._target = scene.Point(d.Target!);
                    s._assistant = porter;
                }),
                nameof(RemoveDetail) => Off<RemoveDetail>(owner, s => s._stackPresenter = Stack(scene, porter, d.Stack!)),
                nameof(FindSpotState) => Off<FindSpotState>(owner),
                _ => Off<EmptyState>(owner),
            };
            // State.OnValidate requires this field, yet it is set only after the component was
            // added, so validation of the component must not run before this line.
            state._sequence = sequence;
            states[d.Name] = state;
        }
        // Second pass: every target can now be found by name. The array keeps the order of the
        // description, which is the transitions' priority order.
        for (var i = 0; i < data.States.Count; i++)
        {
            var transitions = new List<Transition>();
            foreach (var t in data.States[i].Transitions) transitions.Add(AddTransition(owner, porter, t, states, scene));
            sequences[i]._transitions = transitions.ToArray();
        }
        // Added last and not through Off, so it is not switched off like the rest. It enables the
        // states by entering them, and needs all the sequences to subscribe to their StateChanged.
        return owner.AddComponent<StateMachine>(m =>
        {
            m._firstState = states[data.FirstState];
            m._transitionSequences = sequences.ToArray();
        });
    }

    private static Transition AddTransition(GameObject owner, Porter porter, PorterTransitionData t, Dictionary<string, State> states,
        IPorterScene scene)
    {
        // After validation only a MinimumFillingStorageTransition can lack a To; it takes its
        // target from the chosen entry each time it is enabled.
        var to = t.To is null ? null : states[t.To];
        // Validate has rejected unknown kinds, so the last arm only meets TargetReachedTransition.
        // The entries of a MinimumFillingStorageTransition are built by a recursive call as
        // NotFillStorageTransition components; they go into its own array and not into the
        // sequence, so they serve as storage and target pairs.
        Transition transition = t.Kind switch
        {
            nameof(CarringAutomobileTransition) => Off<CarringAutomobileTransition>(owner, x =>
            {
                x._repairSpot = scene.Spot(t.Spot!);
                x._assintentBag = porter.Bag;
            }),
            nameof(CarryingTransition) => Off<CarryingTransition>(owner, x => x._assistantBag = View(scene, porter, t.Stack ?? OwnBag)),
            nameof(EndingTransition) => Off<EndingTransition>(owner),
            nameof(FindDetail) => Off<FindDetail>(owner, x =>
            {
                x._repairSpots = t.Spots.Select(n => scene.Spot(n)!).ToArray();
                x._layerMask = new StackableLayerMask(t.LayerMask);
            }),
            nameof(FindPartTransition) => Off<FindPartTransition>(owner, x =>
            {
                x._repairSpots = t.Spots.Select(n => scene.Spot(n)!).ToArray();
                x._stackPresenter = Stack(scene, porter, t.Stack ?? OwnBag);
            }),
            nameof(FixStartedTransition) => Off<FixStartedTransition>(owner, x => x._repairSpot = scene.Spot(t.Spot!)),
            nameof(FromEmptyTransition) => Off<FromEmptyTransition>(owner, x => x._stackView = View(scene, porter, t.Stack!)),
            nameof(GoToStateTransition) => Off<GoToStateTransition>(owner),
            nameof(IsEmptyBagTransition) => Off<IsEmptyBagTransition>(owner, x => x._bag = Stack(scene, porter, t.Stack ?? OwnBag)),
            nameof(ItemRemoveTransition) => Off<ItemRemoveTransition>(owner, x => x._bag = Stack(scene, porter, t.Stack ?? OwnBag)),
            nameof(MinimumFillingStorageTransition) => Off<MinimumFillingStorageTransition>(owner, x =>
                x._transitions = t.Entries.Select(e => (NotFillStorageTransition)AddTransition(owner, porter,
                    new PorterTransitionData { Kind = nameof(NotFillStorageTransition), Stack = e.Stack, To = e.To }, states, scene)).ToArray()),
            nameof(NotFillStorageTransition) => Off<NotFillStorageTransition>(owner, x => x._storage = Stack(scene, porter, t.Stack!)),
            nameof(OnIsEmptyBagTransition) => Off<OnIsEmptyBagTransition>(owner, x => x._bag = View(scene, porter, t.Stack ?? OwnBag)),
            nameof(StopCarringTransition) => Off<StopCarringTransition>(owner, x => x._assitantBag = View(scene, porter, t.Stack ?? OwnBag)),
            _ => Off<TargetReachedTransition>(owner, x =>
            {
                x._target = scene.Point(t.Target!);
                // The transition squares this in Awake, so it must be set before then: a distance
                // of 0.5 becomes 0.25, which is compared with the squared distance to the target.
                x._distance = t.Distance;
            }),
        };
        transition._targetState = to;
        return transition;
    }

    private static void CheckTransition(PorterTransitionData t, string path, HashSet<string> states, IPorterNames? scene, List<string> errors)
    {
        // This kind has a target per entry instead of one of its own, so its To is not required.
        var needsTo = t.Kind != nameof(MinimumFillingStorageTransition);
        if (needsTo && (t.To is null || !states.Contains(t.To))) errors.Add($"{path}.to: no state named \"{t.To}\"");
        switch (t.Kind)
        {
            case nameof(CarringAutomobileTransition):
            case nameof(FixStartedTransition):
                CheckSpot(scene, t.Spot, $"{path}.spot", errors);
                break;
            case nameof(FindDetail):
            case nameof(FindPartTransition):
                if (t.Spots.Count == 0) errors.Add($"{path}.spots: none given");
                for (var i = 0; i < t.Spots.Count; i++) CheckSpot(scene, t.Spots[i], $"{path}.spots[{i}]", errors);
                // FindDetail compares masks for equality, not overlap: a mask of 6 matches a bay
                // order of 6, but not one of 2.
                if (t.Kind == nameof(FindDetail) && t.LayerMask == 0) errors.Add($"{path}.layerMask: no part kind");
                if (t.Kind == nameof(FindPartTransition)) CheckStack(scene, t.Stack ?? OwnBag, $"{path}.stack", errors);
                break;
            case nameof(CarryingTransition):
            case nameof(IsEmptyBagTransition):
            case nameof(ItemRemoveTransition):
            case nameof(OnIsEmptyBagTransition):
            case nameof(StopCarringTransition):
                // The fallback to the bag must match the one in AddTransition, or the stack
                // checked would differ from the stack used.
                CheckStack(scene, t.Stack ?? OwnBag, $"{path}.stack", errors);
                break;
            case nameof(FromEmptyTransition):
            case nameof(NotFillStorageTransition):
                // No fallback to the bag here: AddTransition uses the given name directly, so
                // leaving it out is a fault.
                CheckStack(scene, t.Stack, $"{path}.stack", errors);
                break;
            case nameof(MinimumFillingStorageTransition):
                if (t.Entries.Count == 0) errors.Add($"{path}.entries: none given");
                for (var i = 0; i < t.Entries.Count; i++)
                {
                    // Only Stack and To are checked because AddTransition copies just these two
                    // from an entry. A bad target gives a path such as
                    // states[0].transitions[1].entries[2].to.
                    var entry = t.Entries[i];
                    if (entry.To is null || !states.Contains(entry.To)) errors.Add($"{path}.entries[{i}].to: no state named \"{entry.To}\"");
                    CheckStack(scene, entry.Stack, $"{path}.entries[{i}].stack", errors);
                }
                break;
            case nameof(TargetReachedTransition):
                CheckPoint(scene, t.Target, $"{path}.target", errors);
                // Written as a negated comparison so that NaN is refused along with zero and
                // negative values; a plain "<= 0" test would let NaN pass.
                if (!(t.Distance > 0f)) errors.Add($"{path}.distance: must be positive");
                break;
            case nameof(EndingTransition):
            case nameof(GoToStateTransition):
                break;
            default:
                errors.Add($"{path}.kind: unknown transition kind \"{t.Kind}\"");
                break;
        }
    }

    private static void CheckPoint(IPorterNames? scene, string? name, string path, List<string> errors)
    {
        // A missing name is a fault even without a scene; whether the name exists is checked only
        // when there is one.
        if (string.IsNullOrEmpty(name)) errors.Add($"{path}: missing");
        else if (scene is not null && !scene.HasPoint(name)) errors.Add($"{path}: no point named \"{name}\"");
    }

    private static void CheckStack(IPorterNames? scene, string? name, string path, List<string> errors)
    {
        // The bag belongs to the porter, so its name is accepted without asking the scene.
        if (string.IsNullOrEmpty(name)) errors.Add($"{path}: missing");
        else if (name != OwnBag && scene is not null && !scene.HasStack(name)) errors.Add($"{path}: no stack named \"{name}\"");
    }

    private static void CheckSpot(IPorterNames? scene, string? name, string path, List<string> errors)
    {
        if (string.IsNullOrEmpty(name)) errors.Add($"{path}: missing");
        else if (scene is not null && !scene.HasSpot(name)) errors.Add($"{path}: no bay named \"{name}\"");
    }

    /// <summary>
    /// Lets a built scene pass through the same checks as a list of names: a name exists when its
    /// lookup gives a non-null object.
    /// </summary>
    private sealed class SceneNames(IPorterScene scene) : IPorterNames
    {
        public bool HasPoint(string name) => scene.Point(name) is not null;
        public bool HasStack(string name) => scene.Stack(name) is not null;
        public bool HasSpot(string name) => scene.Spot(name) is not null;
    }

    private static StackPresenter Stack(IPorterScene scene, Porter porter, string name) => name == OwnBag ? porter.Bag : scene.Stack(name)!;

    /// <summary>
    /// Validate looks at the stack, not at its view, so a stack without a view passes the checks
    /// and stops the build here.
    /// </summary>
    private static StackView View(IPorterScene scene, Porter porter, string name) =>
        Stack(scene, porter, name).View ?? throw new NullReferenceException("_view");

    private static T Off<T>(GameObject owner, Action<T>? configure = null) where T : Behaviour, new() =>
        owner.AddComponent<T>(c =>
        {
            // Switched off inside the AddComponent callback, before the fields are filled. States
            // and transitions act in OnEnable, so an enabled one would walk, remove items or
            // listen before its state is current.
            c.Enabled = false;
            configure?.Invoke(c);
        });
}
