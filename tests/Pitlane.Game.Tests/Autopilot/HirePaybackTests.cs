using Pitlane.Game.Autopilot;

namespace Pitlane.Game.Tests.Autopilot;

public sealed class HirePaybackTests
{
    // Two runs sampled every minute: both collect 10 a minute; from the hire at minute 2 the run with it
    // collects `extra` more a minute. `differBefore` gives the run without the hire another purchase first.
    private static (EconomyRecord With, EconomyRecord Without) Runs(int extra, bool differBefore = false, int minutes = 10)
    {
        var with = new EconomyRecord();
        var without = new EconomyRecord();
        with.Unlock(new UnlockEntry(1, "lift", 20, 60), 0);
        without.Unlock(new UnlockEntry(1, differBefore ? "truck" : "lift", 20, 60), 0);
        with.Unlock(new UnlockEntry(2, "Mechanic m-1", 50, 120, PanelOffer.HireKind), 0);
        for (var m = 1; m <= minutes; m++)
        {
            with.Sample(m * 60, 0, 10 * m + extra * Math.Max(0, m - 2));
            without.Sample(m * 60, 0, 10 * m);
        }
        with.Event(minutes * 60, 0, "end");
        without.Event(minutes * 60, 0, "end");
        return (with, without);
    }

    [Theory]
    [InlineData(25, 2.0)]    // 50 more after two minutes
    [InlineData(10, 5.0)]    // after five
    [InlineData(0, null)]    // never: the hire brought nothing
    [InlineData(-5, null)]   // less income than the run that spent the money elsewhere
    public void A_hire_has_paid_back_once_the_run_with_it_has_collected_its_price_more(int extraPerMinute, double? minutes)
    {
        var (with, without) = Runs(extraPerMinute);
        var row = HirePayback.Of("Mechanic m-1", with, without);
        Assert.Equal((50, 2.0, minutes, true), (row.Price, row.HiredAtMinutes, row.PaybackMinutes, row.SameUntilHire));
    }

    [Fact]
    public void Runs_that_differ_before_the_hire_are_flagged_and_a_run_that_ended_stops_the_comparison()
    {
        var (with, _) = Runs(10);
        var (_, shortWithout) = Runs(10, differBefore: true, minutes: 4);
        var row = HirePayback.Of("Mechanic m-1", with, shortWithout);
        Assert.False(row.SameUntilHire);
        Assert.Null(row.PaybackMinutes);   // 5 minutes were needed, the run without ended at 4
        Assert.Throws<ArgumentException>(() => HirePayback.Of("Porter p-1", with, shortWithout));
    }
}
