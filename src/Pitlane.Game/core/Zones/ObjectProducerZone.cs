namespace Tarvo.IdleGame;

/// <summary>Hands the carrier a new copy of its item template each cycle.</summary>
public class ObjectProducerZone : StackInteractableZone
{
    internal StackableObjectTemplate? _template;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_template, "_template");
    }

    public override bool CanInteract(StackPresenter otherStack) => otherStack.Stack.CanAdd(_template!.Layer);

    public override void InteractAction(StackPresenter otherStack)
    {
        var item = _template!.Instantiate(Transform.Position);
        otherStack.AddToStack(item.Stackable);
    }
}
