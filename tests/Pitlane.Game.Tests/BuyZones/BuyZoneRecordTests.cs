/*
 * Checks the cost record behind a buy zone: which totals it refuses, how payments lower the cost
 * and the fraction left, and what survives a save and load. Tests build zones through one helper
 * that logs their events to a shared list, then compare that list as joined text. A test that
 * loads writes or saves a record under the zone's key first. xUnit makes a new instance for each
 * case, so the list and the runtime start fresh.
 */
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.BuyZones;

public class BuyZoneRecordTests
{
    private readonly Runtime _runtime = new();
    private readonly List<string> _events = new();

    /// <summary>
    /// Both handlers are attached before the zone is returned, so events raised by a later Load are
    /// logged too.
    /// </summary>
    private BuyZone Zone(int total, string key = "zone")
    {
        var zone = new BuyZone(total, key);
        zone.CostUpdated += () => _events.Add("cost");
        zone.Unlocked += onLoad => _events.Add(onLoad ? "unlocked on load" : "unlocked");
        return zone;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-300)]
    public void A_price_of_zero_or_less_is_refused(int total)
    {
        Assert.Equal("totalCost", Assert.Throws<ArgumentOutOfRangeException>(() => new DynamicCost(total)).ParamName);
        Assert.Equal("totalCost", Assert.Throws<ArgumentOutOfRangeException>(() => new BuyZone(total, "z")).ParamName);
    }

    // (payments, cost left, percent, events)
    [Theory]
    [InlineData(new[] { 30 }, 70, 0.7f, "cost")]
    [InlineData(new[] { 30, 80 }, 0, -0.1f, "cost,cost,unlocked")]
    [InlineData(new[] { 100 }, 0, 0f, "cost,unlocked")]
    [InlineData(new[] { 100, 1 }, 0, -0.01f, "cost,unlocked,cost,unlocked")]
    [InlineData(new[] { 99 }, 1, 0.01f, "cost")]
    public void Paying_lowers_the_cost_and_every_payment_that_ends_at_zero_unlocks(int[] payments, int left, float percent, string events)
    {
        // The cost stops at zero but the percent does not: 30 then 80 on 100 gives 70, then 0,
        // with a percent of -10/100 = -0.1.
        var zone = Zone(100);
        foreach (var p in payments) zone.ReduceCost(p, 100);
        Assert.Equal(left, zone.CurrentCost);
        Assert.Equal(percent, zone.CurrentPercent, 5);
        Assert.Equal(events, string.Join(",", _events));
    }

    [Fact]
    public void Prices_beyond_the_integer_percent_range_still_give_the_right_fraction()
    {
        // 22,500,000 left times 100 is 2.25 billion, above the int limit of 2,147,483,647, so an
        // integer percent would overflow.
        var zone = Zone(30_000_000);
        zone.ReduceCost(7_500_000, 30_000_000);
        Assert.Equal(0.75f, zone.CurrentPercent, 5);
    }

    [Theory]
    [InlineData(0, "unlocked on load")]
    [InlineData(40, "")]
    public void Only_a_stored_paid_zone_unlocks_while_loading(int storedCost, string events)
    {
        // The stored 0.4 matches neither stored cost, which shows that Load takes the percent as
        // saved instead of working it out again. The total comes from the constructor.
        _runtime.Preferences.SetString("zone", $$$"""{"_dynamicCost":{"_currentCost":{{{storedCost}}},"_currentPercent":0.4}}""");
        var zone = Zone(100);
        zone.Load();
        Assert.Equal((storedCost, 0.4f, 100), (zone.CurrentCost, zone.CurrentPercent, zone.TotalCost));
        Assert.Equal(events, string.Join(",", _events));
    }

    [Fact]
    public void After_a_reload_the_configured_total_still_pays_the_zone_off()
    {
        var first = Zone(100);
        first.ReduceCost(30, 100);
        first.Save();

        var reloaded = Zone(100);
        // Both zones log to the same list, so the first zone's "cost" entry is dropped here.
        _events.Clear();
        reloaded.Load();
        reloaded.ReduceCost(100, 100);
        Assert.Equal((0, "cost,unlocked"), (reloaded.CurrentCost, string.Join(",", _events)));
    }
}
