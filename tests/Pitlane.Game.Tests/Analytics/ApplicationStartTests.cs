using Pitlane.Engine;
using Pitlane.Game.Scenes;
using Pitlane.Game.Tests.Online;
using Pitlane.Online.Testing;
using Pitlane.Server.Analytics;

namespace Pitlane.Game.Tests.Analytics;

/// <summary>The start-up counters and the play-time logger as the shipped scenes place them.</summary>
[Collection(OnlineCollection.Name)]
public sealed class ApplicationStartTests
{
    // Two stand-in scenes that add the start-up pieces as the menu and the garage do.
    private static (HeadlessHost Host, RecordingAnalytics Events) Run(IPreferences store, params int[] scenes)
    {
        var host = new HeadlessHost(preferences: store);
        host.Runtime.MakeCurrent();
        var events = RecordingAnalytics.Install();
        foreach (var index in new[] { 0, 1 })
            host.Runtime.RegisterScene(index, $"scene {index}", r =>
            {
                using (r.BeginBuild()) new GameObject($"content {index}");
                ApplicationStartSetup.AddTo(r);
            });
        foreach (var scene in scenes)
        {
            host.Runtime.LoadSceneNow(scene);
            host.Run(120);
        }
        return (host, events);
    }

    [Fact]
    public void A_start_counts_once_through_menu_and_garage_and_play_time_runs_on_across_scenes_and_starts()
    {
        var store = new MemoryPreferences();
        var (host, events) = Run(store, 0, 1, 0);
        Assert.Single(events.Events, e => e.StartsWith("game_start", StringComparison.Ordinal));
        Assert.Equal(1, store.GetInt(StartApplication.SessionCountKey));
        Assert.Single(host.Runtime.FindObjectsOfType<StartApplication>());
        Assert.Single(host.Runtime.FindObjectsOfType<AnalyticsPlayTimeLogger>());
        var first = AnalyticsPlayTimeLogger.Read(store);
        Assert.InRange(first.TotalSeconds, 5, 6);

        // Started in the garage the next time: the second session, and the time goes on from the first.
        (_, events) = Run(store, 1);
        Assert.Contains("game_start count=2", events.Events);
        Assert.Equal(2, store.GetInt(StartApplication.SessionCountKey));
        Assert.InRange((AnalyticsPlayTimeLogger.Read(store) - first).TotalSeconds, 1, 2);
    }

    [Fact]
    public async Task The_events_reach_the_server_s_ingest_once_the_device_is_logged_in()
    {
        using var server = new LiveServer();
        using var rig = new MenuRig(server, server.NewDataDirectory());
        var events = RecordingAnalytics.Install();
        ApplicationStartSetup.AddTo(rig.Host.Runtime);
        var uploader = rig.Host.Runtime.FindObjectOfType<AnalyticsUploader>(includeInactive: true)!;
        rig.LoggedIn();
        rig.Until(() => uploader.Sent >= 4 && uploader.Queued == 0, "the first batch");
        rig.Settle();

        // The file (here the recorder standing in for it) and the server got the same start events.
        var stored = (await server.Service<AnalyticsService>().QueryAsync(null, 0, 100))
            .Where(e => e.Name != "server_function").Select(e => e.Name).ToArray();
        Assert.Equal(new[] { "reg_day", "days_in_game", "game_start", "session_count" }, stored);
        Assert.Equal(stored, events.Events.Select(e => e.Split(' ')[0]).Take(4));
        Assert.All(await server.Service<AnalyticsService>().QueryAsync("game_start", 0, 10),
            e => Assert.Equal(rig.Platform.Backend.PlayerId, e.PlayerId));
    }
}
