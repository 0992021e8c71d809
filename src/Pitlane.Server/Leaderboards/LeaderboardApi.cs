/*
 * Exposes the statistics and leaderboards over HTTP and leaves name checks, ranking and storage to
 * LeaderboardService. The routes share one group that carries the SessionFilter, and the handlers
 * that need the player take it from PlayerSession rather than from the request's arguments.
 * Refusals are thrown as ApiException by Args or the service and are not caught here.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Pitlane.Server.Accounts;
using Pitlane.Server.Http;

namespace Pitlane.Server.Leaderboards;

/// <summary>Player statistics and the boards: /v1/stats and /v1/leaderboards.</summary>
public static class LeaderboardApi
{
    /// <summary>
    /// Only describes the body for the OpenAPI document; SetStatAsync reads the fields by hand
    /// through Args.
    /// </summary>
    public sealed record StatRequest(string Name, long Value);
    public sealed record StatAnswer(string Name, long Value);

    public static RouteGroupBuilder MapLeaderboardApi(this RouteGroupBuilder v1)
    {
        var session = v1.MapGroup("").WithTags("Leaderboards").AddEndpointFilter<SessionFilter>().Refusals(401);
        session.MapPost("/stats", SetStatAsync).WithName("SetStatistic").JsonBody<StatRequest>();
        session.MapGet("/leaderboards/{stat}", TopAsync).WithName("Leaderboard");
        session.MapGet("/leaderboards/{stat}/around-me", AroundMeAsync).WithName("LeaderboardAroundMe");
        return v1;
    }

    public static async Task<Ok<StatAnswer>> SetStatAsync(HttpContext context, LeaderboardService boards)
    {
        var player = PlayerSession.Of(context).PlayerId;
        using var doc = await JsonBody.ReadObjectAsync(context.Request);
        var a = new Args(doc.RootElement);
        var name = a.String("name", LeaderboardService.MaxStatNameLength);
        // Int's default range applies, so the value must lie between -2147483648 and 2147483647.
        var value = a.Int("value");
        await boards.SetStatAsync(player, name, value);
        return TypedResults.Ok(new StatAnswer(name, value));
    }

    public static async Task<Ok<LeaderboardPage>> TopAsync(string stat, HttpRequest request, LeaderboardService boards)
    {
        var start = Args.QueryInt(request, "start", 0, 0, 1_000_000);
        var count = Args.QueryInt(request, "count", 10, 1, 100);
        return TypedResults.Ok(await boards.TopAsync(stat, start, count));
    }

    public static async Task<Ok<LeaderboardPage>> AroundMeAsync(string stat, HttpContext context, LeaderboardService boards)
    {
        var player = PlayerSession.Of(context).PlayerId;
        // The default of 1 asks for the player's own entry alone.
        var count = Args.QueryInt(context.Request, "count", 1, 1, 100);
        return TypedResults.Ok(await boards.AroundAsync(player, stat, count));
    }
}
