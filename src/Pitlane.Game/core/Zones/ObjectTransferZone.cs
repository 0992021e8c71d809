/*
 * Moves one item per call from the zone's own stack to the carrier's, driven by the base class,
 * which calls CanInteract before InteractAction. Both run the same search, so no index is carried
 * between them.
 */
namespace Tarvo.IdleGame;

/// <summary>Hands the carrier, each cycle, the oldest of its own items that the carrier can take.</summary>
public class ObjectTransferZone : StackInteractableZone
{
    internal StackPresenter? _selfStack;

    public event Action? Transfered;

    public int Count => _selfStack!.Count;

    public StackPresenter? SelfStack => _selfStack;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_selfStack, "_selfStack");
    }

    public override bool CanInteract(StackPresenter otherStack) => _selfStack!.Count != 0 && FirstTakeable(otherStack) >= 0;

    public override void InteractAction(StackPresenter otherStack)
    {
        var index = FirstTakeable(otherStack);
        // A direct call without a passing CanInteract throws here, before either stack is touched.
        if (index < 0) throw new InvalidOperationException();
        var stackable = _selfStack!.RemoveAt(index);
        otherStack.AddToStack(stackable);
        Transfered?.Invoke();
    }

    private int FirstTakeable(StackPresenter otherStack)
    {
        var data = _selfStack!.Data;
        // If the carrier accepts only the layer of the third item, this returns 2.
        for (var i = 0; i < data.Count; i++)
            if (otherStack.CanAddToStack(data[i].Layer)) return i;
        return -1;
    }
}
