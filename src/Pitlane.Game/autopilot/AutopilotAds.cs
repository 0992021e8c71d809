using Pitlane.Engine;
using Pitlane.Platform.Ads;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// The ad network of an autopilot run with videos: every ad fills at once and plays as long as the
/// server's stand-in plays it by default (interstitials 6 s, rewarded videos 10 s), so the run spends the
/// time a player would spend watching. Tokens are the run's own; nothing is credited anywhere.
/// </summary>
public sealed class AutopilotAds : IAdDecisionSource
{
    public const double InterstitialSeconds = 6;
    public const double RewardedSeconds = 10;
    public const double CloseAfterSeconds = 3;

    private int _tokens;

    /// <summary>Attaches the network to the runtime before its scene is built.</summary>
    public static void Attach(Runtime runtime) => runtime.Services.Replace<IAdNetwork>(new HttpAdNetwork(new AutopilotAds()));

    public Task<(AdDecision? Decision, AdError? Error)> RequestAsync(AdFormat format, string placementId)
    {
        var seconds = format == AdFormat.Rewarded ? RewardedSeconds : InterstitialSeconds;
        var creative = new AdCreative("autopilot", "Autopilot Ad", "#37474F", seconds, CloseAfterSeconds, Stalls: false);
        return Task.FromResult<(AdDecision?, AdError?)>((AdDecision.Filled(creative, $"autopilot-{++_tokens}"), null));
    }
}
