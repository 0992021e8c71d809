/*
 * Lets a stack interact only while it holds an item on one of the zone's layers; the check and the
 * action share one scan, so both pick the same item.
 */
using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>Takes, each cycle, the carrier's oldest item of its layers, flies it into the bin and destroys it.</summary>
public class TrashZone : StackInteractableZone
{
    private const float FlightDuration = 1f;

    internal StackableLayerMask _layers;

    public override bool CanInteract(StackPresenter otherStack) => FirstTrashable(otherStack) >= 0;

    public override void InteractAction(StackPresenter otherStack)
    {
        var index = FirstTrashable(otherStack);
        // Thrown before the stack is touched, so a call without a match changes nothing.
        if (index < 0) throw new InvalidOperationException("Can't remove object from stack");
        var stackable = otherStack.Data[index];
        otherStack.RemoveFromStack(stackable);
        var node = stackable.View;
        node.TweenMove(Transform.Position, FlightDuration).OnComplete(() => Destroy(node.GameObject));
    }

    private int FirstTrashable(StackPresenter otherStack)
    {
        var data = otherStack.Data;
        // The lowest matching index wins: matches at 1 and 3 give 1, an empty stack gives -1.
        for (var i = 0; i < data.Count; i++)
            if (_layers.ContainsLayer(data[i].Layer)) return i;
        return -1;
    }
}
