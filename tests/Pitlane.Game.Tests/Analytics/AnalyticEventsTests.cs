/*
 * Checks the static AnalyticEvents calls from both ends: the name and parameters they hand over,
 * and what becomes of them in the library. The calls reach the library through the services of the
 * current runtime, so each test first puts one in place (a recorder, the JSON lines writer or one
 * that throws) and only then reports. xUnit makes a new instance of the class for each test, which
 * gives each its own host and runtime.
 */
using System.Text.Json;
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Analytics;

public class AnalyticEventsTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// The rows hold delegates, so nothing is reported until the test has installed its recorder.
    /// The expected text is the recorder's format, the name followed by key=value pairs in the
    /// order received, so a swapped parameter fails. No scene is loaded here, and time_spent is 0.
    /// </summary>
    public static TheoryData<Action, string> Table() => new()
    {
        { () => AnalyticEvents.OnSessionInitialize(3), "session_count count=3" },
        { () => AnalyticEvents.OnGameStarted(3), "game_start count=3" },
        { () => AnalyticEvents.SetRegDay("12/23/2026 05:00:00"), "reg_day day=12/23/2026 05:00:00" },
        { () => AnalyticEvents.SetDaysInGame(2), "days_in_game days=2" },
        { () => AnalyticEvents.OnLevelStarted(2), "level_start level=2" },
        { () => AnalyticEvents.OnLevelComplete(1), "level_complete level=1 time_spent=0" },
        { () => AnalyticEvents.OnFail(4, "stuck"), "fail level=4 reason=stuck time_spent=0" },
        { () => AnalyticEvents.OnLevelRestart(4), "restart level=4" },
        { () => AnalyticEvents.OnOpenMenu(), "main_menu main_menu=menu_was_open" },
        { () => AnalyticEvents.SetSoftSpent("Zone", "Paint bay", 300), "soft_spent type=Zone name=Paint bay amount=300" },
        { () => AnalyticEvents.SetTotalSoftSpent("Upgrade", "Speed", 50), "totalSoft_spent type=Upgrade name=Speed amount=50" },
        { () => AnalyticEvents.SetTotalSoftGet("Car", "Sedan", 40), "totalSoft_get type=Car name=Sedan amount=40" },
        { () => AnalyticEvents.SetCurrentSoft(1250), "current_soft count=1250" },
        { () => AnalyticEvents.OnInterstitialStart("menu"), "interstitial_start placement=menu" },
        { () => AnalyticEvents.OnRewardedStart("free zone"), "rewarded_start placement=free zone" },
        { () => AnalyticEvents.OnRewardedShown("free zone"), "rewarded_shown placement=free zone" },
        { () => AnalyticEvents.OnPlayTime(5, 15, 900), "play_time elapsed_minutes=5 total_playtime_min=15 total_playtime_sec=900" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Each_event_carries_its_name_and_parameters_in_table_order(Action report, string expected)
    {
        var analytics = RecordingAnalytics.Install();
        report();
        // Comparing the whole list also catches an event that is sent twice.
        Assert.Equal([expected], analytics.Events);
    }

    [Fact]
    public void Level_time_counts_whole_seconds_since_the_scene_was_loaded()
    {
        var analytics = RecordingAnalytics.Install();
        // The scene is registered at once but loaded only after 3 s, so a count from the start of
        // the host would give 5 instead of 2. The half second of the 2.5 is dropped.
        _host.Runtime.RegisterScene(1, "garage", _ => { });
        _host.Run(30, 0.1f);           // 3 s before the scene
        _host.Runtime.LoadSceneNow(1);
        _host.Run(25, 0.1f);           // 2.5 s in it
        AnalyticEvents.OnLevelComplete(1);
        Assert.Equal(["level_complete level=1 time_spent=2"], analytics.Events);
    }

    [Fact]
    public void The_stand_in_appends_one_JSON_line_per_event_and_logs_it()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-analytics-");
        try
        {
            // The "sub" directory does not exist yet, so the library has to create it before its
            // first line.
            var library = new JsonLinesAnalytics(Path.Combine(dir.FullName, "sub", JsonLinesAnalytics.FileName));
            _host.Runtime.Services.Replace<IAnalyticsLibrary>(library);
            using var log = new LogWatch();

            // The quotes inside the name would break the line if they were not escaped.
            AnalyticEvents.SetSoftSpent("Zone", "Bay \"1\"", 300);
            AnalyticEvents.OnLevelStarted(2);

            // Read while the library is still in use: each event must already be on disk when its
            // call returns, not held in a buffer.
            var lines = File.ReadAllLines(library.Path);
            Assert.Equal(2, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("soft_spent", first.RootElement.GetProperty("event").GetString());
            Assert.True(DateTime.TryParse(first.RootElement.GetProperty("time").GetString(), out _));
            // The raw text is compared, not parsed values, which pins the order of the keys, the
            // escaping and the amount being a number without quotes.
            Assert.Equal("""{"type":"Zone","name":"Bay \"1\"","amount":300}""", first.RootElement.GetProperty("params").GetRawText());
            Assert.Single(log.Matching(LogLevel.Info, """Analytics event soft_spent {"type":"Zone","name":"Bay \"1\"","amount":300}"""));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_file_that_cannot_be_written_never_fails_the_game()
    {
        var blocker = Path.GetTempFileName(); // a file where the directory should be
        try
        {
            // A path below an existing file can be neither created nor opened, so the write is
            // bound to fail.
            _host.Runtime.Services.Replace<IAnalyticsLibrary>(new JsonLinesAnalytics(Path.Combine(blocker, JsonLinesAnalytics.FileName)));
            using var log = new LogWatch();
            AnalyticEvents.OnLevelRestart(7);
            // An exception that got out would already have failed the test at the call above; the
            // lost event must leave exactly one warning.
            Assert.Single(log.Matching(LogLevel.Warning, "Analytics event restart not written"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_failing_library_is_logged_and_the_caller_goes_on()
    {
        _host.Runtime.Services.Replace<IAnalyticsLibrary>(new ThrowingLibrary());
        using var log = new LogWatch();
        AnalyticEvents.OnOpenMenu();
        // The exception thrown by the library has to be caught on the way and logged with the
        // event's name, here as an error.
        Assert.NotEmpty(log.Matching(LogLevel.Error, "analytics event main_menu"));
    }

    [Fact]
    public void Each_runtime_has_its_own_library()
    {
        var mine = RecordingAnalytics.Install();
        // Constructing a runtime also makes it the current one, so the next Install and the level
        // 9 event go to it and not to the host's.
        var otherRuntime = new Runtime();
        var theirs = RecordingAnalytics.Install();
        AnalyticEvents.OnLevelStarted(9);
        // Turns the static calls back to the first runtime, whose recorder must still be in place
        // and must not have seen level 9.
        _host.Runtime.MakeCurrent();
        AnalyticEvents.OnLevelStarted(1);
        Assert.Equal(["level_start level=1"], mine.Events);
        Assert.Equal(["level_start level=9"], theirs.Events);
        // The local is not used after its construction, so this keeps the object reachable until
        // the assertions are done.
        GC.KeepAlive(otherRuntime);
    }

    private sealed class ThrowingLibrary : IAnalyticsLibrary
    {
        public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters) =>
            throw new InvalidOperationException("service down");
    }
}
