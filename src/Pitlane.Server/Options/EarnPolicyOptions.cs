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

    /// <summary>The follow-a-link addresses that pay; the follow reward pays once per link.</summary>
    public List<string> FollowLinks { get; set; } = [];

    public long FollowReward { get; set; } = 10;

    public double SpinIntervalSeconds { get; set; } = 300;
    public long SpinDailyCap { get; set; } = 500;
}
