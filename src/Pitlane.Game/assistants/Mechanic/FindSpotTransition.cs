/// <summary>Fires when the search has found a bay.</summary>
public class FindSpotTransition : MechanicTransition
{
    internal FindSpotState? _state;

    private readonly Action _onSpotFound;

    public FindSpotTransition() => _onSpotFound = OnSpotFound;

    protected override void OnValidate() => Require(_state, "_state");

    /// <summary>
    /// Enter enables the state before its transitions, so a SpotFound raised in the state's own
    /// OnEnable would be missed.
    /// </summary>
    protected override void OnEnabled() => _state!.SpotFound += _onSpotFound;

    protected override void OnDisabled() => _state!.SpotFound -= _onSpotFound;

    /// <summary>
    /// Only flags the move; the machine's Update polls it and switches state.
    /// </summary>
    private void OnSpotFound() => NeedTransit = true;
}
