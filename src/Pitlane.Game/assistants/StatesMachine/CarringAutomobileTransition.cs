using Assets.Source.Customers;
using Assets.Source.Spots;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Assets.Source.AI.StatesMachine;

/// <summary>
/// Fires when the bay's car wants the part the assistant carries: at once when the bay has an order
/// that takes it, else when a car arrives that takes it. The part checked is the bag's first one (the
/// previous one is kept while the bag is empty).
/// </summary>
public class CarringAutomobileTransition : Transition
{
    internal Spot? _repairSpot;
    internal PlayerStackPresenter? _assintentBag;

    private StackableObject? _item;
    private readonly Action<Customer> _onSpotOccupied;

    public CarringAutomobileTransition() => _onSpotOccupied = OnSpotOccupied;

    protected override void OnValidate()
    {
        Require(_repairSpot, "_repairSpot");
        Require(_assintentBag, "_assintentBag");
    }

    protected override void OnEnabled()
    {
        var bag = _assintentBag!;
        if (bag.Count > 0) _item = bag.Data[0];
        var spot = _repairSpot!;
        if (spot.HasOrder && Takes(spot.Customer))
        {
            NeedTransit = true;
            return;
        }
        spot.SpotOccupied += _onSpotOccupied;
    }

    protected override void OnDisabled() => _repairSpot!.SpotOccupied -= _onSpotOccupied;

    private void OnSpotOccupied(Customer customer)
    {
        if (Takes(customer)) Transit();
    }

    private bool Takes(Customer? customer) =>
        _item is not null && customer is not null && customer.StackPresenter.Stack.CanAdd(_item.Layer);
}
