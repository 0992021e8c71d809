/// <summary>Fires when the bag is full.</summary>
public class TakePartTransition : MechanicTransition
{
    internal TakePartState? _state;

    protected override void OnValidate() => Require(_state, "_state");

    protected override void OnEnabled() => _state!.CapacityFulled += OnFull;

    protected override void OnDisabled() => _state!.CapacityFulled -= OnFull;

    private void OnFull() => NeedTransit = true;
}
