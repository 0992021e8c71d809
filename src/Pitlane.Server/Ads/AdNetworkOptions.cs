namespace Pitlane.Server.Ads;

/// <summary>
/// How the ad network stand-in decides: the share of requests it fills, how long a filled ad takes to
/// load, how often a load or a show goes wrong, what it shows and for how long, and which credits need
/// an impression token. The defaults fill every request and never fail, so a test or a bench gets a
/// steady network; a deployment sets the rates it wants to exercise.
/// </summary>
public sealed class AdNetworkOptions
{
    public const string Section = "AdNetwork";

    /// <summary>Share of requests answered with an ad, 0 to 1.</summary>
    public double FillRate { get; set; } = 1.0;

    /// <summary>Share of requests whose load fails (network error reported by the ad source), 0 to 1.</summary>
    public double LoadFailureRate { get; set; }

    /// <summary>Share of filled full-screen ads whose playback stalls and never ends, 0 to 1.</summary>
    public double StallRate { get; set; }

    public int MinLoadDelayMs { get; set; } = 300;
    public int MaxLoadDelayMs { get; set; } = 1500;

    /// <summary>How long an interstitial plays before it has been shown to the end.</summary>
    public double InterstitialSeconds { get; set; } = 6;

    /// <summary>How long a rewarded video plays before it earns its reward.</summary>
    public double RewardedSeconds { get; set; } = 10;

    public double SplashSeconds { get; set; } = 4;

    /// <summary>When the close button of a full-screen ad appears.</summary>
    public double CloseAfterSeconds { get; set; } = 3;

    /// <summary>How long an impression token can be credited after it was issued.</summary>
    public double TokenLifetimeMinutes { get; set; } = 60;

    /// <summary>Earn reasons whose credit must present an impression token of a shown full-screen ad.</summary>
    public List<string> TokenReasons { get; set; } = [Pitlane.Contracts.CreditReasons.AdWatched];

    /// <summary>Creatives the network rotates through.</summary>
    public List<string> Creatives { get; set; } = ["Pitlane Tyres", "Turbo Wash", "Sparkplug Energy", "Chrome & Co"];
}
