/*
 * Serves POST /v1/ads/decisions: it resolves the player from the bearer token, checks kind and
 * placement in the JSON body, and returns the decision from AdDecisions. The session comes first,
 * so a request without a valid one is refused before its body is read.
 */
using Pitlane.Server.Accounts;
using Pitlane.Server.Http;

namespace Pitlane.Server.Ads;

/// <summary>The ad network stand-in under /v1/ads: a logged-in player asks for an ad of a kind for a placement.</summary>
public static class AdRoutes
{
    public const int MaxPlacementLength = 64;

    public static void Map(WebApplication app)
    {
        var ads = app.MapGroup("/v1/ads");
        ads.MapPost("/decisions", DecideAsync);
    }

    private static async Task<IResult> DecideAsync(HttpRequest request, SessionAuth auth, AdDecisions decisions)
    {
        var player = await auth.PlayerIdAsync(request);
        using var doc = await JsonBody.ReadObjectAsync(request);
        var a = new Args(doc.RootElement);
        var kind = a.String("kind", 16);
        // The set compares ordinally, so "Banner" is refused.
        if (!AdKinds.All.Contains(kind))
            throw ApiException.BadRequest("'kind' must be banner, interstitial, rewarded or splash.");
        var placement = a.String("placement", MaxPlacementLength);
        if (placement.Length == 0) throw ApiException.BadRequest("'placement' is empty.");
        return TypedResults.Json(await decisions.DecideAsync(player, kind, placement));
    }
}
