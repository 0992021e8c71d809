/*
 * Registers the options classes with the service container, binds each to its configuration
 * section and attaches range rules. AddServerOptions must run first, while services are being
 * collected; ValidateNow then runs the registered rules on the built provider. Bind gives every
 * section the same start-up check, and Rate and Boards serve rules that repeat. A rule is a
 * predicate with the message shown when it returns false, so the message has to name the setting
 * itself.
 */
using Microsoft.Extensions.Options;
using Pitlane.Server.Ads;

namespace Pitlane.Server.Options;

/// <summary>
/// Binds every section of the server's settings and says, in one place, what each accepts. The rules
/// run when the host is built, before the database is opened: a node with a setting out of range
/// refuses to start with the setting's name in the message, instead of starting and misbehaving on
/// the first request that reads it.
/// </summary>
public static class ServerOptions
{
    /// <summary>
    /// All failing rules of one section are collected into one exception, so rules must not rely on
    /// an earlier one having passed. They run again whenever the options are created anew, such as
    /// after a configuration reload.
    /// </summary>
    public static void AddServerOptions(this IServiceCollection services, IConfiguration config)
    {
        // The connection string is required only for PostgreSQL, while SqliteReaders is checked
        // for either provider.
        Bind<StorageOptions>(services, config, StorageOptions.Section)
            .Validate(o => o.IsPostgres || string.Equals(o.Provider, "sqlite", StringComparison.OrdinalIgnoreCase),
                "Storage:Provider must be sqlite or postgres.")
            .Validate(o => !o.IsPostgres || !string.IsNullOrWhiteSpace(o.ConnectionString),
                "Storage:ConnectionString is required when Storage:Provider is postgres.")
            .Validate(o => o.SqliteReaders >= 1, "Storage:SqliteReaders must be at least 1.");
        // A comparison with NaN is false, so the "more than 0" rules on doubles refuse NaN along
        // with 0 and negative values.
        Bind<SessionTokenOptions>(services, config, SessionTokenOptions.Section)
            .Validate(o => o.LifetimeHours > 0, "Sessions:LifetimeHours must be more than 0.");
        // For the counters 0 is a valid value meaning off, so only negatives are refused. The body
        // sizes, batch size and window length have no off value and must be above 0.
        Bind<LimitsOptions>(services, config, LimitsOptions.Section)
            .Validate(o => o.MaxBodyBytes >= 1, "Limits:MaxBodyBytes must be at least 1.")
            .Validate(o => o.MaxAnalyticsBodyBytes >= 1, "Limits:MaxAnalyticsBodyBytes must be at least 1.")
            .Validate(o => o.MaxAnalyticsEventsPerBatch >= 1, "Limits:MaxAnalyticsEventsPerBatch must be at least 1.")
            .Validate(o => o.RequestsPerWindow >= 0, "Limits:RequestsPerWindow must be 0 (off) or more.")
            .Validate(o => o.RequestsPerAccountPerWindow >= 0, "Limits:RequestsPerAccountPerWindow must be 0 (off) or more.")
            .Validate(o => o.LoginsPerWindow >= 0, "Limits:LoginsPerWindow must be 0 (off) or more.")
            .Validate(o => o.AccountsPerAddressPerHour >= 0, "Limits:AccountsPerAddressPerHour must be 0 (off) or more.")
            .Validate(o => o.WindowSeconds > 0, "Limits:WindowSeconds must be more than 0.");
        // The two nullable caps accept null, which falls back to the per-account cap, and 0, which
        // stays a cap of 0: with DailyCap 200, an unset WalletDailyCap gives 200. OverBudget is
        // matched without regard to case; an unknown word has to be refused here, since
        // QueuesOverBudget would be false for it and it would pass for "refuse".
        Bind<RedemptionOptions>(services, config, RedemptionOptions.Section)
            .Validate(o => o.DailyCap >= 0, "Redemption:DailyCap must be 0 or more.")
            .Validate(o => o.WalletDailyCap is null or >= 0, "Redemption:WalletDailyCap must be 0 or more.")
            .Validate(o => o.ServiceDailyBudget >= 0, "Redemption:ServiceDailyBudget must be 0 (no budget) or more.")
            .Validate(o => o.WithdrawableAfterHours >= 0, "Redemption:WithdrawableAfterHours must be 0 or more.")
            .Validate(o => o.KeritDailyCap >= 0, "Redemption:KeritDailyCap must be 0 or more.")
            .Validate(o => o.KeritDestinationDailyCap is null or >= 0, "Redemption:KeritDestinationDailyCap must be 0 or more.")
            .Validate(o => o.KeritServiceDailyBudget >= 0, "Redemption:KeritServiceDailyBudget must be 0 (no budget) or more.")
            .Validate(o => string.Equals(o.OverBudget, RedemptionOptions.OverBudgetRefuse, StringComparison.OrdinalIgnoreCase) || o.QueuesOverBudget,
                $"Redemption:OverBudget must be {RedemptionOptions.OverBudgetRefuse} or {RedemptionOptions.OverBudgetQueue}.");
        // The board rules cover the three boards that Boards lists, and one bad board fails the
        // rule for all; the message does not say which.
        Bind<TournamentOptions>(services, config, TournamentOptions.Section)
            .Validate(o => o.SettlementCheckSeconds > 0, "Tournaments:SettlementCheckSeconds must be more than 0.")
            .Validate(o => Boards(o).All(b => b.Board.EntryFee >= 0 && b.Board.PrizeSats >= 0),
                "Tournaments: every board's EntryFee and PrizeSats must be 0 or more.")
            .Validate(o => Boards(o).All(b => b.Board.MinEntrants >= 1), "Tournaments: every board's MinEntrants must be at least 1.");
        // Here 0 is accepted throughout; for QualifyingEarnings it switches that way of qualifying
        // off.
        Bind<ReferralOptions>(services, config, ReferralOptions.Section)
            .Validate(o => o.RewardSats >= 0, "Referrals:RewardSats must be 0 or more.")
            .Validate(o => o.QualifyingEarnings >= 0, "Referrals:QualifyingEarnings must be 0 (off) or more.")
            .Validate(o => o.RewardsPerReferrerPerDay >= 0, "Referrals:RewardsPerReferrerPerDay must be 0 or more.")
            .Validate(o => o.DailyBudget >= 0, "Referrals:DailyBudget must be 0 or more.");
        Bind<WalletOptions>(services, config, WalletOptions.Section)
            .Validate(o => o.TokenLifetimeHours > 0, "Wallet:TokenLifetimeHours must be more than 0.");
        // No number here may be 0. Key and Keys have no rule, so a bad key does not stop the
        // start: OperatorKeys leaves out incomplete entries and ProductionCheck reports short
        // ones.
        Bind<OperatorOptions>(services, config, OperatorOptions.Section)
            .Validate(o => o.ConsoleSessionMinutes > 0, "Operator:ConsoleSessionMinutes must be more than 0.")
            .Validate(o => o.SignInFreeFailures >= 1, "Operator:SignInFreeFailures must be at least 1.")
            .Validate(o => o.SignInWindowMinutes > 0, "Operator:SignInWindowMinutes must be more than 0.")
            .Validate(o => o.SignInsPerKey >= 1, "Operator:SignInsPerKey must be at least 1.");
        // Single pieces may weigh 0, but not all of them: weights 0, 0, 5 pass and 0, 0, 0 fail.
        // That rule reads EffectivePieces, the others the configured Pieces, and they hold
        // trivially when the list is empty. Categories must match in exact case. BoostFactor
        // refuses 1 and accepts 10. The last rule limits Amount for Boost pieces only, as any
        // other category satisfies its first half.
        Bind<WheelOptions>(services, config, WheelOptions.Section)
            .Validate(o => o.Pieces.All(p => p.Weight >= 0 && p.Amount >= 0), "Wheel:Pieces: every piece's Weight and Amount must be 0 or more.")
            .Validate(o => o.Pieces.All(p => Pitlane.Contracts.WheelPiece.Categories.Contains(p.Category, StringComparer.Ordinal)),
                "Wheel:Pieces: every piece's Category must be one of the rewards the game has: " + string.Join(", ", Pitlane.Contracts.WheelPiece.Categories) + ".")
            .Validate(o => o.EffectivePieces.Any(p => p.Weight > 0), "Wheel:Pieces: at least one piece needs a Weight above 0.")
            .Validate(o => o.BoostFactor is > 1 and <= 10, "Wheel:BoostFactor must be above 1 and at most 10.")
            .Validate(o => o.Pieces.All(p => p.Category != Pitlane.Contracts.WheelPiece.Boost || p.Amount <= WheelOptions.MaxBoostMinutes),
                $"Wheel:Pieces: a Boost piece's Amount (minutes) must be at most {WheelOptions.MaxBoostMinutes}.");
        // In the Rules check each "is null or >= 0" is one pattern and binds tighter than &&, so
        // it makes three separate tests. Null has to pass because it means the field was left out.
        // Symbol and Amounts are not checked here.
        Bind<EarnPolicyOptions>(services, config, EarnPolicyOptions.Section)
            .Validate(o => o.FollowReward >= 0, "EarnPolicy:FollowReward must be 0 or more.")
            .Validate(o => o.SpinIntervalSeconds >= 0, "EarnPolicy:SpinIntervalSeconds must be 0 or more.")
            .Validate(o => o.SpinDailyCap >= 0, "EarnPolicy:SpinDailyCap must be 0 or more.")
            .Validate(o => o.SpinClaimMinutes > 0, "EarnPolicy:SpinClaimMinutes must be more than 0.")
            .Validate(o => o.Rules.Values.All(r => r.MinIntervalSeconds is null or >= 0 && r.DailyCap is null or >= 0 && r.MaxCount is null or >= 0),
                "EarnPolicy:Rules: MinIntervalSeconds, DailyCap and MaxCount must be 0 or more.");
        // Equal minimum and maximum delays are accepted, which leaves a single possible value.
        Bind<AdNetworkOptions>(services, config, AdNetworkOptions.Section)
            .Validate(o => Rate(o.FillRate) && Rate(o.LoadFailureRate) && Rate(o.StallRate),
                "AdNetwork: FillRate, LoadFailureRate and StallRate must lie between 0 and 1.")
            .Validate(o => o.MinLoadDelayMs >= 0 && o.MaxLoadDelayMs >= o.MinLoadDelayMs,
                "AdNetwork: MinLoadDelayMs must be 0 or more and MaxLoadDelayMs no less than it.")
            .Validate(o => o.InterstitialSeconds >= 0 && o.RewardedSeconds >= 0 && o.SplashSeconds >= 0 && o.CloseAfterSeconds >= 0,
                "AdNetwork: the ad lengths and CloseAfterSeconds must be 0 or more.")
            .Validate(o => o.TokenLifetimeMinutes > 0, "AdNetwork:TokenLifetimeMinutes must be more than 0.");
        // Without rules of its own, this section is still bound at start-up, so a value that
        // cannot be converted to its property's type fails then.
        Bind<LeaderboardOptions>(services, config, LeaderboardOptions.Section);
        Bind<MetricsOptions>(services, config, MetricsOptions.Section);
    }

    /// <summary>Throws <see cref="OptionsValidationException"/> naming every setting out of range.</summary>
    public static void ValidateNow(IServiceProvider services)
    {
        try
        {
            // The validator is registered by ValidateOnStart; if no options asked for it,
            // GetService returns null and nothing is checked. A single failing section throws its
            // OptionsValidationException directly, which passes the catch unchanged. Several
            // arrive as an AggregateException and are flattened: two failures in Limits and one in
            // Wheel become one exception with three messages.
            services.GetService<IStartupValidator>()?.Validate();
        }
        catch (AggregateException e) when (e.InnerExceptions.All(i => i is OptionsValidationException))
        {
            // Several sections out of range: one refusal that names them all.
            throw new OptionsValidationException(Microsoft.Extensions.Options.Options.DefaultName, typeof(ServerOptions),
                e.InnerExceptions.Cast<OptionsValidationException>().SelectMany(i => i.Failures));
        }
    }

    /// <summary>
    /// Returning the builder lets callers chain their rules after ValidateOnStart; that order works
    /// because rules are looked up when validation runs. An absent section leaves the property
    /// defaults, which must therefore pass the rules too.
    /// </summary>
    private static OptionsBuilder<T> Bind<T>(IServiceCollection services, IConfiguration config, string section) where T : class =>
        services.AddOptions<T>().Bind(config.GetSection(section)).ValidateOnStart();

    /// <summary>
    /// Both ends count, so 0 and 1 pass; NaN fails.
    /// </summary>
    private static bool Rate(double r) => r is >= 0 and <= 1;

    /// <summary>
    /// A board added to TournamentOptions must be listed here as well, or the fee, prize and
    /// entrant rules will not see it.
    /// </summary>
    private static IEnumerable<(string Name, BoardOptions Board)> Boards(TournamentOptions o) =>
        [("Daily", o.Daily), ("PlayerScore", o.PlayerScore), ("Monthly", o.Monthly)];
}
