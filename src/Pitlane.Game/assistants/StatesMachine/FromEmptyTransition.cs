using Tarvo.IdleGame;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when a stack view holds something: at once if it already does, else on its <c>Fill</c>.</summary>
public class FromEmptyTransition : Transition
{
    internal StackView? _stackView;

    protected override void OnValidate() => Require(_stackView, "_stackView");

    protected override void OnEnabled()
    {
        if (_stackView!.IsFill) NeedTransit = true;
        else _stackView.Fill += TransitHandler;
    }

    protected override void OnDisabled() => _stackView!.Fill -= TransitHandler;
}
