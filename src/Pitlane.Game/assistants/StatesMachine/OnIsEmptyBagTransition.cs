using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when the bag is empty: at once if it already is, else on its <c>Empty</c>.</summary>
public class OnIsEmptyBagTransition : Transition
{
    internal StackView? _bag;

    protected override void OnValidate() => Require(_bag, "_bag");

    protected override void OnEnabled()
    {
        if (!_bag!.IsFill) NeedTransit = true;
        else _bag.Empty += TransitHandler;
    }

    protected override void OnDisabled() => _bag!.Empty -= TransitHandler;
}
