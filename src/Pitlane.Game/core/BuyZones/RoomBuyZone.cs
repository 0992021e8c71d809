using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>A room's buy zone: once bought, the room's doors start opening for the player.</summary>
public class RoomBuyZone : BuyZonePresenter
{
    internal List<Door> _doors = new();
    private int _reduceValue;

    internal int ReduceValue => _reduceValue;

    protected override void BuyFrame(BuyZone buyZone, SoftCurrencyHolder holder)
    {
        var step = PayingStep.PayOneFrame(buyZone, holder, TotalCost);
        if (step > 0) _reduceValue = step;
    }

    protected override void OnBuyedAction()
    {
        foreach (var door in _doors) door.Enabled = true;
    }
}
