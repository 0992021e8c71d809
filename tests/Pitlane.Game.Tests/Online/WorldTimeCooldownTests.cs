/*
 * Drives the cash-out cooldown and the day checker in a headless game that takes its world time
 * from a live server, whose clock the tests set through _time. Start tears down any earlier game
 * and builds a new one on the same preferences, so calling it again acts as a restart that finds
 * the stored cooldown. A typical test sets the clock, starts, clicks, and then uses Locked or Free
 * to step frames until the label reaches the expected state.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Online.Testing;
using Pitlane.Platform;

namespace Pitlane.Game.Tests.Online;

/// <summary>The cash-out cooldown and the day checker, decided by the real server's world time, which the test sets.</summary>
[Collection(OnlineCollection.Name)]
public sealed class WorldTimeCooldownTests : IDisposable
{
    /// <summary>
    /// Half an hour before midnight UTC, so the two-hour cooldown set in Start reaches into the
    /// next date.
    /// </summary>
    private readonly SetTime _time = new(new DateTimeOffset(2026, 12, 17, 23, 30, 0, TimeSpan.Zero));
    private readonly LiveServer _server;
    /// <summary>
    /// Shared by the hosts a test builds; this is what carries a cooldown over a restart.
    /// </summary>
    private readonly MemoryPreferences _prefs = new();
    private HeadlessHost? _host;
    private OnlinePlatform? _platform;
    private TimeCashOutMnager _cash = null!;

    public WorldTimeCooldownTests() => _server = new LiveServer(_time);

    public void Dispose()
    {
        Stop();
        _server.Dispose();
    }

    /// <summary>
    /// Root objects are destroyed before the platform is disposed, so components go while their
    /// service still exists. The list is copied first because destroying changes it. Clearing _host
    /// makes a repeated call return at once, which lets both Start and Dispose call this freely.
    /// </summary>
    private void Stop()
    {
        if (_host is null) return;
        foreach (var go in _host.Runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
        _platform!.Dispose();
        _host = null;
    }

    /// <summary>The redeem panel's clock and cooldown, started as the game starts them (a restart when built again).</summary>
    private void Start()
    {
        Stop();
        _host = new HeadlessHost(preferences: _prefs);
        _platform = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _server.NewDataDirectory(), _host.MainThread, new RecordingOs());
        // The online platform replaces the service before Build, so the components come up with it
        // already in place.
        _host.Runtime.Services.Replace(_platform);
        _host.Build(_ =>
        {
            // UTC keeps the stored time and date equal to what the test sets, whatever zone the
            // machine is in.
            new GameObject("clock").AddComponent<TimeManger>(t => t.Zone = TimeZoneInfo.Utc);
            _cash = new GameObject("cash").AddComponent<TimeCashOutMnager>(c =>
            {
                c.timeLabel = new GameObject("label").AddComponent<Text>();
                c.timerButton = new GameObject("redeem").AddComponent<Button>();
                c.hours = 2;
            });
        });
    }

    /// <summary>
    /// Steps frames until the condition holds, with a limit of 20 real seconds rather than a frame
    /// count, because the server answers in real time. The short sleep leaves room for that answer
    /// between frames.
    /// </summary>
    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("waited too long for " + what);
            _host!.Step();
            System.Threading.Thread.Sleep(1);
        }
    }

    private string Label => _cash.timeLabel!.Value;

    private void Locked() => Until(() => Label.StartsWith("Come back in ", StringComparison.Ordinal), "the countdown");

    /// <summary>
    /// Both the label and the lock must agree, so a label that changes ahead of the lock does not
    /// pass.
    /// </summary>
    private void Free() => Until(() => Label == TimeCashOutMnager.FreeText && !_cash.IsLocked, "the control to be free");

    [Fact]
    public void A_cooldown_started_at_23_30_is_over_at_the_first_check_on_the_next_date()
    {
        Start();
        Assert.False(_cash.IsLocked); // nothing stored: free without asking the network
        _cash.rewardClicked();
        Locked();
        Assert.Equal("23:30:00", _prefs.GetString(_cash.DataName, ""));
        // The date is stored as one number in month, day, year order: 12, 17 and 2026 give
        // 12172026.
        Assert.Equal(12172026, _prefs.GetInt(_cash.DataName_2, 0));
        Assert.StartsWith("Come back in 01:59:", Label);

        // Only 40 of the 120 minutes have passed, so it is the new date that frees the control,
        // not the elapsed time.
        _time.Set(new DateTimeOffset(2026, 12, 18, 0, 10, 0, TimeSpan.Zero));
        Start();
        Free();
    }

    [Fact]
    public void A_cooldown_started_on_31_December_is_over_on_1_January()
    {
        _time.Set(new DateTimeOffset(2026, 12, 31, 22, 0, 0, TimeSpan.Zero));
        Start();
        _cash.rewardClicked();
        Locked();
        // Over the new year both stored values run backwards: 00:05 is an earlier time of day than
        // 22:00, and the month-first date number drops from 12312026. A plain "is it greater" test
        // on either would keep the control locked.
        _time.Set(new DateTimeOffset(2027, 1, 1, 0, 5, 0, TimeSpan.Zero));
        Start();
        Free();
    }

    [Fact]
    public void A_restart_on_the_same_date_counts_down_from_the_true_remaining_time_and_a_local_countdown_that_ends_early_asks_again()
    {
        _time.Set(new DateTimeOffset(2026, 12, 17, 10, 0, 0, TimeSpan.Zero));
        Start();
        _cash.rewardClicked();
        Locked();

        _time.Set(new DateTimeOffset(2026, 12, 17, 11, 0, 0, TimeSpan.Zero));
        Start();
        Locked();
        Assert.StartsWith("Come back in 00:59:", Label);

        // The local countdown runs out after an hour of frames, but the world time has moved only 30 minutes:
        // the check restarts the countdown from what is truly left.
        _time.Set(new DateTimeOffset(2026, 12, 17, 11, 30, 0, TimeSpan.Zero));
        // 12,100 frames of 0.3 s make 3,630 s, just more than the hour left on the label. By world
        // time 30 minutes remain until 12:00, hence the 00:29 or 00:30 expected next.
        _host!.Run(12_100, 0.3f);
        Until(() => Label.StartsWith("Come back in 00:29:", StringComparison.Ordinal) || Label.StartsWith("Come back in 00:30:", StringComparison.Ordinal), "the corrected countdown");
        Assert.True(_cash.IsLocked);

        // One second past the two hours that began at 10:00, so here the cooldown ends by elapsed
        // time on the same date.
        _time.Set(new DateTimeOffset(2026, 12, 17, 12, 0, 1, TimeSpan.Zero));
        Start();
        Free();
    }

    [Fact]
    public void The_day_checker_counts_from_the_world_time_whatever_the_device_clock_says()
    {
        _time.Set(new DateTimeOffset(2026, 12, 17, 10, 0, 0, TimeSpan.Zero));
        DayChecker day = null!;
        var device = new DateTime(2026, 12, 17, 18, 0, 0); // eight hours fast
        _host = new HeadlessHost(preferences: _prefs);
        _platform = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _server.NewDataDirectory(), _host.MainThread, new RecordingOs());
        _host.Runtime.Services.Replace(_platform);
        _host.Build(_ => day = new GameObject("day").AddComponent<DayChecker>(d =>
        {
            d.remainingTimeText = new GameObject("text").AddComponent<Text>();
            d.DeviceNow = () => device;
        }));
        Until(() => day.remainingTimeText!.Value == "*You can Cash Out once in a day.", "the first check");
        // The world time is 10:00 and the device says 18:00, a difference of -8 hours. The offset
        // also contains the machine's own zone offset, so that is subtracted first: at UTC+2 the
        // offset would be -6, and -6 - 2 = -8.
        Assert.Equal(-8.0, (day.timeOffset - TimeZoneInfo.Local.GetUtcOffset(device)).TotalHours, 3);

        day.SetTime();
        Until(() => day.StartNow, "the day to start");
        device = device.AddSeconds(1);
        _host.Step();
        Assert.Equal("Next day in: 23:59:59", day.remainingTimeText!.Value);
        device = device.AddHours(25);
        _host.Step();
        // The default of 1 makes a missing key fail, so the checker must really have written 0
        // once the 25 hours passed.
        Assert.Equal(0, _prefs.GetInt(DayChecker.StartNowKey, 1));
    }
}
