/*
 * Decides one ad request in a fixed order: delay, fill, load failure, then the creative. Either
 * refusal returns early with a delay but no creative, and only a filled ad reaches AdImpressions,
 * which stores a token tied to the player, kind and placement.
 */
using Microsoft.Extensions.Options;

namespace Pitlane.Server.Ads;

/// <summary>
/// The ad network stand-in's decisions: fill or no fill, a load failure, a load delay and a creative,
/// drawn with the configured rates. A filled ad gets its impression token here.
/// </summary>
public sealed class AdDecisions(AdImpressions impressions, IOptions<AdNetworkOptions> options)
{
    public const string NoFill = "no_fill";
    public const string LoadFailed = "load_failed";

    public async Task<AdDecision> DecideAsync(string playerId, string kind, string placement)
    {
        var o = options.Value;
        var random = Random.Shared;
        // Next excludes its upper bound, so the + 1 makes the maximum reachable: 300 and 1500 give
        // 300 to 1500. A maximum below the minimum gives the minimum.
        var delayMs = Math.Max(0, o.MinLoadDelayMs) + random.Next(Math.Max(0, o.MaxLoadDelayMs - o.MinLoadDelayMs) + 1);
        // NextDouble stays below 1, so a rate of 1 always fills and 0 never does.
        if (random.NextDouble() >= o.FillRate) return new AdDecision(kind, placement, false, NoFill, delayMs, null, null, null);
        if (random.NextDouble() < o.LoadFailureRate) return new AdDecision(kind, placement, false, LoadFailed, delayMs, null, null, null);

        var titles = o.Creatives.Count > 0 ? o.Creatives : ["Pitlane"];
        var index = random.Next(titles.Count);
        var duration = kind switch
        {
            AdKinds.Interstitial => o.InterstitialSeconds,
            AdKinds.Rewarded => o.RewardedSeconds,
            AdKinds.Splash => o.SplashSeconds,
            _ => 0,
        };
        var stalls = kind != AdKinds.Banner && random.NextDouble() < o.StallRate;
        // The close time is capped at the duration, so a banner, with duration 0, gets 0.
        var creative = new AdCreative($"cr-{index + 1}", titles[index], Palette[index % Palette.Length], duration,
            Math.Min(o.CloseAfterSeconds, duration), stalls);
        var (token, expires) = await impressions.IssueAsync(playerId, kind, placement);
        return new AdDecision(kind, placement, true, null, delayMs, creative, token, expires);
    }

    private static readonly string[] Palette = ["#1E88E5", "#43A047", "#F4511E", "#8E24AA", "#FDD835", "#00ACC1"];
}
