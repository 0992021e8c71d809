using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when the assistant's bag is empty: at once if it already is, else on its <c>Empty</c>.</summary>
public class StopCarringTransition : Transition
{
    internal StackView? _assitantBag;

    protected override void OnValidate() => Require(_assitantBag, "_assitantBag");

    protected override void OnEnabled()
    {
        if (!_assitantBag!.IsFill) NeedTransit = true;
        else _assitantBag.Empty += TransitHandler;
    }

    protected override void OnDisabled() => _assitantBag!.Empty -= TransitHandler;
}
