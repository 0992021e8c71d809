using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Bench.Game;

/// <summary>
/// The idle core under load: 50 zones serving 25 carriers, 500 items circulating between piles and
/// carriers (every zone cycling, every transfer animated), then the core playground standing idle and
/// with the player walking in circles on the stick.
/// Each figure is the time of the whole headless runtime step of a 1/60 s frame (input, physics steps,
/// behaviours, routines, tweens, UI; there is no renderer), which is the game logic plus the engine
/// work it causes. Every frame is timed on its own after a warm-up; the report gives the median, the
/// mean, the 99th percentile and the worst frame, and the bytes allocated on the frame thread over all
/// measured frames (the target is 0 in steady state).
/// Usage: <c>game [frames] [ring] [idle] [walking]</c> (default 6000 frames, every scene).
/// </summary>
public sealed class GameBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int WarmFrames = 8000;

    public string Name => "game";
    public string Description => "50 zones serving carriers, 500 items on stacks: µs and bytes per frame";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6000;
        var only = args.Where(a => !int.TryParse(a, out _)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        bool Wanted(string part) => only.Count == 0 || only.Contains(part);
        Log.WriteToStderr = false;
        Console.WriteLine($"whole headless runtime step per 1/60 s frame; {WarmFrames} warm-up frames, then {frames} frames timed one by one");

        if (Wanted("ring"))
        {
            var ring = CarrierRingScene.Build(new Runtime());
            ring.CountTransfers();
            Warm(ring.Runtime);
            var items = ring.ItemCount;
            var transfers = ring.Transfers;
            Measure(ring.Runtime, frames, "carrier ring");
            var perSecond = (ring.Transfers - transfers) / (frames * Frame);
            Console.WriteLine($"  zones {ring.Zones.Count}, carriers {ring.Carriers.Count}, items {items} before and {ring.ItemCount} after, " +
                              $"transfers {perSecond:F1}/s of game time, tweens running at the end {ring.Runtime.GetSystem<TweenRunner>().ActiveCount}");
        }

        if (Wanted("idle"))
        {
            var playground = new Runtime();
            CorePlaygroundScene.BuildScene(playground);
            Warm(playground);
            Measure(playground, frames, "playground, idle");
        }

        if (Wanted("walking"))
        {
            // The player walking in circles on the stick: a path is planned every frame.
            var walking = new Runtime();
            CorePlaygroundScene.BuildScene(walking);
            var press = new Vector2(270f, 300f);
            walking.Input.SetPointer(true, press);
            var angle = 0f;
            walking.RunPostedWork = () =>
            {
                angle += 0.1f;   // a circle about 0.75 m across the start, clear of every zone
                walking.Input.SetPointerPosition(press + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 60f);
            };
            Warm(walking);
            Measure(walking, frames, "playground, player walking");
            var agent = walking.FindObject("Player")!.GetComponent<NavMeshAgent>()!;
            Console.WriteLine($"  player speed at the end {agent.Velocity.Length():F2} m/s (agent speed {agent.Speed:F2})");
        }
        return 0;
    }

    /// <summary>
    /// Seeds the game's random numbers from a <c>seed=N</c> argument (1 without one): the cars' models,
    /// orders and waits decide how busy a run is, so runs of one seed compare with each other.
    /// </summary>
    internal static void SeedFrom(string[] args)
    {
        var seed = 1;
        foreach (var a in args)
            if (a.StartsWith("seed=", StringComparison.Ordinal) && int.TryParse(a[5..], out var n)) seed = n;
        GameRandom.Seed(seed);
        Console.WriteLine($"  seed {seed}");
    }

    /// <summary>
    /// Runs frames of a scene built for the purpose, then drops it, until the frame code has been
    /// optimised: the runtime compiles a method fully only after it has been called often for a while,
    /// and a few thousand frames of a few tens of microseconds are over before that. A game that runs
    /// for minutes plays with the optimised code; so is it measured. <paramref name="build"/> builds the
    /// scene and gives one frame of it.
    /// </summary>
    internal static void WarmCode(Func<Action> build, double seconds = 4)
    {
        var frame = build();
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until)
            for (var i = 0; i < 200; i++) frame();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    internal static void Warm(Runtime runtime)
    {
        // JIT and tiering (a frame loop reaches its final code only after a few thousand frames),
        // pools and buffers at their steady sizes.
        for (var i = 0; i < WarmFrames; i++) runtime.Step(Frame);
    }

    /// <summary>Times <paramref name="frames"/> frames one by one and prints the figures.</summary>
    internal static void Measure(Runtime runtime, int frames, string label)
    {
        var ticks = new long[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var gcBefore = GC.CollectionCount(0);
        var firstAllocations = new List<(int Frame, long Bytes)>(4);   // made before counting starts
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var allocating = 0;
        var last = bytes0;
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(Frame);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
            var now = GC.GetAllocatedBytesForCurrentThread();
            if (now != last)
            {
                allocating++;
                if (firstAllocations.Count < 4) firstAllocations.Add((i, now - last));
            }
            last = now;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var gcs = GC.CollectionCount(0) - gcBefore;

        Array.Sort(ticks);
        var total = 0L;
        foreach (var t in ticks) total += t;
        double Micro(double t) => t * 1e6 / Stopwatch.Frequency;
        Console.WriteLine($"{label}: median {Micro(ticks[frames / 2]):F2} µs/frame, mean {Micro(total / (double)frames):F2}, " +
                          $"p99 {Micro(ticks[Math.Min(frames - 1, frames * 99 / 100)]):F2}, worst {Micro(ticks[^1]):F2}; " +
                          $"{bytes / (double)frames:F1} bytes/frame ({bytes} B over {frames} frames, {allocating} frames allocate), gen0 GCs {gcs} (target 0 B)");
        if (firstAllocations.Count > 0)
            Console.WriteLine("  first allocating frames: " + string.Join(", ", firstAllocations.Select(a => FormattableString.Invariant($"#{a.Frame} {a.Bytes} B"))));
    }
}
