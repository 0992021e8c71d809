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
        Application.Version = ReleaseVersion.Current;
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

    /// <summary>The pause menu laid over every scene (after <see cref="AddOverlays"/>).</summary>
    public Overlay.PauseMenu? PauseMenu { get; private set; }

    /// <summary>The first screen's notices (after <see cref="AddOverlays"/>; null when there is nothing to say).</summary>
    public Overlay.NoticePanel? Notices { get; private set; }

    /// <summary>
    /// What stops the run before anything starts: an unknown scene (exit code 2) or no display for the
    /// window (1). Null when the run can go ahead.
    /// </summary>
    public string? CheckStart(out int exitCode)
    {
        exitCode = 0;
        if (Runtime.SceneIndices.Count == 0)
        {
            exitCode = 1;
            return "no scenes are registered";
        }
        var scene = Options.Scene ?? Runtime.SceneIndices.Min();
        if (!Runtime.HasScene(scene))
        {
            exitCode = 2;
            return $"there is no scene {scene}; scenes: {string.Join(", ", Runtime.SceneIndices.Order())}";
        }
        if (!Options.Headless && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            exitCode = 1;
            return "no display to open the window on (DISPLAY is not set); run with --headless, or under Xvfb";
        }
        return null;
    }

    /// <summary>Lays the host's own screens over every scene: the pause menu and the notices of the start.</summary>
    public void AddOverlays(IReadOnlyList<StartupNotice> notices)
    {
        PauseMenu = Overlay.PauseMenu.Create(Runtime);
        // The settings open over the paused game; Escape then closes them before the menu.
        PauseMenu.OpenSettings = () => Pitlane.Game.Feel.SettingsPanel.Open(Runtime);
        PauseMenu.SettingsShowing = () => Pitlane.Game.Feel.SettingsPanel.Find(Runtime) is { ShowingThisFrame: true };
        Notices = Overlay.NoticePanel.Create(Runtime, notices);
    }

    /// <summary>Tells one more notice of the start, with those still shown (main thread).</summary>
    public void AddNotice(StartupNotice notice)
    {
        var shown = Notices is { IsShown: true } panel ? panel.Notices : [];
        if (Notices is { } old) EngineObject.Destroy(old.GameObject);
        Notices = Overlay.NoticePanel.Create(Runtime, [.. shown, notice]);
    }

    /// <summary>Loads the chosen scene now (the run's first scene).</summary>
    public void LoadFirstScene(int scene)
    {
        Runtime.LoadSceneNow(scene);
        StartupReport.Mark("scene");
        Log.Notice($"Scene {scene} \"{Runtime.ActiveSceneName}\" is running");
    }

    /// <summary>Runs the chosen scene; returns the process exit code.</summary>
    public int Run()
    {
        if (CheckStart(out var exitCode) is { } error)
        {
            Console.Error.WriteLine(error);
            return exitCode;
        }
        var scene = Options.Scene ?? Runtime.SceneIndices.Min();
        try
        {
            if (Options.Autopilot) return RunAutopilot(scene);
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

    /// <summary>Plays the scene with the autopilot (every shipped garage in turn with --all-levels) and writes its economy report.</summary>
    private int RunAutopilot(int scene)
    {
        if (!Options.AllLevels)
        {
            PlayAutopilot(scene, Options.Report);
            return 0;
        }
        var played = new List<(string Name, Pitlane.Game.Autopilot.AutopilotResult Result)>();
        for (var i = 0; i < Pitlane.Game.Garages.GarageCatalogue.Shipped.Count; i++)
        {
            var level = Pitlane.Game.Garages.GarageCatalogue.Shipped[i];
            // As a player goes on: a garage opens when the one before it is finished.
            if (!Pitlane.Game.Garages.GarageProgress.IsOpen(i))
            {
                Console.WriteLine($"autopilot: {level.Name} did not open (the garage before it is not finished); stopping");
                break;
            }
            Pitlane.Game.Garages.GarageProgress.Choose(i);
            Console.WriteLine($"autopilot: garage {i + 1} of {Pitlane.Game.Garages.GarageCatalogue.Shipped.Count}, {level.Name}");
            var report = Options.Report is { } dir ? Path.Combine(dir, level.SaveScope is { Length: > 0 } s ? s : "garage") : null;
            played.Add((level.Name, PlayAutopilot(scene, report)));
        }
        var minutes = played.Sum(p => p.Result.GameSeconds) / 60.0;
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"autopilot: {played.Count} garage(s) in {minutes:0.0} min of game time: {string.Join(", ", played.Select(p => $"{p.Name} {p.Result.GameSeconds / 60.0:0.0}"))}"));
        return 0;
    }

    private Pitlane.Game.Autopilot.AutopilotResult PlayAutopilot(int scene, string? report)
    {
        // One seed per run: the cars' models, orders and VIPs come the same way each time.
        GameRandom.Seed(Pitlane.Game.Autopilot.AutopilotRun.DefaultSeed);
        if (Options.Videos) Pitlane.Game.Autopilot.AutopilotAds.Attach(Runtime);
        Runtime.LoadSceneNow(scene);
        var result = new Pitlane.Game.Autopilot.AutopilotRun(Runtime, Console.Out, hires: !Options.NoHire, videos: Options.Videos).Play(Options.Minutes);
        if (report is not null)
        {
            result.Record.WriteTo(report);
            Console.WriteLine($"report {Path.Combine(Path.GetFullPath(report), "economy.csv")} and economy.svg");
        }
        Console.WriteLine(result.Reachability);
        Console.WriteLine(result.Summary);
        return result;
    }

    private RunResult RunHeadless(int scene)
    {
        Runtime.GetSystem<Pitlane.Engine.Audio.AudioSystem>().UseSilence("headless run");
        LoadFirstScene(scene);
        var frames = Options.EffectiveFrames;
        var times = new List<double>(frames);
        const float dt = 1f / 60f;
        var last = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++)
        {
            Runtime.Step(dt);
            if (i == 0) StartupReport.Mark("frame");
            if (Options.Realtime)
            {
                var left = dt - (System.Diagnostics.Stopwatch.GetTimestamp() - last) / (double)System.Diagnostics.Stopwatch.Frequency;
                if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
            }
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            times.Add((now - last) / (double)System.Diagnostics.Stopwatch.Frequency);
            last = now;
        }
        return new RunResult(times, null);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private RunResult RunWindow(int scene) => WindowLauncher.Run(Runtime, Options, Settings.Window, () => LoadFirstScene(scene));

    internal sealed record RunResult(IReadOnlyList<double> FrameSeconds, string? Screenshot, string? StartError = null);
}
