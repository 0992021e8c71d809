using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>The plain buy zone: pays frame by frame and unlocks its target.</summary>
public class NormalBuyZonePresenter : BuyZonePresenter
{
    private int _reduceValue;

    /// <summary>The last step paid.</summary>
    internal int ReduceValue => _reduceValue;

    protected override void BuyFrame(BuyZone buyZone, SoftCurrencyHolder holder)
    {
        var step = PayingStep.PayOneFrame(buyZone, holder, TotalCost);
        if (step > 0) _reduceValue = step;
    }
}
