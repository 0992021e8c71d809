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
    private static Task<int>? _running;

    /// <summary>The warm-up under way or done (its result: the objects the first garage had); null before it starts.</summary>
    public static Task<int>? Running => Volatile.Read(ref _running);

    /// <summary>Starts the warm-up of <paramref name="level"/> unless one has started in this process (then that one's task).</summary>
    public static Task<int> Start(LevelFile level, int frames)
    {
        ArgumentNullException.ThrowIfNull(level);
        return Start([level], frames);
    }

    /// <summary>
    /// Starts the warm-up of <paramref name="levels"/>, one after the other in that order, unless one has
    /// started in this process (then that one's task). Each garage has code and types of its own (its
    /// stands, models and rules), so one built ahead leaves the others' first PLAY slow. The task's
    /// result is the root objects of the first.
    /// </summary>
    public static Task<int> Start(IReadOnlyList<LevelFile> levels, int frames)
    {
        ArgumentNullException.ThrowIfNull(levels);
        if (levels.Count == 0) throw new ArgumentException("no garage to build ahead", nameof(levels));
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (Interlocked.CompareExchange(ref _running, done.Task, null) is { } running) return running;
        // A thread of its own: the builds take long enough to hold up a pool thread the online layer waits on.
        var thread = new Thread(() =>
        {
            var first = -1;
            foreach (var level in levels)
            {
                try
                {
                    var watch = System.Diagnostics.Stopwatch.StartNew();
                    var runtime = Run(level, frames);
                    var objects = runtime.RootObjects.Count();
                    ThrowAway(runtime);
                    Log.Info($"The garage \"{level.Name}\" was built ahead in {watch.ElapsedMilliseconds} ms ({objects} root objects, {frames} frames)");
                    if (first < 0) first = objects;
                }
                catch (Exception ex)
                {
                    // Only time is lost: that garage's first PLAY builds as it would have without it.
                    Log.Warning($"The warm-up of the garage \"{level.Name}\" stopped: " + ex.Message);
                    if (first < 0)
                    {
                        done.SetException(ex);
                        return;
                    }
                }
            }
            done.SetResult(first);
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
