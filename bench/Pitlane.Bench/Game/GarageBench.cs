using System.Globalization;
using System.Numerics;
using Pitlane.Bench.Render;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;

namespace Pitlane.Bench.Game;

/// <summary>
/// The garage at its busiest: every buy zone paid, a stand-in mechanic serving every bay, the trucks
/// running, cash pieces on the floor and at least 500 items in stacks. Headless: the whole runtime step
/// per 1/60 s frame (median, mean, p99) and the bytes it allocates (target 50 µs, 0 B). Window (needs a
/// display or Xvfb): frame time at 540×960, uncapped, of the runtime step, the scene and the UI, our renderer
/// (blob shadows, none, the shadow map) against a bare raylib loop drawing the same live scene, alternating
/// rounds (target 60 FPS, ratio 1.3), and the full window loop with the UI.
/// Usage: <c>garage [frames] [headless] [window] [cash=N] [seed=N] [level=N] [shadowmap=N]</c> (default 6000 frames headless, 300 per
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
            return Window(Math.Min(frames, 300), LookShots.ShadowMapArg(args) ?? 1024);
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

    private static int Window(int frames, int shadowMapTexels)
    {
        if (!BenchDisplay.TryOpen("garage window", out var xvfb)) return 1;
        try
        {
            RendererAgainstBare(frames, rounds: 3, shadowMapTexels);
            WindowLoop(frames * 2);
            return 0;
        }
        finally
        {
            xvfb?.Dispose();
        }
    }

    /// <summary>
    /// One frame of each side: the runtime step (so both draw the live scene as it moves), then the 3D
    /// scene, then the UI through the game's UI renderer. Ours draws the scene with the scene renderer;
    /// the bare loop draws the same things the plainest way (see <see cref="BareLoop"/>). Rounds
    /// alternate the sides so drift of the machine hits all alike.
    /// </summary>
    private static void RendererAgainstBare(int frames, int rounds, int shadowMapTexels)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Pitlane garage bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            var floor = Prepare();
            var runtime = floor.Runtime;
            var screen = new Vector2(540, 960);
            runtime.ScreenSize = screen;
            GameBench.Warm(runtime);
            floor.TopUp(MinItems + 50);
            using var fonts = new FontLibrary();
            var ui = new UiRenderer(fonts);
            using var renderer = new SceneRenderer(fonts) { ShadowMapSize = shadowMapTexels };
            using var bare = new BareLoop(fonts, shadows: true, inViewOnly: false);
            using var bareInView = new BareLoop(fonts, shadows: true, inViewOnly: true);
            using var bareNoShadows = new BareLoop(fonts, shadows: false, inViewOnly: true);

            void Ours(Runtime r, Vector2 s, bool shadows, ShadowStyle style)
            {
                renderer.ShadowsEnabled = shadows;
                renderer.ShadowStyle = style;
                renderer.Draw(r, s);
            }
            Action Frame(Action<Runtime, Vector2> scene) => () =>
            {
                runtime.Step(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                scene(runtime, screen);
                ui.Draw(runtime, screen);
                Raylib_cs.Raylib.EndDrawing();
            };
            var sides = new (string Name, Action Frame, List<double> Times)[]
            {
                ("ours", Frame((r, s) => Ours(r, s, true, ShadowStyle.Blob)), new(rounds * frames)),
                ("ours, no shadows", Frame((r, s) => Ours(r, s, false, ShadowStyle.Blob)), new(rounds * frames)),
                ("ours, shadow map", Frame((r, s) => Ours(r, s, true, ShadowStyle.Map)), new(rounds * frames)),
                ("bare, all", Frame(bare.Draw), new(rounds * frames)),
                ("bare, in view", Frame(bareInView.Draw), new(rounds * frames)),
                ("bare, in view, no shadows", Frame(bareNoShadows.Draw), new(rounds * frames)),
            };
            foreach (var side in sides) RenderBenchmark.Time(side.Frame, 60);

            long ourBytes = 0;
            RenderStats stats = default, plainStats = default, mapStats = default;
            for (var r = 0; r < rounds; r++)
                for (var k = 0; k < sides.Length; k++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    RenderBenchmark.Time(sides[k].Frame, frames, sides[k].Times);
                    if (k == 0)
                    {
                        ourBytes += GC.GetAllocatedBytesForCurrentThread() - before;
                        stats = renderer.LastStats;
                    }
                    if (k == 1) plainStats = renderer.LastStats;
                    if (k == 2) mapStats = renderer.LastStats;
                }
            var s = sides.Select(x => RenderBenchmark.Summary.Of(x.Times)).ToArray();
            Console.WriteLine(FormattableString.Invariant($"garage window 540x960, {rounds} rounds x {frames} frames a side, alternating; every side: runtime step, 3D scene, UI renderer; lit={renderer.IsLit}"));
            Console.WriteLine($"  ours: scene renderer (culled, instanced, blob shadows in one batch), particles, trails, world labels");
            Console.WriteLine(FormattableString.Invariant($"  ours, shadow map: the same with real shadows from a {shadowMapTexels}x{shadowMapTexels} map of the key light in place of the blobs (a depth pass, then 3x3 filtered lookups)"));
            Console.WriteLine($"  bare, all: {bare.Describes}");
            Console.WriteLine($"  bare, in view: {bareInView.Describes}");
            Console.WriteLine($"  bare, in view, no shadows: {bareNoShadows.Describes}");
            Console.WriteLine($"ours                      : {s[0]}  (draw calls {stats.DrawCalls}, drawn {stats.ShapesDrawn}, culled {stats.ShapesCulled}, shadows {stats.Shadows})");
            Console.WriteLine($"ours, no shadows          : {s[1]}  (draw calls {plainStats.DrawCalls})");
            Console.WriteLine($"ours, shadow map          : {s[2]}  (draw calls {mapStats.DrawCalls}, casters {mapStats.ShadowCasters}, pass {mapStats.ShadowPass})");
            Console.WriteLine($"bare, all                 : {s[3]}  (drawn {bare.ShapesDrawn}, shadows {bare.ShadowsDrawn})");
            Console.WriteLine($"bare, in view             : {s[4]}  (drawn {bareInView.ShapesDrawn}, shadows {bareInView.ShadowsDrawn})");
            Console.WriteLine($"bare, in view, no shadows : {s[5]}  (drawn {bareNoShadows.ShapesDrawn})");
            Console.WriteLine(FormattableString.Invariant($"ratio ours / bare in view: {s[0].MeanMs / s[4].MeanMs:F3} with shadows, {s[1].MeanMs / s[5].MeanMs:F3} without  target <= 1.3 (ours / bare all: {s[0].MeanMs / s[3].MeanMs:F3})"));
            Console.WriteLine(FormattableString.Invariant($"blob shadows' share of our frame: {1 - s[1].MeanMs / s[0].MeanMs:P0}; the shadow map's: {1 - s[1].MeanMs / s[2].MeanMs:P0}"));
            Console.WriteLine(FormattableString.Invariant($"FPS ours {s[0].Fps:F1} (no shadows {s[1].Fps:F1}, shadow map {s[2].Fps:F1}), bare in view {s[4].Fps:F1}  target >= 60"));
            Console.WriteLine(FormattableString.Invariant($"our frame allocates {ourBytes / (double)(rounds * frames):F0} bytes (runtime step + scene + UI)"));
            ui.Dispose();
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>The real window loop (input, step, scene, world labels, UI) on the prepared floor, uncapped.</summary>
    private static void WindowLoop(int frames)
    {
        // A new runtime fills its pools a few dozen copies a frame (up to 512 a pool) as it starts; the
        // warm-up lets that finish, so the figures are the steady loop's and not the prewarm's.
        const int warmup = 1500;
        var runtime = NewRuntime();
        var result = RaylibWindow.Run(runtime, new WindowOptions { Uncapped = true, Frames = warmup + frames }, r => Prepare(r));
        var bytes = result.FrameAllocatedBytes.Skip(warmup).ToArray();
        var s = RenderBenchmark.Summary.Of(result.FrameSeconds.Skip(warmup).ToList());
        Console.WriteLine(FormattableString.Invariant(
            $"garage window loop with UI: {s}; allocates {bytes.Average():F0} bytes per frame (max {bytes.Max()}, {bytes.Count(v => v != 0)} of {bytes.Length} frames allocate)"));
    }
}
