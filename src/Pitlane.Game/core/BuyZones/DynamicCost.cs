using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>The remaining price of one buy zone; only the current cost and percent are stored.</summary>
[Serializable]
public class DynamicCost
{
    private readonly int _totalCost;
    [SerializeField] private int _currentCost;
    [SerializeField] private float _currentPercent;

    public DynamicCost(int totalCost)
    {
        if (totalCost <= 0) throw new ArgumentOutOfRangeException(nameof(totalCost));
        _totalCost = totalCost;
        _currentCost = totalCost;
        _currentPercent = 1f;
    }

    public int TotalCost => _totalCost;

    /// <summary>The amount still to pay; never negative.</summary>
    public int CurrentCost => _currentCost;

    /// <summary>The unpaid part of the price (1 = nothing paid); negative after an overpayment.</summary>
    public float CurrentPercent => _currentPercent;

    /// <summary>
    /// Pays <paramref name="value"/>. The percent is taken before clamping and against the caller's
    /// total, so an overpayment shows as a negative percent.
    /// </summary>
    public void Subtract(int value, int totalCost)
    {
        _currentCost -= value;
        // Widened so that prices above int.MaxValue / 100 still give the right fraction.
        _currentPercent = (float)((long)_currentCost * 100) / totalCost / 100f;
        if (_currentCost < 0) _currentCost = 0;
    }

    internal void Restore(int currentCost, float currentPercent)
    {
        _currentCost = currentCost;
        _currentPercent = currentPercent;
    }
}
