using Pitlane.Server.Balances;
using Pitlane.Server.Options;

namespace Pitlane.Server.Earning;

/// <summary>
/// The rules in force, by reason: the game's reasons with their defaults ("Ad Watched": 1 Kerit at
/// most every 100 s; "Spinner": the wheel's Money amounts with a spin interval; "Follow": the follow
/// reward once per link of <see cref="FollowLinks"/>), each field overridable by the settings, plus any
/// reason the settings add ("addPoint" and "addKerit" stay closed unless a rule names them).
/// </summary>
public sealed class EarnPolicy
{
    private readonly Dictionary<string, EarnRule> _rules = new(StringComparer.Ordinal);

    public EarnPolicy(EarnPolicyOptions options, WheelOptions wheel)
    {
        var links = options.FollowLinks.Where(l => !string.IsNullOrWhiteSpace(l)).Distinct(StringComparer.Ordinal).ToList();
        FollowLinks = links.Count > 0 ? links : Pitlane.Contracts.FollowReward.Links.ToList();
        var defaults = new Dictionary<string, EarnRule>(StringComparer.Ordinal)
        {
            [EarnPolicyOptions.AdWatched] = new(Symbols.Kerit, new HashSet<long> { 1 }, 100, 500, 0),
            [EarnPolicyOptions.Spinner] = new(Symbols.Sats, wheel.MoneyAmounts().ToHashSet(), options.SpinIntervalSeconds, options.SpinDailyCap, 0),
            [EarnPolicyOptions.Follow] = new(Symbols.Sats, new HashSet<long> { options.FollowReward }, 0, 0, 1),
        };
        foreach (var (reason, rule) in defaults) _rules[reason] = Merge(options.Rules.GetValueOrDefault(reason), rule);
        foreach (var (reason, configured) in options.Rules)
            if (!defaults.ContainsKey(reason)) _rules[reason] = Merge(configured, new EarnRule(Symbols.Sats, new HashSet<long>(), 0, 0, 0));
    }

    public EarnRule? Find(string reason) => _rules.GetValueOrDefault(reason);

    /// <summary>The links whose following pays the follow reward, each counted on its own (the settings' list, else the game's).</summary>
    public IReadOnlyList<string> FollowLinks { get; }

    /// <summary>
    /// Where a follow credit's count is kept: the first link in the reason's own row (where a credit that
    /// names no link, from an older game, was always counted), every other link in a row of its own.
    /// Null for a link that pays nothing.
    /// </summary>
    public string? FollowStateKey(string? link)
    {
        var followed = link ?? FollowLinks[0];
        var at = FollowLinks.ToList().IndexOf(followed);
        return at switch { < 0 => null, 0 => EarnPolicyOptions.Follow, _ => FollowLinkKeyPrefix + followed };
    }

    /// <summary>How the row of a follow link after the first starts (they all count as follow rewards).</summary>
    public const string FollowLinkKeyPrefix = EarnPolicyOptions.Follow + " ";

    /// <summary>Every rule in force, by reason (the operator console lists them).</summary>
    public IReadOnlyDictionary<string, EarnRule> Rules => _rules;

    private static EarnRule Merge(EarnRuleOptions? o, EarnRule d) => o is null ? d : new EarnRule(
        string.IsNullOrEmpty(o.Symbol) ? d.Symbol : o.Symbol,
        o.Amounts is { Count: > 0 } a ? a.ToHashSet() : d.Amounts,
        o.MinIntervalSeconds ?? d.MinIntervalSeconds,
        o.DailyCap ?? d.DailyCap,
        o.MaxCount ?? d.MaxCount);
}
