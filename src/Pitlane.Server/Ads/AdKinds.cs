namespace Pitlane.Server.Ads;

/// <summary>The ad formats the network serves, as the client names them.</summary>
public static class AdKinds
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";
    public const string Splash = "splash";

    public static readonly IReadOnlySet<string> All = new HashSet<string>(StringComparer.Ordinal) { Banner, Interstitial, Rewarded, Splash };

    /// <summary>Formats a player watches to the end; only their impressions can back a credit.</summary>
    public static bool IsFullScreen(string kind) => kind is Interstitial or Rewarded;
}
