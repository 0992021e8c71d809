/*
 * Checks what a garage earns while nobody plays, first as bare arithmetic and then in a whole
 * headless garage. The arithmetic tests call OfflineEarnings.Compute and EarningRateMeter directly
 * with invented times. The scene tests write a rate and last-seen stamps into a MemoryPreferences,
 * then Open builds a garage on that store with both clocks fixed, and the AwayPanel, the cash and
 * the stored keys are read back. Passing one store to several Open calls stands for closing and
 * reopening the game, so the order of those calls matters.
 */
using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;
using BuiltGarage = Pitlane.Game.Scenes.Garage.Garage;

namespace Pitlane.Game.Tests.Feel;

public sealed class OfflineEarningsTests
{
    /// <summary>
    /// The instant every case counts from. It also serves as the stored last-seen stamp, so "ten
    /// minutes away" is simply this plus ten minutes.
    /// </summary>
    private static readonly DateTimeOffset Seen = new(2026, 12, 24, 10, 0, 0, TimeSpan.Zero);

    // rate 0.5/s. Cases: minutes away by the local clock (null = never seen), by the server (null = no answer).
    [Theory]
    [InlineData("0 s away", 0.0, 0.0, 0, AwaySource.Server)]
    [InlineData("half a minute away (a restart) earns nothing", 0.5, 0.5, 0, AwaySource.Server)]
    [InlineData("one minute away", 1.0, 1.0, 30, AwaySource.Server)]
    [InlineData("10 minutes away", 10.0, 10.0, 300, AwaySource.Server)]
    [InlineData("10 hours away: two hours count", 600.0, 600.0, 3600, AwaySource.Server)]
    [InlineData("the machine's clock moved on 10 h, the world 10 min", 600.0, 10.0, 300, AwaySource.Server)]
    [InlineData("server unreachable: the local clock, capped alike", 600.0, null, 3600, AwaySource.Local)]
    [InlineData("server unreachable, 10 minutes", 10.0, null, 300, AwaySource.Local)]
    [InlineData("clock set back an hour, no server", -60.0, null, 0, AwaySource.Local)]
    [InlineData("clock set back, server says 10 minutes", -60.0, 10.0, 300, AwaySource.Server)]
    public void Time_away_counts_by_the_world_clock_when_it_can_and_never_more_than_two_hours(
        string why, double localMinutes, double? serverMinutes, int expected, AwaySource source)
    {
        // The third argument is the server's present time, null when it gave no answer, and the
        // fourth is the local one. Ten hours away is 36000 s, cut to 7200 s by the cap, and at
        // 0.5/s that makes 3600. Half a minute would come to 15 but must pay 0, while a full
        // minute pays its 30.
        var earnings = OfflineEarnings.Compute(Seen, Seen, serverMinutes is { } s ? Seen.AddMinutes(s) : null, Seen.AddMinutes(localMinutes), 0.5);
        Assert.True(expected == earnings.Amount, $"{why}: {earnings}");
        Assert.Equal(source, earnings.Source);
        // Holds for the clock set back an hour too: its minus 60 minutes must come out as zero
        // time, not as a negative span.
        Assert.InRange(earnings.Away, TimeSpan.Zero, OfflineEarnings.Cap);
    }

    [Fact]
    public void Never_seen_or_no_rate_earns_nothing_and_a_server_stamp_without_a_server_answer_falls_back_to_local()
    {
        // Without a stored stamp there is nothing to measure from, even though both present times
        // are given, so the source is None rather than Server or Local.
        Assert.Equal(AwaySource.None, OfflineEarnings.Compute(null, null, Seen, Seen.AddHours(1), 1).Source);
        // An hour was spent away here and in the next case, so the zero comes from the rate alone:
        // neither NaN nor a negative number may reach the amount.
        Assert.Equal(0, OfflineEarnings.Compute(null, Seen, null, Seen.AddHours(1), double.NaN).Amount);
        Assert.Equal(0, OfflineEarnings.Compute(null, Seen, null, Seen.AddHours(1), -3).Amount);
        // Twenty minutes at 1/s is 1200 s, well under the cap, so the amount shows the local time
        // counted in full.
        var fallback = OfflineEarnings.Compute(Seen, Seen, null, Seen.AddMinutes(20), 1);
        Assert.Equal((AwaySource.Local, 1200), (fallback.Source, fallback.Amount));
    }

    [Fact]
    public void The_rate_is_what_a_window_of_recent_play_earned_with_at_least_a_minute_measured()
    {
        // Times are seconds handed in by the caller, so no real time passes. The divisor is the
        // time since Begin, held between the shortest minute and the ten-minute window: 10 s
        // counts as 60, 300 s as itself, and 700 s as 600.
        var meter = new EarningRateMeter();
        meter.Begin(0);
        meter.Add(10, 30);
        Assert.Equal(0.5, meter.PerSecond);             // 30 over the shortest minute
        meter.Add(300, 30);
        Assert.Equal(60 / 300.0, meter.PerSecond, 6);
        meter.Advance(700);                              // the first earning left the ten-minute window
        Assert.Equal(30 / EarningRateMeter.Window, meter.PerSecond, 6);
    }

    [Fact]
    public void The_rate_keeps_its_window_through_busy_seconds_and_long_play()
    {
        var meter = new EarningRateMeter();
        meter.Begin(0);
        // Several earnings in one second count in full.
        meter.Add(100.1, 10);
        // Shares its whole second with the earnings before and after it, so a meter that kept one
        // value per second and overwrote it would lose money here. The sum is 10 + 20 + 30 over
        // 100.9 s.
        meter.Add(100.5, 20);
        meter.Add(100.9, 30);
        Assert.Equal(60 / 100.9, meter.PerSecond, 6);
        // Twenty minutes of earning 1 every half second: only the last ten minutes count, however
        // many seconds the meter has gone round.
        for (var t = 101.0; t <= 1300.0; t += 0.5) meter.Add(t, 1);
        // The ones from 700 s on: 1201 of them (the second 699 went, its latest earning being at 699.5).
        Assert.Equal(1201 / EarningRateMeter.Window, meter.PerSecond, 6);
        // One second past a full window after the last earning, so nothing is left to count and
        // the rate falls to exactly 0.
        meter.Advance(1300 + EarningRateMeter.Window + 1);
        Assert.Equal(0, meter.PerSecond);
    }

    /// <summary>
    /// Answers at once with a set time; null plays the server that can't be reached.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset? now) : IWorldClock
    {
        public Task<DateTimeOffset?> NowAsync() => Task.FromResult(now);
    }

    /// <summary>
    /// Starts a garage on the given store as if the game were launched at the given times. Both
    /// clocks are replaced inside the build scope, before the first frame is stepped, because the
    /// keeper's reckoning of the time away must use them. A null serverNow forces the local clock,
    /// and a null level means the shipped first garage.
    /// </summary>
    private static (HeadlessHost Host, BuiltGarage Garage, AwayEarningsKeeper Keeper) Open(IPreferences store, DateTimeOffset localNow, DateTimeOffset? serverNow,
        Pitlane.Game.Content.Levels.LevelFile? level = null)
    {
        var host = new HeadlessHost(preferences: store);
        BuiltGarage garage;
        using (host.Runtime.BeginBuild())
        {
            garage = GarageScene.BuildScene(host.Runtime, level ?? GarageScene.ShippedLevel());
            var keeper = host.Runtime.FindObjectOfType<AwayEarningsKeeper>()!;
            keeper._localNow = () => localNow;
            keeper._clock = new FixedClock(serverNow);
        }
        // A few frames let the keeper work out the return and the panel open, so callers can read
        // LastReturn and the panel straight away.
        host.Run(3);
        return (host, garage, host.Runtime.FindObjectOfType<AwayEarningsKeeper>()!);
    }

    [Fact]
    public void Only_the_garage_the_player_left_earns_while_away_and_into_its_own_cash()
    {
        var harbour = Pitlane.Game.Garages.GarageCatalogue.Shipped[1];
        var store = new MemoryPreferences();
        // Left from the second garage: its stamps and rate are the ones stored.
        store.SetString(AwayEarningsKeeper.GarageKey, harbour.SaveScope);
        store.SetFloat(AwayEarningsKeeper.RateKey, 0.25f);
        // Only the local stamp is written and no server answers, so both openings below go by the
        // local clock: 600 s at 0.25/s would be 150.
        store.SetString(AwayEarningsKeeper.SeenLocalKey, Seen.ToString("o"));

        // Opening the first garage instead: the time was not its own, nothing is offered and the
        // second garage's record is dropped (the player is playing, not away).
        var (first, firstGarage, firstKeeper) = Open(store, Seen.AddMinutes(10), null);
        Assert.Equal(0, firstKeeper.LastReturn!.Value.Amount);
        Assert.False(first.Runtime.FindObjectOfType<AwayPanel>(includeInactive: true)!.IsOpen);
        Assert.False(store.HasKey(AwayEarningsKeeper.RateKey));

        // Left from the second garage again: back in it, it earns into its own cash and waiting money.
        store.SetString(AwayEarningsKeeper.GarageKey, harbour.SaveScope);
        store.SetFloat(AwayEarningsKeeper.RateKey, 0.25f);
        store.SetString(AwayEarningsKeeper.SeenLocalKey, Seen.ToString("o"));
        var (second, secondGarage, _) = Open(store, Seen.AddMinutes(10), null, harbour);
        Assert.Equal("+150", second.Runtime.FindObjectOfType<AwayPanel>()!.AmountText);
        // Waiting money is kept under the garage's scope and a dot, while the first garage uses
        // the bare key. Checking both shows the 150 did not land in the wrong garage's record.
        Assert.Equal(150, store.GetInt(harbour.SaveScope + "." + AwayEarningsKeeper.PendingKey, 0));
        Assert.Equal(0, store.GetInt(AwayEarningsKeeper.PendingKey, 0));
        var rect = second.Runtime.FindObject("Away Collect")!.GetComponent<RectTransform>()!.Rect;
        second.Click(rect.Center);
        Assert.Equal(150, secondGarage.Cash.Value);
        // Reads the saved text as well as the live value, so the collected cash is known to be
        // stored under this garage's own key.
        Assert.Contains("\"_value\":150", store.GetString(Pitlane.Game.Garages.GarageKeys.Of(harbour).Cash), StringComparison.Ordinal);
        Assert.Equal(0, firstGarage.Cash.Value);
    }

    [Fact]
    public void Coming_back_shows_the_panel_collect_pays_once_and_an_uncollected_amount_waits_for_the_next_start()
    {
        var store = new MemoryPreferences();
        store.SetFloat(AwayEarningsKeeper.RateKey, 0.25f);
        store.SetString(AwayEarningsKeeper.SeenLocalKey, Seen.ToString("o"));
        store.SetString(AwayEarningsKeeper.SeenServerKey, Seen.ToString("o"));

        // Back after 10 minutes (the machine's clock says 10 hours): the panel offers 150.
        var (host, garage, keeper) = Open(store, Seen.AddHours(10), Seen.AddMinutes(10));
        var panel = host.Runtime.FindObjectOfType<AwayPanel>()!;
        Assert.True(panel.IsOpen);
        Assert.Equal("+150", panel.AmountText);
        Assert.Equal("while you were away", host.Runtime.FindObject("Away Title")!.GetComponent<Text>()!.Value);
        Assert.Equal("10 min", host.Runtime.FindObject("Away Time")!.GetComponent<Text>()!.Value);
        var cash = garage.Cash.Value;

        // Closed without collecting: the amount waits; the stamps moved to now, so no second helping.
        host.Runtime.Quit();
        // Opened at the very same times, so no new time away is added. The 150 shown next is
        // purely the waiting amount, and 300 would mean the absence was paid twice.
        var (again, againGarage, _) = Open(store, Seen.AddHours(10), Seen.AddMinutes(10));
        var againPanel = again.Runtime.FindObjectOfType<AwayPanel>()!;
        Assert.Equal("+150", againPanel.AmountText);

        var rect = again.Runtime.FindObject("Away Collect")!.GetComponent<RectTransform>()!.Rect;
        again.Click(rect.Center);
        Assert.False(againPanel.IsOpen);
        Assert.Equal(cash + 150, againGarage.Cash.Value);
        // The default of -1 tells a key that was written back to 0 from one that is missing.
        Assert.Equal(0, store.GetInt(AwayEarningsKeeper.PendingKey, -1));

        // A clock set back since: nothing is offered and nothing breaks.
        var (third, _, thirdKeeper) = Open(store, Seen.AddHours(-5), null);
        // The stamp left by the last opening is ten hours after Seen, so this local time lies
        // fifteen hours before it.
        Assert.Equal(0, thirdKeeper.LastReturn!.Value.Amount);
        Assert.False(third.Runtime.FindObjectOfType<AwayPanel>(includeInactive: true)!.IsOpen);
        Assert.Empty(third.Runtime.ValidateScene());
    }

    [Fact]
    public void Escape_closes_the_away_panel_like_any_panel_and_the_earnings_are_collected()
    {
        var store = new MemoryPreferences();
        store.SetFloat(AwayEarningsKeeper.RateKey, 0.25f);
        store.SetString(AwayEarningsKeeper.SeenLocalKey, Seen.ToString("o"));
        store.SetString(AwayEarningsKeeper.SeenServerKey, Seen.ToString("o"));
        var (host, garage, _) = Open(store, Seen.AddMinutes(10), Seen.AddMinutes(10));
        var panel = host.Runtime.FindObjectOfType<AwayPanel>()!;
        Assert.True(panel.IsOpen);
        var cash = garage.Cash.Value;
        // The key is held down over one whole frame before its release, so that the frame sees it
        // pressed.
        host.Key(Pitlane.Engine.Key.Escape, true);
        host.Run(1);
        host.Key(Pitlane.Engine.Key.Escape, false);
        Assert.False(panel.IsOpen);
        Assert.Equal(cash + 150, garage.Cash.Value);
    }

    [Fact]
    public void Only_cars_a_mechanic_served_count_toward_the_rate()
    {
        var store = new MemoryPreferences();
        // Cash and three zones with nothing left to pay go into the store before the build, so the
        // garage starts with truck, press and lift already bought.
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, """{"_value":1000}""");
        foreach (var zone in new[] { "garage-zone-tyre-truck", "garage-zone-tyre-press", "garage-zone-repair-lift-1" })
            store.SetString(zone, """{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""");
        var (host, garage, keeper) = Open(store, Seen, null);
        // The 1000 loaded from the save must not count as earned.
        Assert.Equal(0, keeper.MeasuredRate);

        // Hired from the saved record (its stand comes with the second lift, which this garage lacks).
        var stand = host.Runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true).Single(b => b._assistant!.Name == "Mechanic mechanic-1");
        stand.UpgradeCount(1, stand.Price);
        // With the player parked here, only the mechanic can serve the car.
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(0f, 0f, -4f));   // off the pads, away from the cars
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        // Puts four finished tyres straight on the press's output pile, which spares the test the
        // truck and the pressing.
        for (var i = 0; i < 4; i++) press.Output.SelfStack!.AddToStack(press.Processor.Template!.Instantiate(press.Output.Transform.Position).Stackable);
        var bay = garage.Bays.Single(b => b.Entry.Id == "repair-lift-1");
        var price = 0;
        // Takes the price at the moment the car is fixed, and the wait below ends as soon as it is
        // above 0, so one car is measured.
        bay.Spot.Fixed += () => price = bay.Spot.Customer!.PriceToPay;
        Assert.True(host.RunUntil(() => price > 0, 60 * 90), "the mechanic served no car");
        // Play has been short, so the divisor is the shortest minute: a price of 30 would read as
        // 0.5/s.
        Assert.Equal(price / EarningRateMeter.Shortest, keeper.MeasuredRate, 6);
    }
}
