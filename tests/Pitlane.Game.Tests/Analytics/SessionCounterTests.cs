/*
 * Checks what StartApplication counts and reports when the game starts. Each call of Start is one
 * launch: a new host over the preferences it is given, a fresh recorder and a fixed clock, run for
 * a single frame. Launches that share a store therefore see each other's counters, while each
 * event list holds one launch only.
 */
using Pitlane.Engine;

namespace Pitlane.Game.Tests.Analytics;

public class SessionCounterTests
{
    private static List<string> Start(IPreferences store, DateTime now, GameObject? sdk = null)
    {
        var host = new HeadlessHost(preferences: store);
        var events = RecordingAnalytics.Install();
        host.Build(_ => new GameObject("start").AddComponent<StartApplication>(s =>
        {
            s._now = () => now;
            s._analyticsSdkObject = sdk;
        }));
        host.Run(1);
        return events.Events;
    }

    [Fact]
    public void Starts_count_sessions_and_days_by_the_day_rule()
    {
        // One store serves all four launches, so their order matters.
        var store = new MemoryPreferences();
        var first = Start(store, new DateTime(2026, 3, 17, 9, 5, 7));
        Assert.Equal(new[]
        {
            "reg_day day=03/17/2026 09:05:07", "days_in_game days=1", "game_start count=1", "session_count count=1",
        }, first);
        Assert.Equal((1, 17, 1, 1), (store.GetInt("level"), store.GetInt("first_day"), store.GetInt("days_in_game"), store.GetInt("session_count")));

        var sameDay = Start(store, new DateTime(2026, 3, 17, 22, 0, 0));
        Assert.Equal(new[] { "reg_day day=03/17/2026 09:05:07", "game_start count=2", "session_count count=2" }, sameDay);

        // The day count rises on both launches of the 18th, to 2 and then 3, because the day is
        // held against first_day, which stays 17. The second launch on the 17th matched it and
        // reported no days_in_game.
        var nextDay = Start(store, new DateTime(2026, 3, 18, 8, 0, 0));
        var againNextDay = Start(store, new DateTime(2026, 3, 18, 9, 0, 0));
        Assert.Contains("days_in_game days=2", nextDay);
        Assert.Contains("days_in_game days=3", againNextDay);
        Assert.Equal((4, 17), (store.GetInt("session_count"), store.GetInt("first_day")));
    }

    [Fact]
    public void The_analytics_object_is_switched_on_at_start()
    {
        var host = new HeadlessHost();
        GameObject sdk = null!;
        host.Build(_ =>
        {
            sdk = new GameObject("analytics sdk");
            // Switched off first, so that only the start-up frame can explain its being active
            // afterwards.
            sdk.SetActive(false);
            new GameObject("start").AddComponent<StartApplication>(s => s._analyticsSdkObject = sdk);
        });
        host.Run(1);
        Assert.True(sdk.ActiveSelf);
    }
}
