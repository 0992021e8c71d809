using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Scenes;

/// <summary>The piles, carriers and zones of a built carrier ring.</summary>
public sealed class CarrierRing(Runtime runtime, StorageStackPresenter[] piles, PlayerStackPresenter[] carriers,
    IReadOnlyList<StackInteractableZone> zones)
{
    public Runtime Runtime { get; } = runtime;
    public IReadOnlyList<StorageStackPresenter> Piles { get; } = piles;
    public IReadOnlyList<PlayerStackPresenter> Carriers { get; } = carriers;
    public IReadOnlyList<StackInteractableZone> Zones { get; } = zones;

    /// <summary>Items on all piles and carriers together.</summary>
    public int ItemCount
    {
        get
        {
            var n = 0;
            foreach (var p in piles) n += p.Count;
            foreach (var c in carriers) n += c.Count;
            return n;
        }
    }

    /// <summary>Items that have landed in carriers since the scene was built (each one a finished zone cycle).</summary>
    public int Transfers { get; private set; }

    /// <summary>Counts landings from now on.</summary>
    public void CountTransfers()
    {
        foreach (var c in carriers) c.Added += _ => Transfers++;
    }
}
