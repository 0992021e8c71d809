using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// A stack in the scene: owns one <see cref="StackStorage"/> and shows it through a <see cref="StackView"/>.
/// <see cref="AddedToStorage"/> comes at once when an item is added, <see cref="Added"/> when it has
/// landed in the view (one animation later); <see cref="Removed"/> after storage and view let it go.
/// </summary>
public class StackPresenter : Behaviour
{
    internal StackView? _view;
    internal int _capacity;

    /// <summary>Accepted layers; read by the service floor and the assistants.</summary>
    public StackableLayerMask _stackableTypes;

    private StackStorage? _stack;

    // One landing callback per item in flight, reused once it has run, so that adding allocates
    // nothing. A landing whose move never completes (killed) is simply not reused.
    private readonly Stack<Landing> _landings = new();

    // Cars, carriers and zones subscribe and leave again all the time: lists that allocate nothing.
    private readonly Listeners _addedToStorage = new();
    private readonly Listeners<StackableObject> _added = new();
    private readonly Listeners<StackableObject> _removed = new();

    public event Action? AddedToStorage { add => _addedToStorage.Add(value); remove => _addedToStorage.Remove(value); }
    public event Action<StackableObject>? Added { add => _added.Add(value); remove => _added.Remove(value); }
    public event Action<StackableObject>? Removed { add => _removed.Add(value); remove => _removed.Remove(value); }

    // Created on first use too, so a stack on an object that is not yet awake can be read and filled.
    public StackStorage Stack => _stack ??= new StackStorage(_capacity, _stackableTypes);

    public int Count => Stack.Count;
    public int Capacity => _capacity;
    public IReadOnlyList<StackableObject> Data => Stack.Data;
    public StackableLayerMask Type => _stackableTypes;
    public StackView? View => _view;

    // What this stack counts in the scene's room from its first waking until it is destroyed for good
    // (a pooled car's stack keeps counting while the car rests: it comes back with it). See StackRoom.
    private StackRoom? _room;
    private int _countedCapacity;
    private StackableLayerMask _countedLayers;

    protected override void Awake()
    {
        _stack ??= new StackStorage(_capacity, _stackableTypes);
        _room = StackRoom.Of(GameObject.Runtime);
        _countedCapacity = _capacity;
        _countedLayers = _stackableTypes;
        _room.Join(_countedCapacity, _countedLayers);
    }

    protected override void OnDestroy()
    {
        _room?.Leave(_countedCapacity, _countedLayers);
        _room = null;
    }

    // A copy going back lets go of its items at once (a served car's parts went back to their pools
    // with it), so they can start their next lives with the same entries.
    protected override void OnPutBack() => _stack?.Clear();

    protected override void OnValidate()
    {
        if (_capacity < 0) _capacity = 0;
        Require(_view, "_view");
    }

    public bool CanAddToStack(int layer) => Stack.CanAdd(layer);

    public bool CanRemoveFromStack(StackableObject stackable) => Stack.Contains(stackable);

    public bool CanRemoveFromStack(int layer) => Stack.Contains(layer);

    public void AddToStack(StackableObject stackable)
    {
        if (!Stack.CanAdd(stackable.Layer)) throw new InvalidOperationException();
        Stack.Add(stackable);
        _addedToStorage.Invoke();
        _view!.Add(stackable, RentLanding(stackable));
    }

    private Action RentLanding(StackableObject stackable)
    {
        var landing = _landings.TryPop(out var l) ? l : new Landing(this);
        landing.Stackable = stackable;
        return landing.Callback;
    }

    private void Land(Landing landing)
    {
        var stackable = landing.Stackable!;
        landing.Stackable = null;
        _landings.Push(landing);
        _added.Invoke(stackable);
    }

    private sealed class Landing
    {
        public readonly Action Callback;
        public StackableObject? Stackable;

        public Landing(StackPresenter presenter) => Callback = () => presenter.Land(this);
    }

    public StackableObject RemoveAt(int index)
    {
        var stackable = Stack.RemoveAt(index);
        _view!.Remove(stackable);
        _removed.Invoke(stackable);
        return stackable;
    }

    public void RemoveFromStack(StackableObject stackable)
    {
        Stack.Remove(stackable);
        _view!.Remove(stackable);
        _removed.Invoke(stackable);
    }

    /// <summary>Sets the shown capacity and the storage's together; items above it stay.</summary>
    public void ChangeCapacity(int capacity)
    {
        _capacity = capacity;
        Stack.ChangeCapacity(capacity);
        if (_room is null) return;
        _room.Leave(_countedCapacity, _countedLayers);
        _countedCapacity = capacity;
        _room.Join(_countedCapacity, _countedLayers);
    }
}
