/*
 * Feeds the frame log known times and allocation totals and checks that both lists come back
 * oldest first, for runs of fixed length and for open-ended ones.
 */
using Pitlane.Engine.Raylib.Hosting;

namespace Pitlane.Engine.Raylib.Tests;

public class FrameLogTests
{
    [Theory]
    [InlineData(5, 3, new[] { 1, 2, 3 })]       // fewer frames than asked for
    [InlineData(3, 3, new[] { 1, 2, 3 })]
    [InlineData(0, 3, new[] { 1, 2, 3 })]       // open-ended, ring not yet full
    public void Frames_come_back_oldest_first_with_their_own_allocation(int frames, int run, int[] expected)
    {
        var log = new FrameLog(frames);
        log.Begin(1000);
        var counter = 1000L;
        // Add takes the running total, not the frame's share: from 1000 it goes to 1010, 1030 and
        // 1060, and the log must return the differences 10, 20 and 30.
        for (var i = 1; i <= run; i++) log.Add(i / 100.0, counter += i * 10);
        Assert.Equal(expected.Select(i => i / 100.0), log.Seconds());
        Assert.Equal(expected.Select(i => (long)i * 10), log.AllocatedBytes());
    }

    [Fact]
    public void An_open_ended_run_keeps_only_its_latest_frames()
    {
        var log = new FrameLog(0);
        log.Begin(0);
        // Seven frames more than fit, so frames 1 to 7 are overwritten and the oldest one left is
        // 8.
        var n = FrameLog.OpenEndedCapacity + 7;
        for (var i = 1; i <= n; i++) log.Add(i, i * 2L);
        var seconds = log.Seconds();
        Assert.Equal(FrameLog.OpenEndedCapacity, seconds.Length);
        Assert.Equal(8.0, seconds[0]);
        Assert.Equal((double)n, seconds[^1]);
        Assert.All(log.AllocatedBytes(), b => Assert.Equal(2L, b));
    }
}
