using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>The holder of the cash; the player carries one.</summary>
public class SoftCurrencyHolder : CurrencyHolder
{
    protected override Currency InitCurrency() => new SoftCurrency();
}
