namespace Tarvo.IdleGame;

/// <summary>Reports shapes whose object carries a cash holder (in practice the player).</summary>
public class SoftCurrencyHolderTrigger : Trigger<SoftCurrencyHolder>
{
}
