namespace Pitlane.Contracts;

/// <summary>The symbols that name a balance in arguments: "BTC" for sats, "KRT" for Kerit.</summary>
public static class CurrencySymbols
{
    public const string Sats = "BTC";
    public const string Kerit = "KRT";

    /// <summary>The token and market a Kerit withdrawal names; the only pair the server pays out on.</summary>
    public const string KeritToken = "KERIT";
    public const string KeritMarket = "ethereum";
}
