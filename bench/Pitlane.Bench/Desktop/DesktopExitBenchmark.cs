/*
 * Launches the desktop program as a child process again and again and prints the median and
 * slowest wall time for each way of ending it. Run hands a measuring delegate to Times, which
 * returns the durations sorted, and Report relies on that order to pick its figures. Start
 * launches every child; SignalToExit also waits for the child's own "is running" line before it
 * signals. The runs share one temporary data directory, and a virtual X server is started only
 * when no display is set. Both are cleaned up in the finally block.
 */
using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Bench.Desktop;

/// <summary>
/// How fast the program answers and ends, measured on the program itself started as a player starts
/// it: an unknown scene answered (start to exit), and SIGTERM or SIGINT to a running copy, headless
/// and in the window, until the process is gone. The budget for each is one second.
/// Args: [rounds].
/// </summary>
public sealed class DesktopExitBenchmark : IBenchmark
{
    public string Name => "desktop-exit";
    public string Description => "--scene 99 answer time, and SIGTERM/SIGINT to process exit, headless and windowed";

    public int Run(string[] args)
    {
        // Has to be 1 or more, because Report indexes into the samples. Text that isn't an integer
        // throws here, before the temporary directory exists.
        var rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var data = Directory.CreateTempSubdirectory("pitlane-bench-exit-").FullName;
        XvfbSession? xvfb = null;
        try
        {
            Report("--scene 99 answered", Times(rounds, () =>
            {
                // Started before the launch, so process creation and .NET start-up count towards
                // the answer time.
                var watch = Stopwatch.StartNew();
                using var p = Start("--headless", "--scene", "99", "--data-dir", Path.Combine(data, "none"));
                p.WaitForExit();
                return watch.Elapsed.TotalMilliseconds;
            }));
            foreach (var signal in new[] { "TERM", "INT" })
                Report($"headless SIG{signal} to exit", Times(rounds, () => SignalToExit(signal, data, "--headless", "--frames", "100000000")));

            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && XvfbSession.FindXvfb() is not null)
            {
                xvfb = XvfbSession.Start();
                // Set on this process because child processes inherit its environment; the check
                // below then sees the new display too.
                Environment.SetEnvironmentVariable("DISPLAY", xvfb.Display);
            }
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
                Console.WriteLine("window: no DISPLAY and no Xvfb; skipped");
            else
                foreach (var signal in new[] { "TERM", "INT" })
                    Report($"window SIG{signal} to exit", Times(rounds, () => SignalToExit(signal, data)));
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    private static double SignalToExit(string signal, string data, params string[] mode)
    {
        // The windowed runs pass no mode arguments, so their only option is the data directory.
        using var p = Start([.. mode, "--data-dir", data]);
        var running = new ManualResetEventSlim();
        // Attached before reading begins, so the line can't slip past. Data is null when the
        // stream ends, which the comparison with true treats as no match.
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data?.Contains("is running", StringComparison.Ordinal) == true) running.Set();
        };
        p.BeginErrorReadLine();
        if (!running.Wait(TimeSpan.FromSeconds(60))) throw new InvalidOperationException("the game did not start");
        Thread.Sleep(300); // a few frames in
        // The clock also covers launching the kill command, so its start-up is part of the
        // reported figure.
        var watch = Stopwatch.StartNew();
        using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        p.WaitForExit();
        var ms = watch.Elapsed.TotalMilliseconds;
        // A nonzero code stops the benchmark, so a crash or an unhandled signal isn't recorded as
        // a quick exit.
        if (p.ExitCode != 0) throw new InvalidOperationException($"exit code {p.ExitCode} after SIG{signal}");
        return ms;
    }

    private static Process Start(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Pitlane.Desktop.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        // Output is read and thrown away: a redirected pipe that nobody empties fills up and would
        // block the child on its next write.
        p.OutputDataReceived += static (_, _) => { };
        p.BeginOutputReadLine();
        return p;
    }

    private static List<double> Times(int rounds, Func<double> once)
    {
        var list = new List<double>(rounds);
        for (var i = 0; i < rounds; i++) list.Add(once());
        // Ascending order puts the slowest run last and the median in the middle, where Report
        // looks for them.
        list.Sort();
        return list;
    }

    /// <summary>
    /// With 5 runs the median is index 2, the third fastest; with an even count it is the upper of
    /// the two middle values.
    /// </summary>
    private static void Report(string what, List<double> ms) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: median {ms[ms.Count / 2]:F0} ms, max {ms[^1]:F0} ms over {ms.Count} runs (budget 1000 ms){(ms[^1] > 1000 ? " OVER BUDGET" : "")}"));
}
