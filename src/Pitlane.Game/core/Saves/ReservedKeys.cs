using Assets.Source.Tutorials;
using Pitlane.Game.Feel;

namespace Tarvo.IdleGame.Model;

/// <summary>
/// The preference keys the game stores itself, outside any level's records: the cash, the tutorial
/// flag, the starting-cash count, the start-up counters and play time, the online layer's cached
/// balances and timers, and the settings. A level may not key a record with one of them (its record
/// would read or overwrite the game's own value), nor with an address, under which the follow-link
/// rewards are kept. The level checker reads this one list; a new key the game stores goes here.
/// </summary>
public static class ReservedKeys
{
    /// <summary>Each key with what the game keeps under it.</summary>
    public static readonly IReadOnlyList<(string Key, string What)> Exact =
    [
        (SoftCurrency.SaveKey, "the cash"),
        (Tutorial.TutorialCompleteKey, "the tutorial flag"),
        (StartMoney.StartDeactivatingMoneyKey, "the starting-cash count"),
        (StartApplication.SessionCountKey, "a start-up counter"),
        (StartApplication.FirstDayKey, "a start-up counter"),
        (StartApplication.DaysInGameKey, "a start-up counter"),
        (StartApplication.RegDayKey, "a start-up counter"),
        (StartApplication.LevelKey, "a start-up counter"),
        (AnalyticsPlayTimeLogger.AllPlayTimeKey, "the play time"),
        ("kerit", "a cached online balance"),
        ("BTC", "a cached online balance"),
        ("KRT", "a cached online balance"),
        ("TotalCoins", "the coin counter"),
        (MyLeaderboardManager.TutorialKey, "the tournament tutorial step"),
        (BackendGameController.DisplayNameKey, "the display name"),
        (DayChecker.TargetDateKey, "the redeem cooldown"),
        (DayChecker.StartNowKey, "the redeem cooldown"),
        (TimeCashOutMnager.DefaultDataName, "the cash-out timer"),
        (TimeCashOutMnager.DefaultDataName2, "the cash-out timer"),
    ];

    /// <summary>Families of keys the game stores under a prefix of its own.</summary>
    public static readonly IReadOnlyList<(string Prefix, string What)> Prefixes =
    [
        (GameSettings.Prefix, "the settings"),
        (AwayEarningsKeeper.KeyPrefix, "the away earnings"),
    ];

    /// <summary>Why <paramref name="key"/> is the game's own, or null when a level may use it.</summary>
    public static string? Reason(string key)
    {
        foreach (var (reserved, what) in Exact)
            if (string.Equals(reserved, key, StringComparison.Ordinal)) return $"\"{key}\" is a key the game stores itself ({what}); a level may not use it";
        foreach (var (prefix, what) in Prefixes)
            if (key.StartsWith(prefix, StringComparison.Ordinal)) return $"\"{key}\" starts with \"{prefix}\", under which the game stores {what}; a level may not use it";
        if (key.Contains("://", StringComparison.Ordinal)) return $"\"{key}\" is an address; the game keeps its follow-link rewards under addresses, so a level may not use one";
        return null;
    }
}
