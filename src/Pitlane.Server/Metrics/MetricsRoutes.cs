using System.Net;
using Microsoft.Extensions.Options;
using Pitlane.Server.Http;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;

namespace Pitlane.Server.Metrics;

/// <summary>
/// GET /metrics in the Prometheus text format, for clients on the operator's networks only (by the
/// connection's own peer address: a forwarded header could name any address).
/// </summary>
public static class MetricsRoutes
{
    public static void Map(WebApplication app)
    {
        var networks = app.Services.GetRequiredService<IOptions<MetricsOptions>>().Value.EffectiveNetworks
            .Select(n => IPNetwork.TryParse(n.Trim(), out var net) ? net : throw new InvalidOperationException($"Metrics:AllowedNetworks has '{n}', which is not a network such as 10.0.0.0/8."))
            .ToArray();
        var metrics = app.Services.GetRequiredService<ServerMetrics>();
        var services = app.Services;
        metrics.Registry.AddBeforeCollectCallback(async _ =>
        {
            // Resolved at the scrape, not while mapping: opening the store belongs to start-up's own checks.
            var counts = await services.GetRequiredService<Database>().ReadAsync(s => s.ListAsync(
                "SELECT status, COUNT(*) FROM payouts WHERE status IN ('pending', 'queued') GROUP BY status", r => (r.GetString(0), r.GetInt64(1))));
            metrics.Payouts("pending", counts.FirstOrDefault(c => c.Item1 == "pending").Item2);
            metrics.Payouts("queued", counts.FirstOrDefault(c => c.Item1 == "queued").Item2);
        });

        app.MapGet("/metrics", async (HttpContext context) =>
        {
            var peer = context.Connection.RemoteIpAddress;
            if (peer is null || !Allowed(networks, peer))
                throw new ApiException(403, "forbidden", "Metrics are served to the operator's networks only.");
            context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
            await metrics.Registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted);
        }).ExcludeFromDescription();
    }

    private static bool Allowed(IPNetwork[] networks, IPAddress peer)
    {
        if (peer.IsIPv4MappedToIPv6) peer = peer.MapToIPv4();
        return networks.Any(n => n.Contains(peer));
    }
}
