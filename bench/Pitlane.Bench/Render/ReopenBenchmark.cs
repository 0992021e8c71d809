using System.Globalization;
using Raylib_cs;

namespace Pitlane.Bench.Render;

/// <summary>
/// Opens and closes a raylib window again and again on one display, as the window benches do between
/// their parts: each window is the display's only client, so every close leaves the server with none.
/// Prints how many opened. A window that cannot open ends the process (raylib does not survive a failed
/// start), so the last line printed says how far it got.
/// Args: [windows] (default 100).
/// </summary>
public sealed class ReopenBenchmark : IBenchmark
{
    public string Name => "reopen";
    public string Description => "opens and closes a window N times on one display (the window benches' second window)";

    public int Run(string[] args)
    {
        var windows = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100;
        if (!BenchDisplay.TryOpen("reopen", out var xvfb)) return 1;
        try
        {
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            for (var i = 1; i <= windows; i++)
            {
                Raylib_cs.Raylib.InitWindow(64, 64, "Pitlane reopen bench");
                if (!Raylib_cs.Raylib.IsWindowReady())
                {
                    Console.WriteLine($"window {i} of {windows} did not open");
                    return 1;
                }
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib_cs.Raylib.EndDrawing();
                Raylib_cs.Raylib.CloseWindow();
                if (i % 50 == 0) Console.WriteLine($"{i} windows opened and closed");
            }
            Console.WriteLine($"all {windows} windows opened on {Environment.GetEnvironmentVariable("DISPLAY")}");
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
        }
    }
}
