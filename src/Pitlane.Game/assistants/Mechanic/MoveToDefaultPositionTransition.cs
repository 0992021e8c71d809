/// <summary>
/// Fires when the mechanic has got to the point it stepped aside to. Measured to the point taken on
/// entry, not to the default position itself: that one moves with the mechanic, so its distance would
/// stay the offset for good and the mechanic would never look for work again.
/// </summary>
public class MoveToDefaultPositionTransition : MechanicTransition
{
    internal float _transitionRange = 0.5f;
    internal MoveToDefaultPositionState? _currentState;

    protected override void OnValidate() => Require(_currentState, "_currentState");

    protected override void Update()
    {
        if (NeedTransit) return;
        if (Reached(_currentState!.Target, _transitionRange)) NeedTransit = true;
    }
}
