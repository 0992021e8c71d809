/*
 * Checks how a single zone takes cash frame by frame, and what the store holds when paying stops
 * for whatever reason. BuildOneZone sets the cash, builds the scene and settles it; a test then
 * walks the player on or off and runs the clock. BuyZoneScene collects every step in Payments with
 * its frame number, which lets the tests check size, timing and order. Restarts are played by a
 * second BuyZoneScene on the same store, using the same zone key.
 */
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.BuyZones;

public class BuyZonePayingTests
{
    private readonly BuyZoneScene _scene = new();

    /// <summary>
    /// Cash is stored before Build because the scene reads it while starting up. The zone comes
    /// back settled, with the player not yet on it.
    /// </summary>
    private NormalBuyZonePresenter BuildOneZone(int price, int cash)
    {
        _scene.SetStoredCash(cash);
        NormalBuyZonePresenter zone = null!;
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            zone = _scene.AddZone<NormalBuyZonePresenter>("Paint bay zone", "zone-paint", price, 0);
        });
        _scene.Settle();
        return zone;
    }

    /// <summary>
    /// Groups come out in the order each amount first appears, so 42 steps of 7 and a last one of 6
    /// read "7x42,6x1", which adds up to 300. Equal amounts are merged even when they are not next
    /// to each other.
    /// </summary>
    private static string Steps(IEnumerable<(int Frame, int Step)> payments) =>
        string.Join(",", payments.GroupBy(p => p.Step).Select(g => $"{g.Key}x{g.Count()}"));

    // Steps written as "amount x count" in the order paid.
    [Theory]
    [InlineData(300, 1000, "7x42,6x1", 43, 700, true)]
    [InlineData(10, 1000, "1x10", 10, 990, true)]
    [InlineData(100, 5, "2x2,1x1", 3, 0, false)]
    [InlineData(450, 1000, "11x40,10x1", 41, 550, true)]
    public void At_60_frames_a_second_a_zone_drains_one_and_a_half_times_its_price_per_second(
        int price, int cash, string steps, int payingFrames, int cashLeft, bool unlocked)
    {
        // The expected steps are price * 1.5 / 60 rounded down, but at least 1: 300 gives 7, 450
        // gives 11, 100 gives 2 and 10 gives 1. The last step shrinks to what is left of the price
        // or the cash, so 5 in cash against 100 is paid as 2, 2, 1.
        var zone = BuildOneZone(price, cash);
        var entered = new List<int>();
        zone._trigger!.Enter += _ => entered.Add(Time.FrameCount);

        _scene.WalkOnto(zone);
        _scene.Run(3f);

        // Exactly one entry, which also gives the frame the delay is measured from.
        var enterFrame = Assert.Single(entered);
        Assert.Equal(steps, Steps(_scene.Payments));
        Assert.Equal(payingFrames, _scene.Payments.Count);
        // One step per frame, on consecutive frames.
        Assert.Equal(Enumerable.Range(_scene.Payments[0].Frame, payingFrames), _scene.Payments.Select(p => p.Frame));
        // The 0.5 s delay is 30 frames; paying then waits one frame more.
        Assert.Equal(31, _scene.Payments[0].Frame - enterFrame);
        Assert.Equal(cashLeft, _scene.Cash.Value);
        Assert.Equal(unlocked ? ["Paint bay zone"] : [], _scene.Unlocks);
        Assert.Equal(unlocked ? ["soft_spent type=Zone name=Paint bay zone bay amount=" + price] : [], _scene.Analytics.Events);
        // What was paid is the drop in cash, so the label shows 0 for a bought zone and 95 for the
        // one that took only 5 of its 100.
        Assert.Equal((price - (cash - cashLeft)).ToString(), BuyZoneScene.Label(zone));
    }

    [Fact]
    public void Running_out_of_cash_stops_paying_and_leaving_saves_what_is_left()
    {
        var zone = BuildOneZone(100, 5);
        _scene.WalkOnto(zone);
        _scene.Run(2f);
        Assert.Equal(3, _scene.Payments.Count);

        _scene.WalkAway();
        // The player's exit is noticed only when frames run, and it is the exit that saves the
        // zone.
        _scene.Run(0.1f);

        Assert.Equal("""{"_dynamicCost":{"_currentCost":95,"_currentPercent":0.95}}""", _scene.Store.GetString("zone-paint"));
        Assert.Equal("""{"_value":0}""", _scene.Store.GetString("SoftCurrency"));
    }

    [Fact]
    public void A_program_that_ends_with_the_player_still_paying_keeps_what_was_paid()
    {
        var zone = BuildOneZone(300, 1000);
        _scene.WalkOnto(zone);
        // The delay and 11 more frames, which makes about ten steps of 7. The range below allows 7
        // to 13 steps, leaving room for the frames spent entering.
        _scene.Run(0.5f + 11 * BuyZoneScene.Frame);
        var paid = 1000 - _scene.Cash.Value;
        Assert.InRange(paid, 49, 91);

        // No leave, no disable: the process just ends with the player on the zone.
        var restarted = new BuyZoneScene(_scene.Store);
        NormalBuyZonePresenter again = null!;
        restarted.Build(() =>
        {
            restarted.AddPlayer();
            again = restarted.AddZone<NormalBuyZonePresenter>("Paint bay zone", "zone-paint", 300, 0);
        });

        // Cash and zone must agree on the same amount: with 70 paid, 930 is left in cash and 230
        // on the zone.
        Assert.Equal(1000 - paid, restarted.Cash.Value);
        Assert.Equal((300 - paid).ToString(), BuyZoneScene.Label(again));
    }

    [Fact]
    public void Stepping_off_during_the_delay_pays_nothing_and_saves_the_unchanged_cost()
    {
        var zone = BuildOneZone(300, 1000);
        _scene.WalkOnto(zone);
        // 24 frames, short of the 30 the delay takes.
        _scene.Run(0.4f);
        _scene.WalkAway();
        _scene.Run(1f);

        Assert.Empty(_scene.Payments);
        // Leaving writes the record even when nothing was paid, here with the full cost and a
        // percent of 1.
        Assert.Equal("""{"_dynamicCost":{"_currentCost":300,"_currentPercent":1}}""", _scene.Store.GetString("zone-paint"));
    }

    [Fact]
    public void Coming_back_restarts_the_delay_and_pays_on_from_where_it_stopped()
    {
        var zone = BuildOneZone(300, 1000);
        _scene.WalkOnto(zone);
        _scene.Run(0.5f + 11 * BuyZoneScene.Frame); // about ten steps
        _scene.WalkAway();
        _scene.Run(0.2f);
        var paid = 1000 - _scene.Cash.Value;
        Assert.InRange(paid, 49, 91);
        var paymentsBefore = _scene.Payments.Count;

        _scene.WalkOnto(zone);
        // 27 frames, so a payment here would mean the delay was carried over from the first visit.
        _scene.Run(0.45f);
        Assert.Equal(paymentsBefore, _scene.Payments.Count); // the delay runs again
        _scene.Run(1.5f);

        // Both visits together cost exactly 300; nothing is charged twice.
        Assert.Equal(700, _scene.Cash.Value);
        Assert.Equal(["Paint bay zone"], _scene.Unlocks);
    }

    [Fact]
    public void A_player_with_two_shapes_pays_one_step_per_frame_and_nothing_after_leaving()
    {
        _scene.SetStoredCash(1000);
        NormalBuyZonePresenter zone = null!;
        _scene.Build(() =>
        {
            // Two colliders can both touch the trigger, and paying once for each would double the
            // rate.
            _scene.AddPlayer(colliders: 2);
            zone = _scene.AddZone<NormalBuyZonePresenter>("Paint bay zone", "zone-paint", 3000, 0);
        });
        _scene.Settle();

        _scene.WalkOnto(zone);
        // About ten steps of 75 use some 750 of the 1000 in cash, well below the price of 3000.
        // Neither running out nor unlocking can end the paying, only walking away.
        _scene.Run(0.5f + 10 * BuyZoneScene.Frame);
        _scene.WalkAway();
        _scene.Run(0.2f);
        var cashAfterLeaving = _scene.Cash.Value;
        _scene.Run(1f);

        Assert.All(_scene.Payments, p => Assert.Equal(75, p.Step));
        // As many distinct frames as payments means that no frame was charged twice.
        Assert.Equal(_scene.Payments.Count, _scene.Payments.Select(p => p.Frame).Distinct().Count());
        Assert.Equal(cashAfterLeaving, _scene.Cash.Value);
    }

    [Fact]
    public void A_half_paid_zone_stays_half_paid_after_a_restart_and_the_full_price_still_applies()
    {
        var zone = BuildOneZone(300, 1000);
        _scene.WalkOnto(zone);
        // Leaves the zone after only a few steps, with most of the price still to pay.
        _scene.Run(0.5f + 6 * BuyZoneScene.Frame);
        _scene.WalkAway();
        _scene.Run(0.1f);
        var left = 300 - (1000 - _scene.Cash.Value);
        Assert.InRange(left, 1, 299);

        var restarted = new BuyZoneScene(_scene.Store);
        NormalBuyZonePresenter again = null!;
        restarted.Build(() =>
        {
            restarted.AddPlayer();
            again = restarted.AddZone<NormalBuyZonePresenter>("Paint bay zone", "zone-paint", 300, 0);
        });
        Assert.Equal(left.ToString(), BuyZoneScene.Label(again));
        restarted.Settle();
        restarted.WalkOnto(again);
        restarted.Run(2f);

        // The cost of both runs together is the original 300, however it was split between them.
        Assert.Equal(700, restarted.Cash.Value);
        // 7 is the step for the full price of 300, so a restart must not make paying any faster.
        Assert.All(restarted.Payments, p => Assert.True(p.Step <= 7));
        Assert.Equal(["Paint bay zone"], restarted.Unlocks);
    }
}
