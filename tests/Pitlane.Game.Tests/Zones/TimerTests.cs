/*
 * Pins down which events the timer raises, in what order, and what TimeLeft reads inside each
 * handler. The constructor subscribes to all four events and logs each with the time left, so a
 * test drives Start, Tick and Stop and compares the joined log.
 */
using Tarvo.IdleGame.Model;
namespace Pitlane.Game.Tests.Zones;

public sealed class TimerTests
{
    private readonly Timer _timer = new();
    private readonly List<string> _events = new();

    public TimerTests()
    {
        _timer.Started += () => _events.Add($"started {_timer.TimeLeft}");
        _timer.Updated += () => _events.Add($"updated {_timer.TimeLeft}");
        // TimeLeft is already back to 0 when this fires, even after an overshoot: 0.5 less a tick
        // of 2 logs "updated -1.5", then "completed 0".
        _timer.Completed += () => _events.Add($"completed {_timer.TimeLeft}");
        _timer.Stopped += () => _events.Add($"stopped {_timer.TimeLeft}");
    }

    [Theory]
    [InlineData(0.5f, new[] { 0.25f, 0.25f }, "started 0.5|updated 0.25|updated 0|completed 0")]
    [InlineData(0.5f, new[] { 2f, 1f }, "started 0.5|updated -1.5|completed 0")] // overshoot: one update, then done
    [InlineData(0f, new[] { 1f }, "started 0")]                                   // zero length never runs
    public void Tick_counts_down_and_completes_once(float length, float[] ticks, string expected)
    {
        _timer.Start(length);
        foreach (var tick in ticks) _timer.Tick(tick);
        Assert.Equal(expected, string.Join("|", _events));
        Assert.Equal(0f, _timer.TimeLeft);
        Assert.Equal(length, _timer.TotalTime);
    }

    [Fact]
    public void Stop_idles_the_timer()
    {
        _timer.Start(1f);
        _timer.Tick(0.25f);
        _timer.Stop();
        _timer.Tick(0.25f);
        Assert.Equal("started 1|updated 0.75|stopped 0", string.Join("|", _events));
        Assert.Equal(1f, _timer.TotalTime);
    }

    [Fact]
    public void Restarting_a_running_timer_begins_a_fresh_run()
    {
        _timer.Start(1f);
        _timer.Tick(0.75f);
        // A restart replaces the run silently: no "stopped" is logged for the 0.25 that was left.
        _timer.Start(0.5f);
        _timer.Tick(0.5f);
        Assert.Equal("started 1|updated 0.25|started 0.5|updated 0|completed 0", string.Join("|", _events));
    }
}
