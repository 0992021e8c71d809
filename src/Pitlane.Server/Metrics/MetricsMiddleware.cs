using System.Diagnostics;
using Microsoft.AspNetCore.Routing;
using Pitlane.Server.Functions;
using Pitlane.Server.Http;

namespace Pitlane.Server.Metrics;

/// <summary>
/// Measures each request by its route pattern (never the raw path, so ids in paths add no series),
/// and counts refusals by their error code: thrown refusals pass through here on their way to
/// <see cref="ErrorHandlingMiddleware"/>, bodiless ones (no route, wrong method) are named by status.
/// </summary>
public sealed class MetricsMiddleware(RequestDelegate next, ServerMetrics metrics)
{
    private const string FunctionRoute = "/v1/functions/{name}";

    public async Task InvokeAsync(HttpContext context)
    {
        var start = Stopwatch.GetTimestamp();
        var status = 0;
        try
        {
            await next(context);
            status = context.Response.StatusCode;
            if (status >= 400)
                metrics.Refusal(status switch
                {
                    404 => "not_found",
                    405 => "method_not_allowed",
                    415 => "unsupported_media_type",
                    _ => "status_" + status.ToString(System.Globalization.CultureInfo.InvariantCulture),
                });
        }
        catch (Exception e)
        {
            var refusal = ErrorHandlingMiddleware.Map(e);
            status = refusal?.Status ?? 500;
            metrics.Refusal(refusal?.Code ?? "internal");
            throw;
        }
        finally
        {
            var route = (context.GetEndpoint() as RouteEndpoint)?.RoutePattern.RawText ?? "(none)";
            metrics.Request(route, context.Request.Method, status, Stopwatch.GetElapsedTime(start).TotalSeconds);
            if (route == FunctionRoute && context.Request.RouteValues["name"] is string name && ServerFunctions.Names.Contains(name))
                metrics.Function(name, status);
        }
    }
}
