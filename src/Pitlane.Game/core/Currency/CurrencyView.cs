using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame.Examples;

/// <summary>Writes the cash into a text: the amount on the first active frame, then every change.</summary>
public class CurrencyView : Behaviour
{
    internal SoftCurrencyHolder? _holder;
    internal Text? _currencyText;

    protected override void OnEnable() => _holder!.BalanceChanged += Show;

    protected override void OnDisable() => _holder!.BalanceChanged -= Show;

    // Loading raises no change, so the starting amount is read once here.
    protected override void Start() => Show(_holder!.Value);

    protected override void OnValidate()
    {
        Require(_holder, "_holder");
        Require(_currencyText, "_currencyText");
    }

    private void Show(int amount) => _currencyText!.Value = amount.ToString(CultureInfo.InvariantCulture);
}
