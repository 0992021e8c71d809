/*
 * Checks the frame-time summary that FrameStatistics.From computes from a list of seconds,
 * including runs too short to drop their warm-up.
 */
using Pitlane.Desktop;

namespace Pitlane.Desktop.Tests;

public class FrameStatisticsTests
{
    [Fact]
    public void Mean_median_and_99th_percentile_skip_the_warm_up_frames()
    {
        // 10 slow warm-up frames, then 100 frames of 10 ms with one 50 ms spike.
        var seconds = Enumerable.Repeat(1.0, 10).Concat(Enumerable.Repeat(0.010, 99)).Append(0.050).ToList();
        var s = FrameStatistics.From(seconds, warmup: 10);
        Assert.Equal(100, s.Frames);
        // (99 × 10 + 50) / 100 = 10.4; counting the ten one-second frames would push it far
        // higher.
        Assert.Equal(10.4, s.MeanMs, 6);
        Assert.Equal(10.0, s.P50Ms, 6);
        Assert.Equal(10.0, s.P99Ms, 6);   // nearest rank: the 99th of 100 sorted values
        Assert.Equal(1000.0 / 10.4, s.Fps, 6);
        Assert.Matches(@"^frames 100, mean 10\.400 ms, p50 10\.000 ms, p99 10\.000 ms, FPS 96\.2$", s.ToString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void Short_runs_keep_every_frame_and_empty_runs_report_zero(int count)
    {
        // Five frames are fewer than the warm-up of 10, so none are dropped: 1 / 0.02 = 50 FPS.
        var s = FrameStatistics.From(Enumerable.Repeat(0.02, count).ToList(), warmup: 10);
        Assert.Equal(count, s.Frames);
        Assert.Equal(count == 0 ? 0 : 50.0, s.Fps, 6);
    }
}
