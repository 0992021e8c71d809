using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Lays a stack's items out under a container with short animations: each added item moves, turns
/// and (optionally) punches its scale or jumps into place; when one leaves, the rest are laid out
/// again. <see cref="Fill"/> and <see cref="Empty"/> mark the first arrival and the last departure.
/// The layouts differ only in where a new item goes and how the rest are re-laid.
/// </summary>
public abstract partial class StackView : Behaviour
{
    internal Transform? _container;
    internal float _animationDuration = 0.15f;
    internal FloatSetting _scalePunch = new(true, 1.1f);
    internal FloatSetting _jumpPower = new(false, 0f);

    private readonly List<StackableObject> _stackables = new();
    protected readonly List<StackableObject> _stackablesDelayed = new();

    // Sorting completes running animations, whose callbacks may add to or remove from this view again;
    // the layouts therefore walk a snapshot, and a nested sort gets a snapshot of its own.
    private readonly List<StackableObject> _sortBuffer = new();
    private bool _sortBufferInUse;

    // Listener lists rather than delegates: the assistants' transitions listen beside the bag's animator
    // and come and go with every state, and a second subscriber to a delegate allocates each time.
    private readonly Listeners _fill = new();
    private readonly Listeners _empty = new();

    public event Action? Fill { add => _fill.Add(value); remove => _fill.Remove(value); }
    public event Action? Empty { add => _empty.Add(value); remove => _empty.Remove(value); }

    public bool IsFill { get; private set; }

    /// <summary>The items shown, in the order they were added.</summary>
    public IReadOnlyList<StackableObject> StackablesView => _stackables;

    /// <summary>The items parked with <see cref="AddToDelayedList"/>.</summary>
    public IReadOnlyList<StackableObject> Stackables => _stackablesDelayed;

    public Transform? Container => _container;

    protected override void OnValidate() => Require(_container, "_container");

    // A pooled copy's items went with its last life (they were children of the container).
    protected override void OnReuse()
    {
        _stackables.Clear();
        _stackablesDelayed.Clear();
        IsFill = false;
    }

    /// <summary>Flies the item into place; <paramref name="onComplete"/> runs when its move has finished.</summary>
    public void Add(StackableObject stackable, Action onComplete)
    {
        var container = _container!;
        var node = stackable.View;
        var scale = node.LocalScale;
        // Computed before the node joins the container, so a layout counting children counts only the
        // items already there.
        var endPosition = CalculateAddEndPosition(container, node);
        var endRotation = CalculateEndRotation(container, node, stackable.RotateValues);

        node.CompleteTweens();
        node.SetParent(container, true);
        // Fire-and-forget (nothing keeps the tweens), so the runner may reuse them: stacks move items all the time.
        node.TweenLocalMove(endPosition, _animationDuration).OnComplete(onComplete).SetRecyclable();
        node.TweenLocalRotate(endRotation, _animationDuration).SetRecyclable();
        if (_scalePunch.Enabled) node.TweenPunchScale(scale * _scalePunch.Value, _animationDuration, 10, 1f).SetRecyclable();
        if (_jumpPower.Enabled) node.TweenLocalJump(endPosition, _jumpPower.Value, 1, _animationDuration).SetRecyclable();

        _stackables.Add(stackable);
        if (_stackables.Count == 1)
        {
            IsFill = true;
            _fill.Invoke();
        }
    }

    /// <summary>
    /// Lets the item go (detached, where it is in the world) and lays the rest out again. An item still
    /// flying in lands first, so its presenter reports it added before it is reported removed.
    /// </summary>
    public void Remove(StackableObject stackable)
    {
        var node = stackable.View;
        node.CompleteTweens();
        node.SetParent(null, true);
        _stackablesDelayed.Remove(stackable);
        _stackables.Remove(stackable);
        Sort(_stackables, _animationDuration);
        if (_stackables.Count != 0) return;
        IsFill = false;
        _empty.Invoke();
    }

    public virtual void AddToDelayedList(StackableObject stackable)
    {
    }

    /// <summary>Local Euler rotation (degrees) a new item turns to.</summary>
    public virtual Vector3 CalculateEndRotation(Transform container, Transform stackable, Vector3 rotateValues) => rotateValues;

    /// <summary>Local position of a new item; called before the item joins the container.</summary>
    public abstract Vector3 CalculateAddEndPosition(Transform container, Transform stackable);

    /// <summary>Lays the given items out again.</summary>
    public abstract void Sort(List<StackableObject> stackables, float animationDuration);

    /// <summary>A snapshot of the items to lay out; give it back with <see cref="ReturnSortBuffer"/>.</summary>
    protected List<StackableObject> RentSortBuffer(List<StackableObject> stackables)
    {
        var buffer = _sortBufferInUse ? new List<StackableObject>(stackables.Count) : _sortBuffer;
        _sortBufferInUse = true;
        buffer.Clear();
        buffer.AddRange(stackables);
        return buffer;
    }

    protected void ReturnSortBuffer(List<StackableObject> buffer)
    {
        buffer.Clear();
        if (ReferenceEquals(buffer, _sortBuffer)) _sortBufferInUse = false;
    }

    /// <summary>Completes the item's running animations, then moves it to a local position.</summary>
    protected static void MoveTo(StackableObject stackable, Vector3 localPosition, float animationDuration)
    {
        var node = stackable.View;
        node.CompleteTweens();
        // Items that keep their place (all but those above a removed one) need no move.
        if (node.LocalPosition != localPosition) node.TweenLocalMove(localPosition, animationDuration).SetRecyclable();
    }
}
