/*
 * Maps the two analytics routes and turns each request into one call on AnalyticsService. Game
 * batches enter behind SessionFilter, and their player id comes from the session, not from the
 * body. The operator's read has no session filter; its handler checks the operator key before it
 * looks at the query. Checks on single events and the SQL are left to the service.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Extensions.Options;
using Pitlane.Server.Accounts;
using Pitlane.Server.Http;
using Pitlane.Server.Operator;
using Pitlane.Server.Options;

namespace Pitlane.Server.Analytics;

/// <summary>Analytics batches from the game (/v1/analytics) and the operator's read of them (/v1/operator/analytics).</summary>
public static class AnalyticsApi
{
    public sealed record EventRequest(string Name)
    {
        public System.Text.Json.Nodes.JsonObject? Parameters { get; init; }
        public long? Timestamp { get; init; }
    }
    /// <summary>
    /// StoreBatchAsync reads the raw JSON, so this shape only types the JsonBody declaration on the
    /// route; changing it does not change what a batch may hold.
    /// </summary>
    public sealed record BatchRequest(List<EventRequest> Events);
    public sealed record BatchAnswer(int Accepted);
    public sealed record EventsAnswer(List<StoredEvent> Events);

    public static RouteGroupBuilder MapAnalyticsApi(this RouteGroupBuilder v1)
    {
        v1.MapGroup("/analytics").WithTags("Analytics").AddEndpointFilter<SessionFilter>().Refusals(401)
            .MapPost("/events", StoreBatchAsync).WithName("StoreAnalytics").JsonBody<BatchRequest>();
        v1.MapGet("/operator/analytics", EventsAsync).WithName("OperatorAnalytics").WithTags("Operator");
        return v1;
    }

    public static async Task<Ok<BatchAnswer>> StoreBatchAsync(HttpContext context, AnalyticsService analytics, IOptions<LimitsOptions> limits)
    {
        var player = PlayerSession.Of(context).PlayerId;
        using var doc = await JsonBody.ReadObjectAsync(context.Request);
        return TypedResults.Ok(new BatchAnswer(await analytics.StoreBatchAsync(player, doc.RootElement, limits.Value.MaxAnalyticsEventsPerBatch)));
    }

    public static async Task<Ok<EventsAnswer>> EventsAsync(HttpRequest request, AnalyticsService analytics, OperatorKeys keys)
    {
        keys.Require(request);
        // A missing or repeated 'name' gives null, which QueryAsync takes as no filter, so
        // ?name=a&name=b lists events of every name.
        var name = request.Query["name"].Count == 1 ? request.Query["name"][0] : null;
        if (name is { Length: > AnalyticsService.MaxNameLength }) throw ApiException.BadRequest("'name' is too long.");
        var after = Args.QueryInt(request, "after", 0, 0, int.MaxValue);
        var limit = Args.QueryInt(request, "limit", 100, 1, 1000);
        return TypedResults.Ok(new EventsAnswer(await analytics.QueryAsync(name, after, limit)));
    }
}
