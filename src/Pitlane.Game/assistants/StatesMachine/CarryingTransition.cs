using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when the bag holds something: at once if it already does, else on its <c>Fill</c>.</summary>
public class CarryingTransition : Transition
{
    internal StackView? _assistantBag;

    protected override void OnValidate() => Require(_assistantBag, "_assistantBag");

    protected override void OnEnabled()
    {
        if (_assistantBag!.IsFill) NeedTransit = true;
        else _assistantBag.Fill += TransitHandler;
    }

    protected override void OnDisabled() => _assistantBag!.Fill -= TransitHandler;
}
