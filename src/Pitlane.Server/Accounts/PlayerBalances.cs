namespace Pitlane.Server.Accounts;

/// <summary>A player's balances as stored: sats, Kerit in hundredths, redeemed-today and its UTC day.</summary>
public sealed record PlayerBalances(long Sats, long KeritUnits, long RedeemedToday, long RedeemDay, string? WalletAccountId)
{
    /// <summary>Sats redeemed on <paramref name="today"/>; a counter of an earlier day counts as 0.</summary>
    public long RedeemedOn(long today) => RedeemDay == today ? RedeemedToday : 0;
}
