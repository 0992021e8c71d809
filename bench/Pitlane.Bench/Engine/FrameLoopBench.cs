/*
 * Steps a runtime holding 2,000 behaviours that do nothing, so the time left is what the engine
 * spends on getting round to them. Run builds the scene, warms it up, makes one throwaway
 * measuring pass and then repeats the same loop for the printed figures. Both passes write to the
 * same sample array, and the second overwrites the first.
 */
using System.Diagnostics;
using Pitlane.Engine;

namespace Pitlane.Bench.Engine;

/// <summary>Cost of the frame loop itself: 2,000 behaviours with an empty Update.</summary>
public sealed class FrameLoopBench : IBenchmark
{
    public string Name => "frameloop";
    public string Description => "2,000 behaviours with an empty Update: time and bytes per frame";

    private sealed class Empty : Behaviour
    {
        protected override void Update() { }
    }

    public int Run(string[] args)
    {
        Log.WriteToStderr = false;
        var runtime = new Runtime();
        using (runtime.BeginBuild())
        {
            for (var i = 0; i < 2000; i++) new GameObject("b" + i).AddComponent<Empty>();
        }
        const float dt = 1f / 60f;
        for (var i = 0; i < 2000; i++) runtime.Step(dt); // warm-up and tiering

        const int frames = 20000;
        // Allocated before the byte counter is read, so the array isn't charged to the frames.
        var samples = new double[frames];
        // One unreported pass, so the measuring loop's own tier-up (instrumented code, on-stack
        // replacement) isn't counted as the frame loop's allocation.
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        var allocBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            runtime.Step(dt);
            samples[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        total.Stop();
        // Read before the sorting and printing, whose strings would otherwise count as frame
        // allocations.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(samples);
        // The mean divides the time of the whole loop, timestamp calls included, while the
        // percentiles come from single steps: sorted indexes 10,000 and 19,800 of 20,000.
        Console.WriteLine($"frames {frames}: mean {total.Elapsed.TotalMicroseconds / frames:F2} µs, p50 {samples[frames / 2]:F2} µs, " +
                          $"p99 {samples[(int)(frames * 0.99)]:F2} µs per frame (target ≤ 20 µs)");
        Console.WriteLine($"allocated {allocated} bytes in {frames} frames = {(double)allocated / frames:F2} bytes/frame (target 0)");
        return 0;
    }
}
