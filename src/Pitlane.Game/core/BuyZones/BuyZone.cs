using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>
/// The stored state of one buy zone: its remaining cost. A zone is unlocked exactly when the cost is 0;
/// nothing else is stored. The total stays the one given to the constructor, also after a load.
/// </summary>
[Serializable]
public class BuyZone : SavedObject<BuyZone>
{
    [SerializeField] private DynamicCost _dynamicCost;

    public BuyZone(int totalCost, string guid) : base(guid)
    {
        _dynamicCost = new DynamicCost(totalCost);
    }

    public event Action? CostUpdated;

    /// <summary>True when found paid while loading, false when a payment leaves the cost at 0.</summary>
    public event Action<bool>? Unlocked;

    public int TotalCost => _dynamicCost.TotalCost;
    public int CurrentCost => _dynamicCost.CurrentCost;
    public float CurrentPercent => _dynamicCost.CurrentPercent;

    /// <summary>Pays towards the zone. Every call that leaves the cost at 0 raises <see cref="Unlocked"/>, also a repeated one.</summary>
    public void ReduceCost(int value, int totalCost)
    {
        _dynamicCost.Subtract(value, totalCost);
        CostUpdated?.Invoke();
        if (_dynamicCost.CurrentCost == 0) Unlocked?.Invoke(false);
    }

    // The remaining cost is never negative; a stored one that is comes from a damaged save.
    protected override string? Refuse(BuyZone loadedObject) =>
        loadedObject._dynamicCost?.CurrentCost < 0 ? $"a negative remaining cost ({loadedObject._dynamicCost.CurrentCost})" : null;

    protected override void OnLoad(BuyZone loadedObject)
    {
        // A text without "_dynamicCost" reads as zero values, as every missing member does.
        var stored = loadedObject._dynamicCost;
        _dynamicCost.Restore(stored?.CurrentCost ?? 0, stored?.CurrentPercent ?? 0f);
        if (_dynamicCost.CurrentCost == 0) Unlocked?.Invoke(true);
    }
}
