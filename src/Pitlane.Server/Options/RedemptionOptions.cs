namespace Pitlane.Server.Options;

/// <summary>
/// The one payout budget that every path sending money out of the game draws on: the daily redemption
/// (<c>withdraw</c>) and the wallet withdrawal in sats (<c>UserWithdraw</c> with BTC), and the Kerit
/// withdrawals to a wallet account (<c>UserWithdraw</c> with KRT) or an outside address (<c>withdrawKerit</c>).
/// </summary>
public sealed class RedemptionOptions
{
    public const string Section = "Redemption";

    /// <summary>Sats one account may send out per UTC day, by any path.</summary>
    public long DailyCap { get; set; } = 200;

    /// <summary>
    /// Sats one wallet may receive per UTC day, summed over every account linked to it; unset means
    /// the per-account cap, so a wallet behind many throwaway accounts gets no more than one account.
    /// </summary>
    public long? WalletDailyCap { get; set; }

    public long EffectiveWalletDailyCap => WalletDailyCap ?? DailyCap;

    /// <summary>Sats the whole service may pay out per UTC day; 0 means no service-wide budget.</summary>
    public long ServiceDailyBudget { get; set; }

    /// <summary>
    /// Past the service budget: "refuse" answers with a clear text and takes nothing; "queue" takes
    /// the sats and pays them when a later day's budget allows.
    /// </summary>
    public string OverBudget { get; set; } = OverBudgetRefuse;

    public const string OverBudgetRefuse = "refuse";
    public const string OverBudgetQueue = "queue";

    public bool QueuesOverBudget => string.Equals(OverBudget, OverBudgetQueue, StringComparison.OrdinalIgnoreCase);

    /// <summary>Kerit one account may send out per UTC day, to a wallet account or an outside address.</summary>
    public long KeritDailyCap { get; set; } = 20;

    /// <summary>
    /// Kerit one destination (a wallet account, or an outside address) may receive per UTC day, summed
    /// over every account sending to it; unset means the per-account cap.
    /// </summary>
    public long? KeritDestinationDailyCap { get; set; }

    public long EffectiveKeritDestinationDailyCap => KeritDestinationDailyCap ?? KeritDailyCap;

    /// <summary>Kerit the whole service may send out per UTC day; 0 means no service-wide budget.</summary>
    public long KeritServiceDailyBudget { get; set; }

    /// <summary>Age an account must reach before its sats or Kerit can leave the game.</summary>
    public double WithdrawableAfterHours { get; set; } = 24;

    /// <summary>
    /// The answer text that tells the client to connect the Lightning wallet first. The game client
    /// compares against the same setting, so both must carry the same sentence.
    /// </summary>
    public string LoginRequiredText { get; set; } = "Please log in with your Lightning wallet to redeem sats.";
}
