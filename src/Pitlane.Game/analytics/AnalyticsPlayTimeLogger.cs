using System.Collections;
using System.Globalization;
using Pitlane.Engine;

/// <summary>
/// Adds up play time across runs, one real second at a time (game speed and pauses of the game clock
/// do not count), stores it under "AllPlayTime" and reports "play_time" at every whole minute up to
/// ten, then every five minutes.
/// </summary>
public class AnalyticsPlayTimeLogger : Singleton<AnalyticsPlayTimeLogger>
{
    public const string AllPlayTimeKey = "AllPlayTime";
    public const float TimeLogDelay = 1f;
    public const int TimeAfterChangeIntervalInMinutes = 10;
    public const int FirstIntervalInMinutes = 1;
    public const int SecondIntervalInMinutes = 5;

    private static readonly TimeSpan Tick = TimeSpan.FromSeconds(TimeLogDelay);

    private Analytics? _analytics;
    private TimeSpan _time;

    /// <summary>The accumulated play time.</summary>
    public TimeSpan Time => _time;

    protected override void Start()
    {
        _analytics = Analytics.Instance;
        _time = Read(Preferences.Current);
        StartCoroutine(Count());
    }

    /// <summary>The stored total; zero when absent or unreadable.</summary>
    public static TimeSpan Read(IPreferences store)
    {
        if (!store.HasKey(AllPlayTimeKey)) return TimeSpan.Zero;
        var text = store.GetString(AllPlayTimeKey);
        if (TimeSpan.TryParseExact(text, "c", CultureInfo.InvariantCulture, out var time) && time >= TimeSpan.Zero) return time;
        Log.Error($"\"{AllPlayTimeKey}\" holds no time span (\"{text}\"); counting from zero");
        return TimeSpan.Zero;
    }

    private IEnumerator Count()
    {
        var wait = new WaitForSecondsRealtime(TimeLogDelay);
        while (true)
        {
            yield return wait;
            AddSecond();
        }
    }

    private void AddSecond()
    {
        var before = _time.TotalMinutes;
        _time += Tick;
        Preferences.Current.SetString(AllPlayTimeKey, _time.ToString("c", CultureInfo.InvariantCulture));
        var interval = before >= TimeAfterChangeIntervalInMinutes ? SecondIntervalInMinutes : FirstIntervalInMinutes;
        var b = (int)before;
        var next = b - b % interval + interval;
        if (_time.TotalMinutes >= next) _analytics?.LogTime((int)_time.TotalMinutes);
    }
}
