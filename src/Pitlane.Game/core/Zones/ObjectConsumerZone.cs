namespace Tarvo.IdleGame;

/// <summary>Takes, each cycle, the carrier's oldest item that its own stack accepts.</summary>
public class ObjectConsumerZone : StackInteractableZone
{
    internal StackPresenter? _selfStack;

    /// <summary>Raised on every affirmative <see cref="CanInteract"/>, the waiting checks included.</summary>
    public event Action? AddingStarted;

    public StackPresenter? SelfStack => _selfStack;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_selfStack, "_selfStack");
    }

    public override bool CanInteract(StackPresenter otherStack)
    {
        if (otherStack.Count == 0) return false;
        if (FirstAccepted(otherStack) < 0) return false;
        AddingStarted?.Invoke();
        return true;
    }

    public override void InteractAction(StackPresenter otherStack)
    {
        var index = FirstAccepted(otherStack);
        if (index < 0) throw new InvalidOperationException();
        var stackable = otherStack.RemoveAt(index);
        _selfStack!.AddToStack(stackable);
    }

    private int FirstAccepted(StackPresenter otherStack)
    {
        // Checked every frame while a carrier waits: a full stack here, or a carrier holding nothing
        // this stack takes, is answered without walking the carrier's items.
        var self = _selfStack!.Stack;
        if (!self.HasRoom || !otherStack.Stack.ContainsAnyOf(self.StackableTypes)) return -1;
        var data = otherStack.Data;
        for (var i = 0; i < data.Count; i++)
            if (_selfStack!.CanAddToStack(data[i].Layer)) return i;
        return -1;
    }
}
