using System.Globalization;
using System.Numerics;
using Pitlane.Bench.Render;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Bench.Game;

/// <summary>
/// The garage at its busiest: every buy zone paid, a stand-in mechanic serving every bay, the trucks
/// running, cash pieces on the floor and at least 500 items in stacks. Headless: the whole runtime step
/// per 1/60 s frame (median, mean, p99) and the bytes it allocates (target 50 µs, 0 B). Window (needs a
/// display or Xvfb): frame time at 540×960, uncapped, of the runtime step plus our renderer against a bare
/// raylib loop drawing the same shapes, alternating rounds (target 60 FPS, ratio 1.3), and the full window
/// loop with the UI.
/// Usage: <c>garage [frames] [headless] [window] [cash=N] [seed=N] [level=N]</c> (default 6000 frames headless, 300 per
/// window round, 300 pieces, seed 1: the cars' models and orders come from the game's random numbers; level: the
/// shipped garage by its place, 1 to 3, the largest by default).
/// </summary>
public sealed class GarageBench : IBenchmark
{
    private const int MinItems = 500;
    private static int CashPieces = 300;
    private static int LevelIndex = Pitlane.Game.Garages.GarageCatalogue.Files.Count - 1;
    private const int SceneIndex = GarageScene.BuildIndex;

    public string Name => "garage";
    public string Description => "the fully unlocked garage, every bay busy, 500+ items: µs and bytes per frame; window FPS vs bare raylib";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        // "cash=N" lays N pieces instead of 300 (to see what the pieces cost).
        foreach (var a in args)
            if (a.StartsWith("cash=", StringComparison.Ordinal) && int.TryParse(a[5..], out var pieces)) CashPieces = pieces;
            else if (a.StartsWith("level=", StringComparison.Ordinal) && int.TryParse(a[6..], out var level)
                && level >= 1 && level <= Pitlane.Game.Garages.GarageCatalogue.Files.Count) LevelIndex = level - 1;
        Console.WriteLine($"  garage {LevelIndex + 1}: {Pitlane.Game.Garages.GarageCatalogue.Shipped[LevelIndex].Name}");

        var only = args.Where(a => !int.TryParse(a, out _) && !a.Contains('=')).ToHashSet(StringComparer.OrdinalIgnoreCase);
        bool Wanted(string part) => only.Count == 0 || only.Contains(part);
        Log.WriteToStderr = false;

        if (Wanted("headless"))
        {
            GameBench.WarmCode(() =>
            {
                var copy = Prepare();
                return () => copy.Runtime.Step(1f / 60f);
            });
            GameBench.SeedFrom(args);
            var floor = Prepare();
            GameBench.Warm(floor.Runtime);
            floor.TopUp(MinItems + 50);
            for (var i = 0; i < 120; i++) floor.Runtime.Step(1f / 60f);   // the new parts land
            var served = floor.Served;
            Describe(floor, "before");
            GameBench.Measure(floor.Runtime, frames, "garage, headless");
            Describe(floor, "after");
            Console.WriteLine(FormattableString.Invariant($"  cars served while measured: {floor.Served - served} in {frames / 60.0:F0} s of game time"));
        }
        if (Wanted("window"))
        {
            GameBench.SeedFrom(args);
            return Window(Math.Min(frames, 300));
        }
        return 0;
    }

    private static UnlockedFloor Prepare() => Prepare(NewRuntime());

    private static UnlockedFloor Prepare(Runtime runtime) => UnlockedFloor.Prepare(runtime, SceneIndex, MinItems, CashPieces);

    private static Runtime NewRuntime()
    {
        var runtime = new Runtime { Preferences = new MemoryPreferences() };
        GarageScene.Register(runtime, Pitlane.Game.Garages.GarageCatalogue.Shipped[LevelIndex]);
        return runtime;
    }

    private static void Describe(UnlockedFloor floor, string when)
    {
        var r = floor.Runtime;
        Console.WriteLine(FormattableString.Invariant(
            $"  {when}: buy zones {floor.BoughtZones} of {floor.BuyZones} bought, bays {floor.Spots.Count} ({floor.BusySpots} busy), items in stacks {floor.ItemCount}, cash pieces {floor.CashPieces}, objects {r.ObjectCount}, tweens {r.GetSystem<TweenRunner>().ActiveCount}"));
    }

    private static int Window(int frames)
    {
        if (!BenchDisplay.TryOpen("garage window", out var xvfb)) return 1;
        try
        {
            RendererAgainstBare(frames, rounds: 3);
            WindowLoop(frames * 2);
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
        }
    }

    private static void RendererAgainstBare(int frames, int rounds)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Pitlane garage bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            var floor = Prepare();
            var runtime = floor.Runtime;
            runtime.ScreenSize = new Vector2(540, 960);
            GameBench.Warm(runtime);
            floor.TopUp(MinItems + 50);
            using var renderer = new SceneRenderer();
            var screen = new Vector2(540, 960);
            void Ours()
            {
                runtime.Step(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                renderer.Draw(runtime, screen);
                Raylib_cs.Raylib.EndDrawing();
            }
            RenderBenchmark.Time(Ours, 60);
            // The same shapes as they stand now, drawn straight: all of them, and only those in view.
            using var bare = new BareLoop(runtime, 960f);
            using var bareInView = new BareLoop(runtime, 960f, inViewOnly: true);
            RenderBenchmark.Time(bare.Frame, 60);
            RenderBenchmark.Time(bareInView.Frame, 60);

            var bareTimes = new List<double>(rounds * frames);
            var viewTimes = new List<double>(rounds * frames);
            var ourTimes = new List<double>(rounds * frames);
            Action bareFrame = bare.Frame, viewFrame = bareInView.Frame, ourFrame = Ours;
            long ourBytes = 0;
            for (var r = 0; r < rounds; r++)
            {
                RenderBenchmark.Time(bareFrame, frames, bareTimes);
                RenderBenchmark.Time(viewFrame, frames, viewTimes);
                var before = GC.GetAllocatedBytesForCurrentThread();
                RenderBenchmark.Time(ourFrame, frames, ourTimes);
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            var stats = renderer.LastStats;
            var b = RenderBenchmark.Summary.Of(bareTimes);
            var v = RenderBenchmark.Summary.Of(viewTimes);
            var o = RenderBenchmark.Summary.Of(ourTimes);
            Console.WriteLine(FormattableString.Invariant($"garage window 540x960, {rounds} rounds x {frames} frames, {bare.ShapeCount} shapes ({bareInView.ShapeCount} in view), lit={renderer.IsLit}"));
            Console.WriteLine($"bare raylib loop, all    : {b}");
            Console.WriteLine($"bare raylib loop, in view: {v}");
            Console.WriteLine($"runtime step + renderer  : {o}  (draw calls {stats.DrawCalls}, drawn {stats.ShapesDrawn}, culled {stats.ShapesCulled}, shadows {stats.Shadows})");
            Console.WriteLine(FormattableString.Invariant($"ratio (ours / bare mean frame time): {o.MeanMs / b.MeanMs:F3} against all, {o.MeanMs / v.MeanMs:F3} against those in view  target <= 1.3"));
            Console.WriteLine(FormattableString.Invariant($"FPS ours {o.Fps:F1}, bare {b.Fps:F1} (in view {v.Fps:F1})  target >= 60"));
            Console.WriteLine(FormattableString.Invariant($"our frame allocates {ourBytes / (double)(rounds * frames):F0} bytes (runtime step + renderer)"));
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>The real window loop (input, step, scene, world labels, UI) on the prepared floor, uncapped.</summary>
    private static void WindowLoop(int frames)
    {
        const int warmup = 120;
        var runtime = NewRuntime();
        var result = RaylibWindow.Run(runtime, new WindowOptions { Uncapped = true, Frames = warmup + frames }, r => Prepare(r));
        var bytes = result.FrameAllocatedBytes.Skip(warmup).ToArray();
        var s = RenderBenchmark.Summary.Of(result.FrameSeconds.Skip(warmup).ToList());
        Console.WriteLine(FormattableString.Invariant(
            $"garage window loop with UI: {s}; allocates {bytes.Average():F0} bytes per frame (max {bytes.Max()}, {bytes.Count(v => v != 0)} of {bytes.Length} frames allocate)"));
    }
}
