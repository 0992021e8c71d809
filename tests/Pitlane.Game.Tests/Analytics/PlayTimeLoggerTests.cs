/*
 * Checks how play time is added up, stored and reported, and what happens to a duplicate analytics
 * component. Run writes the stored total before the logger is first looked up, installs a
 * recorder, then starts the host with one frame of zero length. The tests step whole seconds from
 * there and read the recorded event lines.
 */
using Pitlane.Engine;
using AnalyticsFront = global::Analytics;

namespace Pitlane.Game.Tests.Analytics;

public class PlayTimeLoggerTests
{
    private static (HeadlessHost Host, RecordingAnalytics Events) Run(string? stored)
    {
        var host = new HeadlessHost();
        if (stored is not null) host.Runtime.Preferences.SetString("AllPlayTime", stored);
        var events = RecordingAnalytics.Install();
        _ = AnalyticsPlayTimeLogger.Instance;
        host.Run(1, 0f);
        return (host, events);
    }

    /// <summary>
    /// Counting goes on from the stored total: 00:09:59 plus 301 s passes 10:00 and ends on 15:00,
    /// giving "10 15", while 00:14:58 plus 1 s stops short at 14:59. Text that is not a time counts
    /// from zero.
    /// </summary>
    [Theory]
    // stored, real seconds run → play_time reports
    [InlineData(null, 61, "1")]
    [InlineData("00:09:59", 1, "10")]
    [InlineData("00:09:59", 301, "10 15")]
    [InlineData("00:14:58", 1, "")]
    [InlineData("1.03:00:10", 1, "")]
    [InlineData("not a time", 60, "1")]
    public void Play_time_is_reported_every_minute_up_to_ten_then_every_five(string? stored, int seconds, string minutes)
    {
        var (host, events) = Run(stored);
        // Real seconds count, whatever the game clock does.
        Time.TimeScale = 0f;
        for (var i = 0; i < seconds; i++) host.Step(1f);
        // The second word of an event is "elapsed_minutes=10", so splitting it at the equals sign
        // leaves "10".
        var reported = events.Events.Where(e => e.StartsWith("play_time")).Select(e => e.Split(' ')[1].Split('=')[1]);
        Assert.Equal(minutes, string.Join(" ", reported));
    }

    [Fact]
    public void The_total_is_stored_and_every_report_carries_it()
    {
        var (host, events) = Run("01:01:59");
        for (var i = 0; i < 4; i++) host.Step(1f);
        Assert.Equal("01:02:03", host.Runtime.Preferences.GetString("AllPlayTime"));
        AnalyticsFront.Instance!.LogTime(7);
        // At 01:02:03 the minutes are 2 and the seconds 2 × 60 + 3 = 123, with the hour in
        // neither; elapsed_minutes is just the argument.
        Assert.Equal("play_time elapsed_minutes=7 total_playtime_min=2 total_playtime_sec=123", events.Events[^1]);
        Assert.Equal(new TimeSpan(1, 2, 3), AnalyticsFront.Instance.AllPlayTime);
    }

    [Fact]
    public void A_second_copy_in_the_scene_is_destroyed_by_the_first_lookup()
    {
        var host = new HeadlessHost();
        AnalyticsFront first = null!, second = null!;
        host.Build(_ =>
        {
            first = new GameObject("a").AddComponent<AnalyticsFront>();
            second = new GameObject("b").AddComponent<AnalyticsFront>();
        });
        Assert.Same(first, AnalyticsFront.Instance);
        host.Run(1);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(first, AnalyticsFront.Instance);
        Assert.True(first.GameObject.KeepOnSceneLoad);
    }
}
