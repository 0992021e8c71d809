using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// The component through which an amount of money is read and changed. Each enable takes a fresh
/// currency object and loads it (no event); every change is re-announced as
/// <see cref="BalanceChanged"/> and saved; disabling saves once more. While disabled, the stored text
/// is the only copy.
/// </summary>
public abstract class CurrencyHolder : Behaviour
{
    private Currency? _currency;

    /// <summary>Raised with the new amount after every change of the currency.</summary>
    public event Action<int>? BalanceChanged;

    /// <summary>The currency owned since the last enable; others may add to and spend from it directly.</summary>
    public Currency Currency => _currency ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' has not been enabled yet");

    public int Value => _currency?.Value ?? 0;

    public bool HasMoney => Value > 0;

    public void Add(int value) => Currency.Add(value);

    public void Spend(int value) => Currency.Spend(value);

    protected abstract Currency InitCurrency();

    protected override void OnEnable()
    {
        _currency = InitCurrency();
        _currency.Load();
        _currency.Changed += OnCurrencyChanged;
    }

    protected override void OnDisable()
    {
        if (_currency is null) return;
        _currency.Changed -= OnCurrencyChanged;
        _currency.Save();
    }

    private void OnCurrencyChanged()
    {
        var currency = _currency!;
        BalanceChanged?.Invoke(currency.Value);
        currency.Save();
    }
}
