/*
 * Turns typed calls into named analytics events. Each public method fixes an event name and its
 * keys, and Report packs the pairs and passes them to AnalyticsLibrary.Current. The class keeps no
 * state, so counters and totals must come from the caller; only the level time is looked up here,
 * by TimeSpent. Values are int or string, as IAnalyticsLibrary demands.
 */
using Pitlane.Engine;

/// <summary>
/// The analytics events the game sends; names and parameter keys are what the dashboards read.
/// Each call builds its parameters in table order and hands them to the current
/// <see cref="AnalyticsLibrary"/> at once.
/// </summary>
public static class AnalyticEvents
{
    public static void OnSessionInitialize(int sessionCount) => Report("session_count", ("count", sessionCount));

    /// <summary>
    /// StartApplication passes the same session counter here and to OnSessionInitialize, so one
    /// start yields both events with equal counts.
    /// </summary>
    public static void OnGameStarted(int gameSessionCount) => Report("game_start", ("count", gameSessionCount));

    /// <summary>
    /// The date goes out as the text it is given; StartApplication passes the stored one, written
    /// once in its RegDayFormat.
    /// </summary>
    public static void SetRegDay(string date) => Report("reg_day", ("day", date));

    public static void SetDaysInGame(int count) => Report("days_in_game", ("days", count));

    public static void OnLevelStarted(int levelNumber) => Report("level_start", ("level", levelNumber));

    public static void OnLevelComplete(int levelNumber) =>
        Report("level_complete", ("level", levelNumber), ("time_spent", TimeSpent()));

    public static void OnFail(int levelNumber, string reason) =>
        Report("fail", ("level", levelNumber), ("reason", reason), ("time_spent", TimeSpent()));

    public static void OnLevelRestart(int levelNumber) => Report("restart", ("level", levelNumber));

    /// <summary>
    /// Has nothing to measure, so it sends a fixed pair.
    /// </summary>
    public static void OnOpenMenu() => Report("main_menu", ("main_menu", "menu_was_open"));

    public static void SetSoftSpent(string type, string name, int amount) =>
        Report("soft_spent", ("type", type), ("name", name), ("amount", amount));

    public static void SetTotalSoftSpent(string type, string name, int amount) =>
        Report("totalSoft_spent", ("type", type), ("name", name), ("amount", amount));

    public static void SetTotalSoftGet(string type, string name, int amount) =>
        Report("totalSoft_get", ("type", type), ("name", name), ("amount", amount));

    public static void SetCurrentSoft(int softCount) => Report("current_soft", ("count", softCount));

    public static void OnInterstitialStart(string placement) => Report("interstitial_start", ("placement", placement));

    public static void OnRewardedShown(string placement) => Report("rewarded_shown", ("placement", placement));

    public static void OnRewardedStart(string placement) => Report("rewarded_start", ("placement", placement));

    /// <summary>The play-time logger's report: minutes since the last report and the accumulated total.</summary>
    public static void OnPlayTime(int elapsedMinutes, int totalPlaytimeMinutes, int totalPlaytimeSeconds) =>
        Report("play_time", ("elapsed_minutes", elapsedMinutes), ("total_playtime_min", totalPlaytimeMinutes),
            ("total_playtime_sec", totalPlaytimeSeconds));

    /// <summary>
    /// The cast drops the fraction, so 59.9 is reported as 59, and keeps the value an int, which
    /// JsonLinesAnalytics writes as a number. Without a current runtime the event still goes out,
    /// with 0.
    /// </summary>
    private static int TimeSpent() =>
        Runtime.CurrentOrNull is { } runtime ? (int)runtime.Time.TimeSinceSceneLoad : 0;

    private static void Report(string eventName, params (string Key, object Value)[] parameters)
    {
        var map = new KeyValuePair<string, object>[parameters.Length];
        // An array keeps the pairs in the order of the call, which a dictionary would not promise.
        for (var i = 0; i < parameters.Length; i++) map[i] = new(parameters[i].Key, parameters[i].Value);
        try
        {
            // Looking up the library also lies inside the try, so a failure there is logged as
            // well.
            AnalyticsLibrary.Current.ReportEvent(eventName, map);
        }
        catch (Exception ex)
        {
            // Reporting never fails towards the game.
            Log.Exception(ex, $"analytics event {eventName}");
        }
    }
}
