using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Bench.Game;

/// <summary>
/// The idle core under load: 50 zones serving 25 carriers, 500 items circulating between piles and
/// carriers (every zone cycling, every transfer animated), then the core playground standing idle and
/// with the player walking in circles on the stick.
/// Reports game-logic time per 1/60 s frame (the whole headless frame: physics steps, zone loops,
/// routines, tweens) and bytes allocated per frame after warm-up. Target: 0 bytes in steady state.
/// </summary>
public sealed class GameBench : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Batches = 20;

    public string Name => "game";
    public string Description => "50 zones serving carriers, 500 items on stacks: µs and bytes per frame";

    public int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 6000;
        Log.WriteToStderr = false;

        var ring = CarrierRingScene.Build(new Runtime());
        ring.CountTransfers();
        Warm(ring.Runtime);
        Measure(ring.Runtime, Math.Max(Batches, frames / 10), null);
        var transfers = ring.Transfers;
        var measured = Measure(ring.Runtime, frames, "carrier ring");
        var perSecond = (ring.Transfers - transfers) / (measured * Frame);
        Console.WriteLine($"  zones {ring.Zones.Count}, carriers {ring.Carriers.Count}, items {ring.ItemCount}, " +
                          $"transfers {perSecond:F1}/s");

        var playground = new Runtime();
        CorePlaygroundScene.BuildScene(playground);
        Warm(playground);
        Measure(playground, Math.Max(Batches, frames / 10), null);
        Measure(playground, frames, "playground, idle");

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
        Measure(walking, Math.Max(Batches, frames / 10), null);
        Measure(walking, frames, "playground, player walking");
        var agent = walking.FindObject("Player")!.GetComponent<NavMeshAgent>()!;
        Console.WriteLine($"  player speed at the end {agent.Velocity.Length():F2} m/s (agent speed {agent.Speed:F2})");
        return 0;
    }

    private static void Warm(Runtime runtime)
    {
        // JIT and tiering (a frame loop reaches its final code only after a few thousand frames),
        // pools and buffers at their steady sizes.
        for (var i = 0; i < 8000; i++) runtime.Step(Frame);
    }

    /// <summary>Steps the frames in batches and prints the figures; returns the frames measured.</summary>
    private static int Measure(Runtime runtime, int frames, string? label)
    {
        var perBatch = Math.Max(1, frames / Batches);
        var times = new double[Batches];
        var gcBefore = GC.CollectionCount(0);
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Batches; b++)
        {
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++) runtime.Step(Frame);
            times[b] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / perBatch;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var measured = Batches * perBatch;
        if (label is not null)
        {
            Array.Sort(times);
            Console.WriteLine($"{label}: median {times[Batches / 2]:F2} µs/frame, best {times[0]:F2}, worst {times[^1]:F2}; " +
                              $"{bytes / (double)measured:F1} bytes/frame over {measured} frames, gen0 GCs {GC.CollectionCount(0) - gcBefore} (target 0 B)");
        }
        return measured;
    }
}
