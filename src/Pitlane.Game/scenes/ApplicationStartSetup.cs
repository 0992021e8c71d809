using Pitlane.Engine;

namespace Pitlane.Game.Scenes;

/// <summary>
/// Adds the start-up counters, the play-time logger, the analytics library's object and the
/// frame-rate readout to a scene,
/// unless an earlier scene of this run already left them: all three live on across scene loads, so a
/// start counts once and play time runs on through the menu and the garage.
/// </summary>
public static class ApplicationStartSetup
{
    public static StartApplication AddTo(Runtime runtime)
    {
        SystemInfoSetup.AddTo(runtime);
        if (runtime.FindObjectOfType<StartApplication>(includeInactive: true) is { } running) return running;
        using var scope = runtime.BeginBuild();
        var sdk = new GameObject("Analytics SDK");
        sdk.SetActive(false);
        sdk.AddComponent<AnalyticsUploader>();
        GameObject.DontDestroyOnLoad(sdk);
        var start = new GameObject("Application Start").AddComponent<StartApplication>(s => s._analyticsSdkObject = sdk);
        GameObject.DontDestroyOnLoad(start.GameObject);
        // A singleton: found here by the reporting front rather than made on first use.
        new GameObject(nameof(AnalyticsPlayTimeLogger)).AddComponent<AnalyticsPlayTimeLogger>();
        return start;
    }
}
