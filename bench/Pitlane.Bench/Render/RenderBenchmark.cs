/*
 * Times a grid of primitive shapes drawn by the scene renderer against a bare draw loop in one
 * raylib window, then runs a playground scene through the window loop for its time and allocation.
 * Run opens the display, Measure does the comparison and closes its window, and only then does
 * MeasurePlayground start. Frame times travel as lists of seconds, filled by Time and reduced by
 * Summary.Of to the printed milliseconds and FPS. The printed targets are for the reader: a missed
 * one does not change the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Rendering;
using Pitlane.Engine.Raylib.UI;
using Raylib_cs;
using EngineColor = Pitlane.Engine.Color;

namespace Pitlane.Bench.Render;

/// <summary>
/// Our scene renderer against a bare raylib loop drawing the same 1,000 shapes (same meshes, shader,
/// placements, colours and blob shadows, one DrawMesh each: see <see cref="BareLoop"/>) in one window
/// at 540×960, uncapped. Both sides run the runtime step every frame. Rounds alternate so drift of the
/// machine hits both alike.
/// Args: [shapes] [frames per round] [rounds].
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";
    public string Description => "scene renderer vs a bare raylib DrawMesh loop, 1,000 shapes at 540x960";

    public int Run(string[] args)
    {
        var shapes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1000;
        var frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 300;
        var rounds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 3;

        if (!BenchDisplay.TryOpen("render", out var xvfb)) return 1;
        try
        {
            // A non-zero exit would skip the playground. Its frame count is twice a round's but at
            // least 300, so the default 300 gives 600 and 100 gives 300.
            var exit = Measure(shapes, frames, rounds);
            return exit != 0 ? exit : MeasurePlayground(Math.Max(frames * 2, 300));
        }
        finally
        {
            // The display goes last, after both measurements have finished with their windows. It
            // can be null even when opening succeeded, hence the conditional call.
            xvfb?.Dispose();
        }
    }

    private static int Measure(int shapeCount, int frames, int rounds)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Pitlane render bench");
        // Zero lifts raylib's frame cap; with a cap, EndDrawing would wait and the waiting would
        // be counted as frame time.
        Raylib_cs.Raylib.SetTargetFPS(0);
        try
        {
            var runtime = new Runtime();
            // BuildScene takes no runtime, so its objects reach this one only through the build
            // scope around the call.
            using (runtime.BeginBuild()) BuildScene(shapeCount, distinctColours: false);
            using var fonts = new FontLibrary();
            var bare = new BareLoop(fonts, shadows: true, inViewOnly: false);
            // Declared inside the try so that fonts and renderer are disposed before the finally
            // closes the window, while the graphics context they need still exists.
            using var renderer = new SceneRenderer(fonts);
            var screen = new Vector2(540, 960);

            // Bare and Ours differ only in the draw call. The ratio is therefore of whole frames,
            // with the runtime step and presenting included on both sides.
            void Bare()
            {
                runtime.Step(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                bare.Draw(runtime, screen);
                Raylib_cs.Raylib.EndDrawing();
            }

            void Ours()
            {
                runtime.Step(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                renderer.Draw(runtime, screen);
                Raylib_cs.Raylib.EndDrawing();
            }

            // Warm both paths (shader compiles, JIT), then alternate rounds.
            Time(Bare, 60);
            Time(Ours, 60);
            // Lists and delegates made up front: the allocation figure is the frames' own, not the harness's.
            var bareTimes = new List<double>(rounds * frames);
            var ourTimes = new List<double>(rounds * frames);
            Action bareFrame = Bare, ourFrame = Ours;
            long ourBytes = 0;
            for (var r = 0; r < rounds; r++)
            {
                Time(bareFrame, frames, bareTimes);
                // The counter covers this thread only and is read right around our rounds, so the
                // bare loop's allocations stay out of the sum.
                var before = GC.GetAllocatedBytesForCurrentThread();
                Time(ourFrame, frames, ourTimes);
                ourBytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            // Taken before the same renderer draws the second scene, so the printed draw calls and
            // culling belong to the palette scene.
            var stats = renderer.LastStats;

            // Worst case for batching: every shape its own colour, so nothing shares an instanced draw.
            var distinct = new Runtime();
            using (distinct.BeginBuild()) BuildScene(shapeCount, distinctColours: true);
            void OursDistinct()
            {
                distinct.Step(1f / 60f);
                Raylib_cs.Raylib.BeginDrawing();
                renderer.Draw(distinct, screen);
                Raylib_cs.Raylib.EndDrawing();
            }
            Time(OursDistinct, 30);
            var distinctTimes = Time(OursDistinct, frames);
            var distinctStats = renderer.LastStats;
            runtime.MakeCurrent();
            bare.Dispose();

            var b = Summary.Of(bareTimes);
            var o = Summary.Of(ourTimes);
            var d = Summary.Of(distinctTimes);
            Console.WriteLine(FormattableString.Invariant($"shapes {shapeCount}, window 540x960, {rounds} rounds x {frames} frames, lit={renderer.IsLit}, GL {Rlgl.GetVersion()}"));
            Console.WriteLine($"bare raylib loop : {b}  ({bare.Describes}: drawn {bare.ShapesDrawn}, shadows {bare.ShadowsDrawn})");
            Console.WriteLine($"our renderer     : {o}  (draw calls {stats.DrawCalls}, drawn {stats.ShapesDrawn}, culled {stats.ShapesCulled}, shadows {stats.Shadows})");
            Console.WriteLine($"ours, 1,000 colours: {d}  (draw calls {distinctStats.DrawCalls})");
            Console.WriteLine(FormattableString.Invariant($"ratio (ours / bare mean frame time): {o.MeanMs / b.MeanMs:F3}  target <= 1.3"));
            Console.WriteLine(FormattableString.Invariant($"ratio, 1,000 colours: {d.MeanMs / b.MeanMs:F3}"));
            Console.WriteLine(FormattableString.Invariant($"FPS ours {o.Fps:F1}, bare {b.Fps:F1}  target >= 60"));
            Console.WriteLine(FormattableString.Invariant($"our frame allocates {ourBytes / (double)(rounds * frames):F0} bytes (runtime step + renderer)"));
            return 0;
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The core playground through the real window loop (input, runtime step, scene and UI), uncapped:
    /// what a steady frame of the game allocates, after a warm-up the figures leave out.
    /// </summary>
    private static int MeasurePlayground(int frames)
    {
        const int warmup = 120;
        var runtime = new Runtime();
        Pitlane.Game.Scenes.CorePlaygroundScene.Register(runtime);
        var result = RaylibWindow.Run(runtime, new WindowOptions { Uncapped = true, Frames = warmup + frames },
            r => r.LoadSceneNow(Pitlane.Game.Scenes.CorePlaygroundScene.BuildIndex));
        var bytes = result.FrameAllocatedBytes.Skip(warmup).ToArray();
        var seconds = result.FrameSeconds.Skip(warmup).ToList();
        var s = Summary.Of(seconds);
        Console.WriteLine(FormattableString.Invariant(
            $"playground window loop: {s}; allocates {bytes.Average():F0} bytes per frame (max {bytes.Max()}, {bytes.Count(b => b != 0)} of {bytes.Length} frames allocate)"));
        return 0;
    }

    /// <summary>
    /// Starts a fresh list for each call; the warm-up calls simply drop it.
    /// </summary>
    internal static List<double> Time(Action frame, int frames) => Time(frame, frames, new List<double>(frames));

    /// <summary>
    /// Appends one duration in seconds per frame to the caller's list, so several rounds can
    /// collect into one. Each frame is timed from the end of the previous one, which leaves no gap
    /// between samples: the loop's own small cost is counted too. A list with enough capacity keeps
    /// Add from allocating inside a measured round.
    /// </summary>
    internal static List<double> Time(Action frame, int frames, List<double> list)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            frame();
            var now = Stopwatch.GetTimestamp();
            list.Add((now - last) / (double)Stopwatch.Frequency);
            last = now;
        }
        return list;
    }

    /// <summary>A floor and a grid of mixed shapes seen at an angle, all inside the view.</summary>
    private static void BuildScene(int count, bool distinctColours)
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 26f, -12f);
        cam.Transform.Rotation = VectorMath.Euler(58f, 0f, 0f);
        cam.AddComponent<Camera>(c => c.FieldOfView = 55f);
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        sun.AddComponent<DirectionalLight>();

        var palette = new[] { "#D2452F", "#2E6FD6", "#F2C230", "#3FBF6A", "#7D4FC4", "#F07A1A", "#E8E8E8", "#34394A" }
            .Select(EngineColor.FromHex).ToArray();
        // Box is listed twice, so a third of the slots are boxes. Five different kinds times eight
        // palette colours give at most 40 pairs, which leaves many shapes alike for the renderer
        // to batch.
        var kinds = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule, PrimitiveShape.Box };
        const int columns = 25;
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("Shape");
            // Integer division centres the 25 columns on zero: i = 0 gives -10.8, i = 12 gives 0
            // and i = 24 gives 10.8.
            var x = (i % columns - columns / 2) * 0.9f;
            // Each full row moves 0.9 further away, from -6 for the first to 29.1 for the
            // fortieth, the last one with 1,000 shapes.
            var z = (i / columns) * 0.9f - 6f;
            go.Transform.Position = new Vector3(x, 0.35f, z);
            go.Transform.Rotation = VectorMath.Euler(0f, i * 37 % 360, 0f);
            go.Transform.LocalScale = new Vector3(0.5f);
            var colour = distinctColours
                ? new EngineColor((i * 37 % 256) / 255f, (i * 91 % 256) / 255f, (i * 53 % 256) / 255f)
                : palette[i % palette.Length];
            // The callback reads i itself, which the whole loop shares, so it must run before i
            // moves on; colour is a fresh variable in each pass.
            go.AddComponent<ShapeRenderer>(r =>
            {
                r.Shape = kinds[i / 3 % kinds.Length];
                r.Color = colour;
            });
        }
    }

    internal readonly record struct Summary(double MeanMs, double P50Ms, double P99Ms, double Fps)
    {
        /// <summary>
        /// Sorts the samples as milliseconds and picks percentiles by position. The median is the
        /// upper of the two middle values when the count is even. P99 is the nearest rank: 250
        /// samples give 247.5, rounded up to 248, so index 247. FPS comes from the mean, not from
        /// averaging per-frame rates. An empty list throws at Average, so at least one frame must
        /// have been timed.
        /// </summary>
        public static Summary Of(List<double> seconds)
        {
            var ms = seconds.Select(s => s * 1000).Order().ToArray();
            var mean = ms.Average();
            return new Summary(mean, ms[ms.Length / 2], ms[Math.Min(ms.Length - 1, (int)Math.Ceiling(ms.Length * 0.99) - 1)], 1000 / mean);
        }

        public override string ToString() => FormattableString.Invariant($"mean {MeanMs:F3} ms, p50 {P50Ms:F3} ms, p99 {P99Ms:F3} ms, {Fps:F1} FPS");
    }
}
