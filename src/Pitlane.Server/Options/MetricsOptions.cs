namespace Pitlane.Server.Options;

public sealed class MetricsOptions
{
    public const string Section = "Metrics";

    /// <summary>Off: no /metrics route and no measuring on the request path.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Networks (CIDR) whose clients may read /metrics; the peer address is checked, never a forwarded
    /// header. Empty means loopback only (a default kept outside the list: the binder would add to it).
    /// </summary>
    public List<string> AllowedNetworks { get; set; } = [];

    public IEnumerable<string> EffectiveNetworks => AllowedNetworks.Count > 0 ? AllowedNetworks : ["127.0.0.0/8", "::1/128"];
}
