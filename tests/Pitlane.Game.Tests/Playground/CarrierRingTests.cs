/*
 * Lets the carrier ring settle for two seconds, then counts ten seconds of transfers and checks
 * that no zone idles, the item total holds and no pile runs empty or over.
 */
using Pitlane.Engine;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Playground;

public class CarrierRingTests
{
    [Fact]
    public void Items_circulate_through_every_zone_without_being_made_or_lost()
    {
        var host = new HeadlessHost();
        var ring = CarrierRingScene.Build(host.Runtime, stations: 25, itemsPerStation: 20);
        host.Run(120);
        ring.CountTransfers();
        host.Run(600);

        Assert.Equal(50, ring.Zones.Count);
        Assert.All(ring.Zones, z => Assert.True(z.IsServing, z.Name + " serves nobody"));
        // 25 stations with 20 items each.
        Assert.Equal(500, ring.ItemCount);
        // Ten seconds of cycles of 0.2 s plus a frame: about 45 landings per carrier.
        Assert.InRange(ring.Transfers, 25 * 40, 25 * 50);
        Assert.All(ring.Piles, p => Assert.InRange(p.Count, 1, p.Capacity));
    }
}
