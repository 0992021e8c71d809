using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>The holder of the cash; the player carries one.</summary>
public class SoftCurrencyHolder : CurrencyHolder
{
    /// <summary>Where the cash is stored: the game's one key unless the garage keeps cash of its own.</summary>
    internal string _saveKey = SoftCurrency.SaveKey;

    protected override Currency InitCurrency() => new SoftCurrency(_saveKey);
}
