using Pitlane.Engine;

namespace Pitlane.Platform.Net;

/// <summary>
/// The connectivity probe: a GET of the probe address; any 2xx answer means connected. Its address may
/// come late (the backend's, while the game's own server starts): a probe waits for it.
/// </summary>
public sealed class ConnectivityProbe
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(4);

    private readonly WebRequests _web;
    private readonly Task<string?> _address;

    public ConnectivityProbe(WebRequests web, string address) : this(web, Task.FromResult<string?>(address))
    {
    }

    /// <summary>A probe whose address is known once <paramref name="address"/> completes (null: never).</summary>
    public ConnectivityProbe(WebRequests web, Task<string?> address)
    {
        _web = web ?? throw new ArgumentNullException(nameof(web));
        _address = address ?? throw new ArgumentNullException(nameof(address));
    }

    /// <summary>The probe's address; null while it is not known yet, or when it never came.</summary>
    public string? Address => _address.IsCompletedSuccessfully ? _address.Result : null;

    public async Task<bool> ProbeAsync() =>
        await LateAddress.WhenKnownAsync(_address) is { } address && (await _web.GetAsync(address, timeout: Timeout)).Succeeded;
}
