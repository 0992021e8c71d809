/// <summary>Fires when the bag is empty; goes back to the search when the car takes nothing more of it.</summary>
public class PutPartTransition : MechanicTransition
{
    internal PutPartState? _state;

    protected override void OnValidate() => Require(_state, "_state");

    protected override void OnEnabled()
    {
        _state!.CapacityEmpty += OnEmpty;
        _state.OrderLost += OnOrderLost;
    }

    protected override void OnDisabled()
    {
        _state!.CapacityEmpty -= OnEmpty;
        _state.OrderLost -= OnOrderLost;
    }

    private void OnEmpty() => NeedTransit = true;

    private void OnOrderLost() => NeedAlternativeTransit = true;
}
