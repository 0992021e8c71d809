using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Bench.Desktop;

/// <summary>
/// How long a player waits for the first picture: the desktop program started as a player starts it
/// (a new process, the embedded server on), timed from the launch to the first frame presented on the
/// menu (scene 0) and on the garage (scene 1), against a bare raylib window (InitWindow and one cleared
/// frame, in a process of the same .NET host) in the same run, in turn: bare, menu, garage, bare, ...
/// The program reports its own steps with --report-startup; the figures are the launcher's clock from
/// just before the process started. Each series keeps its data directory, made by an uncounted first
/// run, as a player's second start finds it. Goal: the menu's first frame within 500 ms.
/// Args: [runs=5] [app=DIR]: with app=DIR, the program published in DIR (its apphost) is started
/// instead of the build's Pitlane.Desktop.dll.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public const string BareChild = "bare-child";

    private static readonly string[] Steps = ["main", "session", "window", "scene", "frame", "server"];

    public string Name => "startup";
    public string Description => "launch to the first frame of the menu and of the garage, against a bare raylib window";

    public int Run(string[] args)
    {
        var runs = 5;
        string? app = null;
        foreach (var a in args)
        {
            if (a.StartsWith("app=", StringComparison.Ordinal)) app = Path.GetFullPath(a[4..]);
            else runs = int.Parse(a, CultureInfo.InvariantCulture);
        }
        if (!Pitlane.Bench.Render.BenchDisplay.TryOpen("startup", out var xvfb)) return 1;
        var data = Directory.CreateTempSubdirectory("pitlane-bench-startup-").FullName;
        try
        {
            var series = new (string Name, Func<ProcessStartInfo> Start)[]
            {
                ("bare raylib window", () => Bench(BareChild)),
                ("menu (scene 0)", () => Game(app, "--scene", "0", "--data-dir", Path.Combine(data, "menu"))),
                ("garage (scene 1)", () => Game(app, "--scene", "1", "--data-dir", Path.Combine(data, "garage"))),
            };
            var results = series.Select(_ => new List<Dictionary<string, double>>()).ToArray();
            for (var round = -1; round < runs; round++)
                for (var s = 0; s < series.Length; s++)
                {
                    var steps = Launch(series[s].Start());
                    if (round >= 0) results[s].Add(steps);
                }
            Console.WriteLine($"program: {(app is null ? "dotnet " + Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll") : Path.Combine(app, "Pitlane.Desktop"))}");
            Console.WriteLine($"ms from launch, median (min-max) over {runs} runs; goal: the menu's frame within 500 ms");
            for (var s = 0; s < series.Length; s++)
            {
                Console.WriteLine($"{series[s].Name}:");
                var named = Steps.Concat(results[s].SelectMany(r => r.Keys).Distinct().Where(k => !Steps.Contains(k))
                    .OrderBy(k => results[s].Where(r => r.ContainsKey(k)).Select(r => r[k]).Order().ElementAt(0)));
                foreach (var step in named)
                {
                    var values = results[s].Where(r => r.ContainsKey(step)).Select(r => r[step]).Order().ToList();
                    if (values.Count == 0) continue;
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"  {step,-8} {values[values.Count / 2],6:F0}  ({values[0]:F0}-{values[^1]:F0})   all: {string.Join(" ", values.Select(v => v.ToString("F0", CultureInfo.InvariantCulture)))}"));
                }
            }
            var bare = results[0].Select(r => r["frame"]).Order().ToList();
            var menu = results[1].Select(r => r["frame"]).Order().ToList();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menu's first frame / bare window's: {menu[menu.Count / 2] / bare[bare.Count / 2]:F2}x{(menu[menu.Count / 2] > 500 ? "  OVER 500 ms" : "")}"));
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Starts the process and reads its steps: ms from just before the start to each one.</summary>
    private static Dictionary<string, double> Launch(ProcessStartInfo start)
    {
        start.UseShellExecute = false;
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var steps = new Dictionary<string, double>();
        var launched = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        using var p = Process.Start(start)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            if (parts is ["startup", var step, var at] && double.TryParse(at, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms))
                steps[step] = ms - launched;
        }
        if (!p.WaitForExit(60_000)) throw new InvalidOperationException("the process did not end");
        if (p.ExitCode != 0 || !steps.ContainsKey("frame"))
            throw new InvalidOperationException($"{start.FileName} {string.Join(' ', start.ArgumentList)} ended with {p.ExitCode} and reported {string.Join(", ", steps.Keys)}");
        return steps;
    }

    private static ProcessStartInfo Game(string? app, params string[] args)
    {
        var start = app is null ? new ProcessStartInfo("dotnet") : new ProcessStartInfo(Path.Combine(app, "Pitlane.Desktop"));
        if (app is null) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll"));
        // Two frames: the first is the one measured, the second lets the server's start be seen where it comes late.
        foreach (var a in (string[])[.. args, "--frames", "2", "--report-startup"]) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo Bench(string child)
    {
        var start = new ProcessStartInfo("dotnet");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Bench.dll"));
        start.ArgumentList.Add("startup");
        start.ArgumentList.Add(child);
        return start;
    }

    /// <summary>The reference: a raylib window of the game's size with one cleared frame, reported the same way.</summary>
    public static int BareWindow()
    {
        static void Mark(string step) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup {step} {(DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds:F1}"));
        Mark("main");
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "bare");
        Mark("window");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        Mark("frame");
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
