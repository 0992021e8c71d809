/*
 * Runs a countdown to a stored target date, read against a clock corrected by the world-time
 * service. SetTime stores the target and a running flag in the preferences, then starts the
 * CheckDay coroutine, which measures the clock offset, reads the target back and raises StartNow.
 * Update does nothing until StartNow is raised, then redraws the remaining time each frame. As
 * target and flag live in the preferences, Start picks up a countdown begun in an earlier run.
 */
using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>
/// A day-long countdown against the world time: the offset between the service's clock and the device's
/// is measured once, so moving the device clock does not shorten the day.
/// </summary>
public sealed class DayChecker : Behaviour
{
    public const string TargetDateKey = "TargetDate";
    public const string StartNowKey = "TimeStartNow";

    public float dayDurationInSeconds = 86400f;
    public Text? remainingTimeText;
    public DateTime targetDate;
    public TimeSpan timeOffset;
    public bool StartNow;

    /// <summary>The device clock; tests move it.</summary>
    public Func<DateTime> DeviceNow { get; set; } = () => DateTime.Now;

    private static IPreferences Prefs => Preferences.Current;

    /// <summary>
    /// Until a check succeeds the offset is zero and this is plain device time. With the device at
    /// 10:00 and the service at 12:00 the offset is +2 h, so this reads 12:00.
    /// </summary>
    public DateTime SynchronizedNow => DeviceNow() + timeOffset;

    protected override void Start() => StartCoroutine(CheckDay(showText: true));

    public void SetTime()
    {
        targetDate = SynchronizedNow.AddSeconds(dayDurationInSeconds);
        Prefs.SetString(TargetDateKey, targetDate.ToString(TimeManger.FixedFormat, CultureInfo.InvariantCulture));
        Prefs.SetInt(StartNowKey, 1);
        Prefs.Save();
        StartCoroutine(CheckDay(showText: false));
    }

    public void CheckDay() => StartCoroutine(CheckDay(showText: false));

    private IEnumerator CheckDay(bool showText)
    {
        var platform = OnlinePlatform.Current;
        var synced = false;
        if (platform is not null)
        {
            var fetch = platform.WorldTime.FetchAsync();
            while (!fetch.IsCompleted) yield return null;
            var text = fetch.Result.Succeeded ? ServerJson.Read<ServerTimeResponse>(fetch.Result.Value, "world time")?.datetime : null;
            // A failed fetch or an answer without a datetime leaves text null, so the previous
            // offset stays in force.
            if (text is not null && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var at))
            {
                // Converted to local time first, because DeviceNow is local by default and both
                // sides must share a zone.
                timeOffset = at.LocalDateTime - DeviceNow();
                synced = true;
            }
        }
        if (!synced) Log.Warning("Failed to synchronize time with the server");
        // Must use the same format as SetTime; a missing or unparsable date leaves targetDate
        // unchanged.
        if (Prefs.GetString(TargetDateKey, "") is { Length: > 0 } stored
            && DateTime.TryParseExact(stored, TimeManger.FixedFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var target))
            targetDate = target;
        if (Prefs.GetInt(StartNowKey, 0) == 1) StartNow = true;
        else if (showText && remainingTimeText is not null) remainingTimeText.Value = "*You can Cash Out once in a day.";
    }

    protected override void Update()
    {
        if (!StartNow) return;
        var now = SynchronizedNow;
        if (now >= targetDate)
        {
            Log.Info("The day is over!");
            Prefs.SetInt(StartNowKey, 0);
            return;
        }
        // Positive here, since the branch above returned. Hours is the 0 to 23 component, not the
        // total.
        var left = targetDate - now;
        if (remainingTimeText is not null)
            remainingTimeText.Value = "Next day in: " + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", left.Hours, left.Minutes, left.Seconds);
    }
}
