using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Tarvo.IdleGame.Examples;

/// <summary>A test button that adds a fixed amount of cash on every click.</summary>
public class AddCurrencyButton : Behaviour
{
    internal SoftCurrencyHolder? _currencyHolder;
    internal int _addValue = 10;
    private Button? _button;

    protected override void Awake() => _button = GetComponent<Button>();

    protected override void OnEnable()
    {
        if (_button is not null) _button.Clicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (_button is not null) _button.Clicked -= OnClicked;
    }

    protected override void OnValidate()
    {
        Require(_currencyHolder, "_currencyHolder");
        Require(GetComponent<Button>(), "_button");
    }

    // An _addValue of 0 or less fails here on every click, through the currency's own check.
    private void OnClicked() => _currencyHolder!.Currency.Add(_addValue);
}
