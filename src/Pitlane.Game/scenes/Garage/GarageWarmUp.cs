using System.Threading;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>
/// Builds the garage once ahead, on a worker thread, while the menu shows, so the first PLAY finds the
/// code of the build and of the garage's first frames compiled and its types loaded, as every later
/// trip does. The garage is built into a runtime of its own from an empty save held in memory, with
/// silent sound and analytics that go nowhere, stepped a few frames and then thrown away: nothing of it
/// reaches the player's save, events or screen. Once per process.
/// </summary>
public static class GarageWarmUp
{
    private static int _started;

    /// <summary>The warm-up under way or done; null before it starts.</summary>
    public static Task? Running { get; private set; }

    /// <summary>Starts the warm-up of <paramref name="level"/> unless one has started in this process.</summary>
    public static Task Start(LevelFile level, int frames)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (Interlocked.Exchange(ref _started, 1) == 1) return Running ?? Task.CompletedTask;
        // A thread of its own: the build takes long enough to hold up a pool thread the online layer waits on.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Running = done.Task;
        var thread = new Thread(() =>
        {
            try
            {
                ThrowAway(Run(level, frames));
                done.SetResult();
            }
            catch (Exception ex)
            {
                // Only time is lost: the first PLAY builds as it would have without it.
                Log.Warning("The garage's warm-up stopped: " + ex.Message);
                done.SetException(ex);
            }
        })
        {
            IsBackground = true,
            Name = "Garage warm-up",
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    private static Runtime Run(LevelFile level, int frames)
    {
        var host = new HeadlessHost(new Runtime(), new MemoryPreferences());
        var runtime = host.Runtime;
        runtime.Services.Register<IAnalyticsLibrary>(new NoAnalytics());
        runtime.GetSystem<Pitlane.Engine.Audio.AudioSystem>().UseSilence("the garage's warm-up");
        runtime.RegisterScene(GarageScene.BuildIndex, GarageScene.Name, r => GarageScene.BuildScene(r, level));
        runtime.LoadSceneNow(GarageScene.BuildIndex);
        host.Run(frames);
        return runtime;
    }

    private static void ThrowAway(Runtime runtime)
    {
        runtime.MakeCurrent();
        foreach (var go in runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
    }

    private sealed class NoAnalytics : IAnalyticsLibrary
    {
        public void ReportEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
        {
        }
    }
}
