namespace Pitlane.Server.Balances;

/// <summary>Kerit is kept as whole hundredths (the client shows two decimals), so sums stay exact.</summary>
public static class Kerit
{
    public const long UnitsPerKerit = 100;

    public static decimal FromUnits(long units) => units / (decimal)UnitsPerKerit;

    /// <summary>Hundredths for an amount, or null when it has more than two decimals.</summary>
    public static long? ToUnits(decimal kerit)
    {
        var scaled = kerit * UnitsPerKerit;
        return scaled == decimal.Truncate(scaled) && scaled <= long.MaxValue && scaled >= long.MinValue ? (long)scaled : null;
    }
}
