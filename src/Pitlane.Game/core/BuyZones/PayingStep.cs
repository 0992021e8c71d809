using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// One frame of paying into a zone: one and a half times the price per second, at least 1, never more
/// than the zone still asks or the player holds.
/// </summary>
internal static class PayingStep
{
    /// <returns>The step to pay, or 0 when the player has nothing to pay with.</returns>
    public static int For(float frameDuration, int totalCost, int currentCost, int cash)
    {
        if (cash < 1) return 0;
        var step = (int)(frameDuration * (totalCost * 1.5f));
        step = step < 1 ? 1 : Math.Min(step, totalCost);
        if (currentCost < step) step = currentCost;
        return step < 1 ? 1 : Math.Min(step, cash);
    }

    /// <summary>
    /// Pays this frame's step. The cost goes down before the cash: when the step unlocks the zone, the
    /// unlock runs inside <see cref="BuyZone.ReduceCost"/> and the cash is taken afterwards.
    /// </summary>
    /// <returns>The step paid, or 0.</returns>
    public static int PayOneFrame(BuyZone buyZone, SoftCurrencyHolder holder, int totalCost)
    {
        var step = For(Time.DeltaTime, totalCost, buyZone.CurrentCost, holder.Value);
        if (step == 0) return 0;
        buyZone.ReduceCost(step, totalCost);
        holder.Currency.Spend(step);
        return step;
    }
}
