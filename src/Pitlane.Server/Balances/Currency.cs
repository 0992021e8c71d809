namespace Pitlane.Server.Balances;

/// <summary>The two balances, by the symbols the client sends ("BTC" for sats, "KRT" for Kerit).</summary>
public enum Currency
{
    Sats,
    Kerit,
}

public static class Symbols
{
    public const string Sats = Pitlane.Contracts.CurrencySymbols.Sats;
    public const string Kerit = Pitlane.Contracts.CurrencySymbols.Kerit;

    public static Currency? Parse(string symbol) => symbol switch
    {
        Sats => Currency.Sats,
        Kerit => Currency.Kerit,
        _ => null,
    };
}
