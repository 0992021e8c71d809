using Pitlane.Engine;

namespace Pitlane.Platform.Net;

/// <summary>The connectivity probe: a GET of the probe address; any 2xx answer means connected.</summary>
public sealed class ConnectivityProbe(WebRequests web, string address)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(4);

    public string Address { get; } = address;

    public async Task<bool> ProbeAsync() => (await web.GetAsync(Address, timeout: Timeout)).Succeeded;
}
