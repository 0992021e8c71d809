using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.BuyZones;

/// <summary>The level builder prices zones after they are built and enabled, through <c>Init</c>.</summary>
public class BuyZoneRepriceTests
{
    private readonly BuyZoneScene _scene = new();

    // When the price is set: before the zone's first frame (while building), or after it has run a while.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_repriced_while_enabled_sells_at_the_new_price_unlocks_once_and_then_takes_no_more_cash(bool afterSettling)
    {
        _scene.SetStoredCash(1000);
        NormalBuyZonePresenter zone = null!;
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            zone = _scene.AddZone<NormalBuyZonePresenter>("Wash bay zone", "zone-wash", 999, 0);
        });
        if (afterSettling) _scene.Settle();
        zone.Init(120);
        Assert.Equal("120", BuyZoneScene.Label(zone));
        _scene.Settle();

        _scene.WalkOnto(zone);
        // Three seconds leave time after the pay-off for a surplus payment to show: 1000 - 120
        // must stay at 880.
        _scene.Run(3f);

        Assert.Equal(880, _scene.Cash.Value);
        Assert.Equal(120, _scene.Payments.Sum(p => p.Step));
        Assert.Equal(["Wash bay zone"], _scene.Unlocks);
        Assert.Equal("""{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""", _scene.Store.GetString("zone-wash"));
        Assert.False(zone._trigger!.GetComponent<Pitlane.Engine.Collider>()!.Enabled);
    }

    // Re-priced before its first frame (the level builder's way), or after the stored purchase was
    // already replayed by the zone's start: either way the fresh record reports it once more.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_zone_repriced_after_it_was_paid_in_an_earlier_run_replays_its_unlock_once(bool afterSettling)
    {
        _scene.SetStoredCash(50);
        _scene.SetStoredZone("zone-wash", 0, 0f);
        NormalBuyZonePresenter zone = null!;
        _scene.Build(() =>
        {
            _scene.AddPlayer();
            zone = _scene.AddZone<NormalBuyZonePresenter>("Wash bay zone", "zone-wash", 999, 0);
        });
        if (afterSettling)
        {
            _scene.Settle();
            Assert.Equal(["Wash bay zone"], _scene.Unlocks);
        }
        zone.Init(120);
        _scene.Settle();
        _scene.WalkOnto(zone);
        _scene.Run(2f);

        Assert.Equal(["Wash bay zone"], _scene.Unlocks);
        Assert.Equal(50, _scene.Cash.Value);
    }
}
