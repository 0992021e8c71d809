/*
 * Routes a posted function name to ServerFunctions and wraps what comes back in a FunctionAnswer.
 * Two endpoint filters run first, in the order they are added: the name check, then the session
 * check that PlayerSession.Of relies on in RunAsync.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Pitlane.Server.Accounts;
using Pitlane.Server.Analytics;
using Pitlane.Server.Http;

namespace Pitlane.Server.Functions;

/// <summary>The server-function catalogue: POST /v1/functions/{name}.</summary>
public static class FunctionApi
{
    public static RouteGroupBuilder MapFunctionApi(this RouteGroupBuilder v1)
    {
        // A name outside the catalogue is refused before the session is looked at, as it always was.
        var functions = v1.MapGroup("/functions").WithTags("Functions").AddEndpointFilter(CatalogueFilter).AddEndpointFilter<SessionFilter>().Refusals(401, 404);
        functions.MapPost("/{name}", RunAsync).WithName("RunFunction").JsonBody<System.Text.Json.Nodes.JsonObject>();
        return v1;
    }

    private static ValueTask<object?> CatalogueFilter(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        context.HttpContext.Request.RouteValues["name"] is string name && ServerFunctions.Names.Contains(name)
            ? next(context)
            : throw ApiException.NotFound("unknown_function", "There is no server function of this name.");

    public static async Task<Ok<FunctionAnswer>> RunAsync(string name, HttpContext context, ServerFunctions functions, AnalyticsService analytics)
    {
        var player = PlayerSession.Of(context).PlayerId;
        // The flag counts only when sent exactly once, in any letter case: "?generateEvent=TRUE"
        // is on, while a repeated parameter gives Count 2 and is off.
        var flag = context.Request.Query["generateEvent"];
        var generateEvent = flag.Count == 1 && string.Equals(flag[0], "true", StringComparison.OrdinalIgnoreCase);
        using var doc = await JsonBody.ReadObjectAsync(context.Request);
        var result = await functions.RunAsync(name, player, doc.RootElement);
        // Runs after the function, so a refusal thrown there records no event, whereas a declined
        // answer (success false) is still recorded.
        if (generateEvent) await analytics.RecordServerEventAsync(player, name);
        return TypedResults.Ok(new FunctionAnswer(result));
    }
}
