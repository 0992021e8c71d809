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

    // Its items' pool is built ahead of play, up to what the scene's stacks can hold at once.
    protected override void Start()
    {
        if (_template is not null) StackRoom.Of(GameObject.Runtime).Supply(_template);
    }

    public override bool CanInteract(StackPresenter otherStack) => otherStack.Stack.CanAdd(_template!.Layer);

    public override void InteractAction(StackPresenter otherStack)
    {
        var item = _template!.Instantiate(Transform.Position);
        otherStack.AddToStack(item.Stackable);
    }
}
