/// <summary>Fires when the search has found a bay.</summary>
public class FindSpotTransition : MechanicTransition
{
    internal FindSpotState? _state;

    protected override void OnValidate() => Require(_state, "_state");

    protected override void OnEnabled() => _state!.SpotFound += OnSpotFound;

    protected override void OnDisabled() => _state!.SpotFound -= OnSpotFound;

    private void OnSpotFound() => NeedTransit = true;
}
