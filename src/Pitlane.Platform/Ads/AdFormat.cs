namespace Pitlane.Platform.Ads;

/// <summary>The ad formats; <see cref="AdFormats.Name"/> is how the server names them.</summary>
public enum AdFormat
{
    Banner,
    Interstitial,
    Rewarded,
    Splash,
}

public static class AdFormats
{
    public static string Name(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        _ => "splash",
    };
}
