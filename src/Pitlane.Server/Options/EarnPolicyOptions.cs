using Pitlane.Contracts;

namespace Pitlane.Server.Options;

/// <summary>
/// The credits a client may ask for, by reason. A reason without a rule credits nothing; "addPoint" and
/// "addKerit" are reasons too, so those functions stay closed unless an operator adds a rule for them.
/// </summary>
public sealed class EarnPolicyOptions
{
    public const string Section = "EarnPolicy";

    public const string AdWatched = CreditReasons.AdWatched;
    public const string Spinner = CreditReasons.Spinner;
    public const string Follow = CreditReasons.Follow;
    public const string AddPoint = FunctionNames.AddPoint;
    public const string AddKerit = FunctionNames.AddKerit;

    /// <summary>Rules by reason, as configured; see <see cref="Pitlane.Server.Earning.EarnPolicy"/> for the defaults.</summary>
    public Dictionary<string, EarnRuleOptions> Rules { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The follow-a-link addresses that pay, each once per account; none named means the game's own (<see cref="Pitlane.Contracts.FollowReward.Links"/>).</summary>
    public List<string> FollowLinks { get; set; } = [];

    public long FollowReward { get; set; } = Pitlane.Contracts.FollowReward.Sats;

    public double SpinIntervalSeconds { get; set; } = 300;
    public long SpinDailyCap { get; set; } = 500;

    /// <summary>How long a drawn Money spin can be claimed; an unclaimed one expires after this.</summary>
    public double SpinClaimMinutes { get; set; } = 10;
}
