/// <summary>Fires when the bag is full.</summary>
public class TakePartTransition : MechanicTransition
{
    internal TakePartState? _state;

    /// <summary>
    /// Made once in the constructor, so each enable and disable passes the same delegate instead of
    /// creating a new one from the method group.
    /// </summary>
    private readonly Action _onFull;

    public TakePartTransition() => _onFull = OnFull;

    protected override void OnValidate() => Require(_state, "_state");

    protected override void OnEnabled() => _state!.CapacityFulled += _onFull;

    protected override void OnDisabled() => _state!.CapacityFulled -= _onFull;

    private void OnFull() => NeedTransit = true;
}
