using System.Net;
using Microsoft.Extensions.Options;
using Pitlane.Server.Options;

namespace Pitlane.Server.Http;

/// <summary>
/// The address a request comes from, for rate limits. X-Forwarded-For is read only when the
/// connection comes from a configured proxy, and then from the right: each proxy appends the address
/// it saw, so the nearest entry that is not one of our proxies is the client. Anything to its left
/// was written by the client and is ignored.
/// </summary>
public sealed class ClientAddress
{
    private readonly HashSet<IPAddress> _proxies;

    public ClientAddress(IOptions<LimitsOptions> options)
    {
        _proxies = [];
        foreach (var p in options.Value.TrustedProxies)
            if (IPAddress.TryParse(p.Trim(), out var ip)) _proxies.Add(Normal(ip));
    }

    public string Of(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress is { } r ? Normal(r) : null;
        if (remote is null) return "unknown";
        if (_proxies.Count == 0 || !_proxies.Contains(remote)) return remote.ToString();
        var client = remote;
        var headers = context.Request.Headers["X-Forwarded-For"];
        for (var h = headers.Count - 1; h >= 0; h--)
        {
            var parts = (headers[h] ?? "").Split(',');
            for (var i = parts.Length - 1; i >= 0; i--)
            {
                if (!IPAddress.TryParse(parts[i].Trim(), out var hop)) return client.ToString();
                client = Normal(hop);
                if (!_proxies.Contains(client)) return client.ToString();
            }
        }
        return client.ToString();
    }

    private static IPAddress Normal(IPAddress ip) => ip.IsIPv4MappedToIPv6 ? ip.MapToIPv4() : ip;
}
