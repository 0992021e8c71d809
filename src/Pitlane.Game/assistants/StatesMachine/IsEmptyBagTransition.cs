using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires at once when the bag's storage holds no item; never later.</summary>
public class IsEmptyBagTransition : Transition
{
    internal StackPresenter? _bag;

    protected override void OnValidate() => Require(_bag, "_bag");

    protected override void OnEnabled() => NeedTransit = _bag!.Count == 0;
}
