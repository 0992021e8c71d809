using Assets.Source.AI;

/// <summary>
/// Fires when the mechanic has got to the target bay (and clears the bay). Goes back to the search,
/// parts kept, when the order is lost before or on the way: the car left, gave up, or another car took
/// its place.
/// </summary>
public class DistanceConsumerTransition : MechanicTransition
{
    internal float _transitionRange = 4f;
    internal MoveToConsumerState? _currentState;

    protected override void OnValidate() => Require(_currentState, "_currentState");

    protected override void Update()
    {
        if (NeedTransit || NeedAlternativeTransit) return;
        var mechanic = Mechanic;
        var spot = mechanic.TargetSpot;
        if (_currentState!.OrderLost || spot is null || CarGone(mechanic, spot))
        {
            mechanic.SetTargetSpot(null);
            NeedAlternativeTransit = true;
            return;
        }
        if (!Reached(spot.Transform.Position, _transitionRange)) return;
        mechanic.SetTargetSpot(null);
        NeedTransit = true;
    }

    // A car served meanwhile is still walked to: whether it takes the parts is settled there.
    private static bool CarGone(Mechanic mechanic, Assets.Source.Spots.Spot spot)
    {
        var customer = mechanic.TargetCustomer;
        return customer is null || customer.IsDestroyed || customer.IsTimedOut || !ReferenceEquals(spot.Customer, customer);
    }
}
