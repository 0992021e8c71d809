namespace Pitlane.Server.Options;

/// <summary>Bounds on what one client may send.</summary>
public sealed class LimitsOptions
{
    public const string Section = "Limits";

    public long MaxBodyBytes { get; set; } = 64 * 1024;
    public long MaxAnalyticsBodyBytes { get; set; } = 1024 * 1024;
    public int MaxAnalyticsEventsPerBatch { get; set; } = 200;

    /// <summary>
    /// Requests per window of a client address on the routes without a session (and of a session
    /// token that is not valid); 0 switches every rate limit off. /v1/health is never limited.
    /// </summary>
    public int RequestsPerWindow { get; set; } = 300;
    public double WindowSeconds { get; set; } = 10;

    /// <summary>Requests per window of one account on the routes that need a session.</summary>
    public int RequestsPerAccountPerWindow { get; set; } = 300;

    /// <summary>Log-ins per client address per window; counted in the database, so it holds across nodes.</summary>
    public int LoginsPerWindow { get; set; } = 30;

    /// <summary>New accounts per client address per hour; counted in the database like log-ins. 0: no limit.</summary>
    public int AccountsPerAddressPerHour { get; set; } = 20;

    /// <summary>
    /// Addresses of the reverse proxies in front of this node. Only a request arriving from one of
    /// them has its X-Forwarded-For read; the client is the nearest address in it that is not a proxy.
    /// </summary>
    public List<string> TrustedProxies { get; set; } = [];

    public bool Enabled => RequestsPerWindow > 0;
}
