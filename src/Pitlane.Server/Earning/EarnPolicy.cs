using Pitlane.Server.Balances;
using Pitlane.Server.Options;

namespace Pitlane.Server.Earning;

/// <summary>
/// The rules in force, by reason: the game's reasons with their defaults ("Ad Watched": 1 Kerit at
/// most every 100 s; "Spinner": the wheel's Money amounts with a spin interval; "Follow": the follow
/// reward once per configured link), each field overridable by the settings, plus any reason the
/// settings add ("addPoint" and "addKerit" stay closed unless a rule names them).
/// </summary>
public sealed class EarnPolicy
{
    private readonly Dictionary<string, EarnRule> _rules = new(StringComparer.Ordinal);

    public EarnPolicy(EarnPolicyOptions options, WheelOptions wheel)
    {
        var links = options.FollowLinks.Distinct(StringComparer.Ordinal).Count();
        var defaults = new Dictionary<string, EarnRule>(StringComparer.Ordinal)
        {
            [EarnPolicyOptions.AdWatched] = new(Symbols.Kerit, new HashSet<long> { 1 }, 100, 500, 0),
            [EarnPolicyOptions.Spinner] = new(Symbols.Sats, wheel.MoneyAmounts().ToHashSet(), options.SpinIntervalSeconds, options.SpinDailyCap, 0),
            [EarnPolicyOptions.Follow] = new(Symbols.Sats, new HashSet<long> { options.FollowReward }, 0, 0, Math.Max(1, links)),
        };
        foreach (var (reason, rule) in defaults) _rules[reason] = Merge(options.Rules.GetValueOrDefault(reason), rule);
        foreach (var (reason, configured) in options.Rules)
            if (!defaults.ContainsKey(reason)) _rules[reason] = Merge(configured, new EarnRule(Symbols.Sats, new HashSet<long>(), 0, 0, 0));
    }

    public EarnRule? Find(string reason) => _rules.GetValueOrDefault(reason);

    /// <summary>Every rule in force, by reason (the operator console lists them).</summary>
    public IReadOnlyDictionary<string, EarnRule> Rules => _rules;

    private static EarnRule Merge(EarnRuleOptions? o, EarnRule d) => o is null ? d : new EarnRule(
        string.IsNullOrEmpty(o.Symbol) ? d.Symbol : o.Symbol,
        o.Amounts is { Count: > 0 } a ? a.ToHashSet() : d.Amounts,
        o.MinIntervalSeconds ?? d.MinIntervalSeconds,
        o.DailyCap ?? d.DailyCap,
        o.MaxCount ?? d.MaxCount);
}
