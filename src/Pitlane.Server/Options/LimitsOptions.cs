namespace Pitlane.Server.Options;

/// <summary>Bounds on what one client may send.</summary>
public sealed class LimitsOptions
{
    public const string Section = "Limits";

    public long MaxBodyBytes { get; set; } = 64 * 1024;
    public long MaxAnalyticsBodyBytes { get; set; } = 1024 * 1024;
    public int MaxAnalyticsEventsPerBatch { get; set; } = 200;

    /// <summary>Requests per client address per window; 0 switches rate limiting off.</summary>
    public int RequestsPerWindow { get; set; } = 300;
    public double WindowSeconds { get; set; } = 10;

    /// <summary>Log-ins (account creations included) per client address per window.</summary>
    public int LoginsPerWindow { get; set; } = 30;
}
