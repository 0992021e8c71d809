using System.Globalization;
using Pitlane.Engine;

/// <summary>
/// How often the reward button may pay: at most <see cref="PerDay"/> videos a UTC day, and each one only
/// <see cref="Cooldown"/> after the last one paid. Counted when a video's reward is paid (a press whose
/// video was not watched costs nothing), stored in the preferences at once, so quitting and starting
/// again neither resets the wait nor the day's count. A clock set back never makes the wait longer than
/// one cooldown.
/// </summary>
public sealed class RewardAllowance(IPreferences store, TimeSpan cooldown, int perDay, Func<DateTime> utcNow)
{
    public const string LastKey = "RewardButtonLastPaid";
    public const string DayKey = "RewardButtonDay";
    public const string CountKey = "RewardButtonCount";

    public TimeSpan Cooldown { get; } = cooldown;
    public int PerDay { get; } = perDay;

    /// <summary>Videos still to be paid today.</summary>
    public int LeftToday => Math.Max(0, PerDay - (store.GetString(DayKey) == Today ? store.GetInt(CountKey) : 0));

    /// <summary>How long until the next video may pay (zero when it may now, as far as the cooldown goes).</summary>
    public TimeSpan Wait
    {
        get
        {
            if (!long.TryParse(store.GetString(LastKey), NumberStyles.Integer, CultureInfo.InvariantCulture, out var ticks)) return TimeSpan.Zero;
            var left = new DateTime(ticks, DateTimeKind.Utc) + Cooldown - utcNow();
            return left <= TimeSpan.Zero ? TimeSpan.Zero : left > Cooldown ? Cooldown : left;
        }
    }

    /// <summary>Until the day's count starts again (midnight UTC).</summary>
    public TimeSpan UntilTomorrow => utcNow().Date.AddDays(1) - utcNow();

    public bool Ready => LeftToday > 0 && Wait == TimeSpan.Zero;

    /// <summary>A video was paid: the wait starts and the day's count goes up.</summary>
    public void Use()
    {
        var now = utcNow();
        var used = store.GetString(DayKey) == Today ? store.GetInt(CountKey) : 0;
        store.BeginBatch();
        try
        {
            store.SetString(LastKey, now.Ticks.ToString(CultureInfo.InvariantCulture));
            store.SetString(DayKey, Today);
            store.SetInt(CountKey, used + 1);
        }
        finally
        {
            store.EndBatch();
        }
        store.Save();
    }

    private string Today => utcNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
