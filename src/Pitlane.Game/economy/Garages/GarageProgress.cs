using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Garages;

/// <summary>
/// How far along a garage is, read from the stored records: its zones paid of all its zones, whether
/// it is finished (every zone paid) and whether it is open (the first garage always; any other once
/// the garage before it is finished). It reads the current store (<see cref="Preferences.Current"/>);
/// only <see cref="Choose"/> writes.
/// </summary>
public static class GarageProgress
{
    /// <summary>The key of the garage the player chose last (its place in the shipped order).</summary>
    public const string ChosenKey = "Garages.Chosen";

    public static int PaidZones(LevelFile level)
    {
        var paid = 0;
        foreach (var chain in level.Chains)
            foreach (var zone in chain.Zones)
                if (IsPaid(zone)) paid++;
        return paid;
    }

    public static int TotalZones(LevelFile level) => level.Chains.Sum(c => c.Zones.Count);

    /// <summary>Every zone paid: the garage is done and the next one opens.</summary>
    public static bool IsFinished(LevelFile level) => PaidZones(level) == TotalZones(level);

    public static bool IsOpen(int index) =>
        index == 0 || index > 0 && index < GarageCatalogue.Shipped.Count && IsFinished(GarageCatalogue.Shipped[index - 1]);

    /// <summary>The furthest garage open: where PLAY goes.</summary>
    public static int Furthest()
    {
        var i = 0;
        while (IsOpen(i + 1)) i++;
        return i;
    }

    /// <summary>The garage the scene builds: the one chosen last if it is open, else the furthest open.</summary>
    public static int Chosen()
    {
        var chosen = Preferences.Current.GetInt(ChosenKey, -1);
        return chosen >= 0 && IsOpen(chosen) ? chosen : Furthest();
    }

    /// <summary>Chooses an open garage for the next build of the garage scene.</summary>
    public static void Choose(int index)
    {
        if (!IsOpen(index)) throw new ArgumentOutOfRangeException(nameof(index), index, "that garage is not open yet");
        Preferences.Current.SetInt(ChosenKey, index);
    }

    private static bool IsPaid(BuyZoneEntry zone)
    {
        if (!Preferences.Current.HasKey(zone.Guid)) return false;
        var record = new BuyZone(zone.Price, zone.Guid);
        record.Load();
        return record.CurrentCost == 0;
    }
}
