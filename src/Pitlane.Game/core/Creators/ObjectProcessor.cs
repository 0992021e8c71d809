using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Turns every item that lands in its input stack into new items in its output stack, as long as the
/// output has room; items that find it full wait in the input and are converted, newest first, one
/// per output item a carrier takes. Enabling it announces the kind it produces (its output mask).
/// </summary>
public class ObjectProcessor : ItemCreator
{
    internal StackPresenter? _outStack;
    internal ObjectTransferZone? _objectTransferZone;
    internal Transform? _outStorage;
    internal float _timeBetweenSpawnItem;

    /// <summary>Raised each time the processor is enabled, with <see cref="StackableTypeValue"/>.</summary>
    public new event Action<int>? Enabled;

    /// <summary>False until first enabled; stays true after.</summary>
    public bool IsEnabled { get; private set; }

    public int StackableTypeValue { get; private set; }

    public StackPresenter OutStack => _outStack!;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_outStack, "_outStack");
        Require(_objectTransferZone, "_objectTransferZone");
        Require(_outStorage, "_outStorage");
    }

    protected override void OnEnable()
    {
        IsEnabled = true;
        StackableTypeValue = _outStack!.Type.Value;
        StackPresenter!.Added += OnInputAdded;
        _objectTransferZone!.Transfered += OnTransfered;
        _outStack.Removed += OnOutputRemoved;
        Enabled?.Invoke(StackableTypeValue);
    }

    protected override void OnDisable()
    {
        StackPresenter!.Added -= OnInputAdded;
        _objectTransferZone!.Transfered -= OnTransfered;
        _outStack!.Removed -= OnOutputRemoved;
    }

    protected override void Start()
    {
        base.Start();
        Timer.Start(_timeBetweenSpawnItem);
    }

    public override void CreateItems(int count, Transform transmittingObject)
    {
        for (var i = 0; i < count; i++)
        {
            ItemsCount++;
            var item = Template!.Instantiate(transmittingObject.Position);
            _outStack!.AddToStack(item.Stackable);
        }
        if (ItemsCount == _outStack!.Capacity) StackIsFull = true;
        else Timer.Start(_timeBetweenSpawnItem);
    }

    private void OnInputAdded(StackableObject stackable)
    {
        var input = StackPresenter!;
        if (input.Count == 0 || !HasOutputRoom()) return;
        // The landing may be reported while the item is already leaving the input (its flight is
        // completed when it is removed); it is no longer ours to convert then.
        if (!input.CanRemoveFromStack(stackable)) return;
        input.RemoveFromStack(stackable);
        Destroy(stackable.View.GameObject);
        Convert();
    }

    private void OnOutputRemoved(StackableObject stackable)
    {
        var input = StackPresenter!;
        if (input.Count == 0 || !HasOutputRoom()) return;
        var consumed = input.RemoveAt(input.Count - 1);
        Destroy(consumed.View.GameObject);
        Convert();
    }

    private void OnTransfered()
    {
        ItemsCount--;
        if (!StackIsFull) return;
        StackIsFull = false;
        Timer.Start(_timeBetweenSpawnItem);
    }

    private bool HasOutputRoom() => _outStack!.Count < _outStack.Capacity;

    // One conversion makes as many items as the output still has room for, at most CreatingItemCount:
    // the output only promised room for one, and the storage would refuse the rest with an error.
    private void Convert() => CreateItems(Math.Min(CreatingItemCount, _outStack!.Capacity - _outStack.Count), _outStorage!);
}
