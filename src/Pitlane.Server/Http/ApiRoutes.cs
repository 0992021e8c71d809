using Pitlane.Server.Accounts;
using Pitlane.Server.Analytics;
using Pitlane.Server.Functions;
using Pitlane.Server.Leaderboards;

namespace Pitlane.Server.Http;

/// <summary>
/// The game's routes under /v1, grouped by domain. Each domain maps its own routes with named
/// handlers and typed answers; the player routes sit behind the one <see cref="SessionFilter"/>.
/// </summary>
public static class ApiRoutes
{
    public static void Map(WebApplication app)
    {
        var v1 = app.MapGroup("/v1").Refusals(400, 429);
        v1.MapServiceApi();
        v1.MapAccountApi();
        v1.MapLeaderboardApi();
        v1.MapFunctionApi();
        v1.MapAnalyticsApi();
    }
}
