using System.Net;

namespace Pitlane.Server.Tests.Support;

/// <summary>Asks the ad network stand-in for an ad, as the game does before it shows one.</summary>
public static class AdViews
{
    /// <summary>The impression token of a filled ad of this kind (the test network fills every request).</summary>
    public static async Task<string> TokenAsync(Player p, string kind = "interstitial", string placement = "b1")
    {
        var (status, body) = await p.SendAsync(HttpMethod.Post, "/v1/ads/decisions", new { kind, placement });
        Assert.True(status == HttpStatusCode.OK, body?.ToJsonString());
        Assert.True(body!["fill"]!.GetValue<bool>(), body.ToJsonString());
        return body["impressionToken"]!.GetValue<string>();
    }

    /// <summary>The arguments of the game's credit for a watched ad, with a fresh token.</summary>
    public static async Task<object> CreditAsync(Player p) =>
        new { amount = 1, type = "Ad Watched", symbol = "KRT", impressionToken = await TokenAsync(p) };

    public static async Task<Player.Result> WatchAndCreditAsync(Player p) => await p.CallAsync("UpdateBalance", await CreditAsync(p));
}
