/*
 * Sends events with two play-time values appended after their own properties.
 * AnalyticsPlayTimeLogger calls LogTime when a report is due, and FireEvent reads the time back
 * from that logger.
 */
using Pitlane.Engine;

/// <summary>The reporting front of the play-time logger: every event it fires carries the accumulated play time.</summary>
public class Analytics : Singleton<Analytics>
{
    private AnalyticsPlayTimeLogger? _timeLogger;

    public TimeSpan AllPlayTime => _timeLogger?.Time ?? TimeSpan.Zero;

    /// <summary>
    /// Instance is null while quitting, and AllPlayTime is then zero. The logger fetches Analytics
    /// only in its Start, so creating one does not recurse into the other.
    /// </summary>
    protected override void OnAwake() => _timeLogger = AnalyticsPlayTimeLogger.Instance;

    public void LogTime(int elapsedMinutes) => FireEvent("play_time", new Dictionary<string, object> { ["elapsed_minutes"] = elapsedMinutes });

    public void FireEvent(string eventName, IDictionary<string, object>? eventProps)
    {
        var time = AllPlayTime;
        // Null properties are allowed; the two extra places are for the play-time values.
        var parameters = new List<KeyValuePair<string, object>>((eventProps?.Count ?? 0) + 2);
        if (eventProps is not null) parameters.AddRange(eventProps);
        parameters.Add(new("total_playtime_min", time.Minutes));
        parameters.Add(new("total_playtime_sec", time.Seconds + 60 * time.Minutes));
        try
        {
            AnalyticsLibrary.Current.ReportEvent(eventName, parameters);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"analytics event {eventName}");
        }
    }
}
