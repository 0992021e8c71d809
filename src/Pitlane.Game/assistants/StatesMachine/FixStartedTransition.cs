using Assets.Source.Spots;

namespace Assets.Source.AI.StatesMachine;

/// <summary>Fires when a part starts entering the bay's car (the bay withdraws its order).</summary>
public class FixStartedTransition : Transition
{
    internal Spot? _repairSpot;

    protected override void OnValidate() => Require(_repairSpot, "_repairSpot");

    protected override void OnEnabled() => _repairSpot!.OrderDisapeared += TransitHandler;

    protected override void OnDisabled() => _repairSpot!.OrderDisapeared -= TransitHandler;
}
