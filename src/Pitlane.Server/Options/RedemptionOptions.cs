namespace Pitlane.Server.Options;

public sealed class RedemptionOptions
{
    public const string Section = "Redemption";

    /// <summary>Sats one player may redeem per UTC day.</summary>
    public long DailyCap { get; set; } = 200;

    /// <summary>
    /// The answer text that tells the client to connect the Lightning wallet first. The game client
    /// compares against the same setting, so both must carry the same sentence.
    /// </summary>
    public string LoginRequiredText { get; set; } = "Please log in with your Lightning wallet to redeem sats.";
}
