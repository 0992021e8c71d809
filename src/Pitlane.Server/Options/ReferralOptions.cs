namespace Pitlane.Server.Options;

/// <summary>
/// Referrals: a player shares their code, a new account enters it once, and the server pays the
/// referrer only after the referred account has played for real, once per referred account, and
/// inside the payout budget.
/// </summary>
public sealed class ReferralOptions
{
    public const string Section = "Referrals";

    /// <summary>Sats paid to the referrer per qualifying referred account (the share text promises 50).</summary>
    public long RewardSats { get; set; } = 50;

    /// <summary>
    /// Earnings the server verified itself (a drawn and claimed spin, an ad view with its impression,
    /// a follow reward) the referred account needs before its referrer is paid; 0 turns the rule off.
    /// </summary>
    public int QualifyingEarnings { get; set; } = 3;

    /// <summary>Whether a tournament entry of the referred account qualifies it as well.</summary>
    public bool TournamentEntryQualifies { get; set; } = true;

    /// <summary>Referral rewards one referrer may be paid per UTC day.</summary>
    public int RewardsPerReferrerPerDay { get; set; } = 5;

    /// <summary>
    /// Sats all referral rewards together may pay per UTC day when the service has no payout budget
    /// of its own (<c>Redemption:ServiceDailyBudget</c> 0); with one, the rewards draw on that.
    /// </summary>
    public long DailyBudget { get; set; } = 1000;
}
