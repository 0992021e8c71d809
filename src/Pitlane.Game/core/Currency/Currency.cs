using Pitlane.Engine;

namespace Tarvo.IdleGame.Model;

/// <summary>
/// A stored, never negative amount of money. <see cref="Add"/> and <see cref="Spend"/> do not save;
/// the owning holder saves on every <see cref="Changed"/>.
/// </summary>
[Serializable]
public class Currency : SavedObject<Currency>
{
    [SerializeField] private int _value;

    public Currency(string guid) : base(guid)
    {
    }

    /// <summary>Raised after every <see cref="Add"/> and <see cref="Spend"/>.</summary>
    public event Action? Changed;

    public int Value => _value;

    public void Add(int value)
    {
        if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
        // Saturate: wrapping past int.MaxValue would turn a fortune into a negative balance.
        _value = value > int.MaxValue - _value ? int.MaxValue : _value + value;
        Changed?.Invoke();
    }

    /// <summary>Spending more than the balance is allowed and leaves 0.</summary>
    public void Spend(int value)
    {
        if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
        _value = Math.Max(0, _value - value);
        Changed?.Invoke();
    }

    protected override void OnLoad(Currency loadedObject) => _value = loadedObject._value;

    // A negative amount can only come from a damaged save; taking it over would swallow the next earnings.
    protected override string? Refuse(Currency loadedObject) =>
        loadedObject._value < 0 ? $"a negative amount ({loadedObject._value})" : null;
}
