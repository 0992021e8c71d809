/// <summary>Fires when the bag is empty; goes back to the search when the car takes nothing more of it.</summary>
public class PutPartTransition : MechanicTransition
{
    internal PutPartState? _state;

    private readonly Action _onEmpty;
    private readonly Action _onOrderLost;

    public PutPartTransition()
    {
        _onEmpty = OnEmpty;
        _onOrderLost = OnOrderLost;
    }

    protected override void OnValidate() => Require(_state, "_state");

    protected override void OnEnabled()
    {
        _state!.CapacityEmpty += _onEmpty;
        _state.OrderLost += _onOrderLost;
    }

    protected override void OnDisabled()
    {
        _state!.CapacityEmpty -= _onEmpty;
        _state.OrderLost -= _onOrderLost;
    }

    private void OnEmpty() => NeedTransit = true;

    private void OnOrderLost() => NeedAlternativeTransit = true;
}
