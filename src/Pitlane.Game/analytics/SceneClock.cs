using System.Runtime.CompilerServices;
using Pitlane.Engine;

/// <summary>
/// Game seconds since the current scene was loaded, for the level reports. The engine does not keep
/// this, so each runtime gets a watcher of its scene loads on first use; until it has seen a load it
/// counts from that first use.
/// </summary>
public static class SceneClock
{
    private sealed class Watch
    {
        public double LoadedAt;
    }

    private static readonly ConditionalWeakTable<Runtime, Watch> Watches = new();

    /// <summary>Starts watching the runtime's scene loads (the application start calls this early).</summary>
    public static void Track(Runtime runtime) => WatchOf(runtime);

    public static double SecondsSinceSceneLoad(Runtime runtime) => runtime.Time.Time - WatchOf(runtime).LoadedAt;

    private static Watch WatchOf(Runtime runtime) =>
        Watches.GetValue(runtime, r =>
        {
            var watch = new Watch { LoadedAt = r.Time.Time };
            r.SceneLoaded += _ => watch.LoadedAt = r.Time.Time;
            return watch;
        });
}
