namespace Pitlane.Server.Options;

/// <summary>
/// What one earn reason may credit, as the settings give it. Every field may be left out; for the
/// game's own reasons a missing field keeps its default, so overriding one value keeps the others.
/// </summary>
public sealed class EarnRuleOptions
{
    /// <summary>"BTC" (sats) or "KRT" (Kerit).</summary>
    public string? Symbol { get; set; }

    /// <summary>The amounts one call may credit.</summary>
    public List<long>? Amounts { get; set; }

    /// <summary>Least time between two credits of this reason for one player.</summary>
    public double? MinIntervalSeconds { get; set; }

    /// <summary>Most this reason may credit one player per UTC day; 0 means no daily cap.</summary>
    public long? DailyCap { get; set; }

    /// <summary>Most credits of this reason one player may ever get; 0 means unlimited.</summary>
    public int? MaxCount { get; set; }
}
