using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Garages;

/// <summary>
/// Writes zones into the current store as paid, the record a finished purchase leaves, so that a garage
/// is built further along. For tools and tests that start past the opening (benches, the pacing check,
/// the shipped-scene check); the game itself only stores what the player paid.
/// </summary>
public static class StoredPurchases
{
    public static void StorePaid(IEnumerable<BuyZoneEntry> zones)
    {
        foreach (var zone in zones)
        {
            var record = new BuyZone(zone.Price, zone.Guid);
            record.ReduceCost(zone.Price, zone.Price);
            record.Save();
        }
    }
}
