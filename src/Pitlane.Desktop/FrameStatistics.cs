using System.Globalization;

namespace Pitlane.Desktop;

/// <summary>Frame-time figures of a run: mean, median, 99th percentile (milliseconds) and frames per second.</summary>
public sealed record FrameStatistics(int Frames, double MeanMs, double P50Ms, double P99Ms, double Fps)
{
    /// <summary>Figures over the frames after the first <paramref name="warmup"/> (shader compiles, JIT).</summary>
    public static FrameStatistics From(IReadOnlyList<double> frameSeconds, int warmup = 10)
    {
        var skip = frameSeconds.Count > warmup * 2 ? warmup : 0;
        var ms = frameSeconds.Skip(skip).Select(s => s * 1000.0).ToArray();
        if (ms.Length == 0) return new FrameStatistics(0, 0, 0, 0, 0);
        Array.Sort(ms);
        var mean = ms.Average();
        return new FrameStatistics(ms.Length, mean, Percentile(ms, 0.50), Percentile(ms, 0.99), mean > 0 ? 1000.0 / mean : 0);
    }

    // Nearest rank on sorted data.
    private static double Percentile(double[] sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"frames {Frames}, mean {MeanMs:F3} ms, p50 {P50Ms:F3} ms, p99 {P99Ms:F3} ms, FPS {Fps:F1}");
}
