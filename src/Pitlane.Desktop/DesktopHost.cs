using System.Runtime.CompilerServices;
using Pitlane.Engine;

namespace Pitlane.Desktop;

/// <summary>
/// Runs the game once the composition root has set it up: registers the scenes, loads the chosen one
/// and runs it in the window or headless, then shuts down cleanly (the game's quit calls, then the
/// preferences flushed and closed). Raylib is only touched through <see cref="WindowLauncher"/>, so a
/// headless run never loads it.
/// </summary>
public sealed class DesktopHost
{
    public DesktopHost(DesktopOptions options, DesktopSettings settings, string dataDirectory, IPreferences preferences)
    {
        Options = options;
        Settings = settings;
        DataDirectory = dataDirectory;
        Runtime = new Runtime { Preferences = preferences };
        Application.DataPath = dataDirectory;
        MainThread = MainThreadContext.Install();
        Runtime.RunPostedWork = MainThread.RunPending;
    }

    public DesktopOptions Options { get; }
    public DesktopSettings Settings { get; }
    public string DataDirectory { get; }
    public Runtime Runtime { get; }
    public MainThreadContext MainThread { get; }

    /// <summary>Runs on every clean exit after the game's quit calls (the composition root flushes stores here).</summary>
    public event Action? ShuttingDown;

    /// <summary>Runs the chosen scene; returns the process exit code.</summary>
    public int Run()
    {
        if (Runtime.SceneIndices.Count == 0)
        {
            Console.Error.WriteLine("no scenes are registered");
            return 1;
        }
        var scene = Options.Scene ?? Runtime.SceneIndices.Min();
        if (!Runtime.HasScene(scene))
        {
            Console.Error.WriteLine($"there is no scene {scene}; scenes: {string.Join(", ", Runtime.SceneIndices.Order())}");
            return 2;
        }
        try
        {
            var result = Options.Headless ? RunHeadless(scene) : RunWindow(scene);
            if (result.StartError is { } startError)
            {
                Console.Error.WriteLine(startError);
                return 1;
            }
            if (Options.Bench) Console.WriteLine(FrameStatistics.From(result.FrameSeconds));
            if (result.Screenshot is { } shot) Console.WriteLine($"screenshot {shot}");
            return 0;
        }
        finally
        {
            if (!Runtime.QuitRequested) Runtime.Quit();
            ShuttingDown?.Invoke();
            if (Options.ReportLoaded) LoadedReport.Print();
        }
    }

    private RunResult RunHeadless(int scene)
    {
        Runtime.GetSystem<Pitlane.Engine.Audio.AudioSystem>().UseSilence("headless run");
        Runtime.LoadSceneNow(scene);
        var frames = Options.EffectiveFrames;
        var times = new List<double>(frames);
        const float dt = 1f / 60f;
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(dt);
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            times.Add((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
            last = now;
        }
        return new RunResult(times, null);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private RunResult RunWindow(int scene) => WindowLauncher.Run(Runtime, Options, Settings.Window, scene);

    internal sealed record RunResult(IReadOnlyList<double> FrameSeconds, string? Screenshot, string? StartError = null);
}
