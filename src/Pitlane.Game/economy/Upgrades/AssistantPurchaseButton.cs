using System.Globalization;
using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

/// <summary>
/// A stand that hires one assistant. Its record (keyed by the stand's GUID) holds how many were hired
/// here; on every run a stand that finds its hire stored activates the assistant and shrinks away.
/// Created → record loaded; enabled → button follows the cash, stored hire replayed.
/// </summary>
public class AssistantPurchaseButton : GUIDComponent
{
    public const string PurchaseType = "Assistant";

    /// <summary>What the button reads once the hire is made: a price on a button that sells nothing would read as for sale.</summary>
    public const string HiredText = "HIRED";

    internal GameObject? _purchaseZone;
    internal Button? _button;
    internal Text? _text;
    internal SoftCurrencyHolder? _softCurrencyHolder;
    internal Assistant? _assistant;
    internal Upgrade? _countUpgrade;

    private Model? _model;
    // Read on first use: a stand that comes with something not yet bought is not woken yet, and its
    // hire is still asked about (by the goal of a run, by the guide).
    private AssistantsSaves? _record;
    private bool _listening;

    public int Price => _countUpgrade!.Price;

    public bool IsHired => Record.Count == 1;

    public AssistantsSaves Saves => Record;

    private AssistantsSaves Record
    {
        get
        {
            if (_record is null)
            {
                _record = new AssistantsSaves(GUID);
                _record.Load();
            }
            return _record;
        }
    }

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_button, "_button");
        Require(_softCurrencyHolder, "_softCurrencyHolder");
        Require(_assistant, "_assistant");
        Require(_countUpgrade, "_countUpgrade");
    }

    protected override void Awake()
    {
        _model = GetComponentInChildren<Model>(true);
        _ = Record;
    }

    protected override void OnEnable()
    {
        OnBalanceChanged(_softCurrencyHolder!.Value);
        if (_text is not null) _text.Value = Price.ToString(CultureInfo.InvariantCulture);
        _softCurrencyHolder.BalanceChanged += OnBalanceChanged;
        _button!.Clicked += OnButtonClick;
        _listening = true;
        ResetAssistants();
    }

    protected override void OnDisable()
    {
        if (_model is not null) _model.Disappeared -= Deactivate;
        StopListening();
    }

    public void OnButtonClick()
    {
        var price = Price;
        // Refused before anything changes: a hire that is not positively priced, already made, or not
        // covered by the cash would otherwise be stored while the payment fails or comes up short.
        if (IsHired) return;
        if (price <= 0)
        {
            Log.Error($"hire of {_assistant!.Name} refused: price {price} is not positive");
            return;
        }
        if (_softCurrencyHolder!.Value < price) return;
        UpgradeCount(1, price);
        AnalyticEvents.SetSoftSpent(PurchaseType, _assistant!.Name, price);
    }

    public void UpgradeCount(int count, int price)
    {
        Record.SetCount(count);
        _softCurrencyHolder!.Spend(price);
        Record.Save();
        ResetAssistants();
    }

    private void ResetAssistants()
    {
        if (Record.Count != 1) return;
        _assistant!.GameObject.SetActive(true);
        StopListening();
        // Hired for good: the button stays where it is (it may sit on a shared panel) but sells nothing more.
        _button!.Interactable = false;
        if (_text is not null) _text.Value = HiredText;
        if (_model is null)
        {
            Deactivate();
            return;
        }
        _model.Disappeared += Deactivate;
        _model.Disappeare();
    }

    private void OnBalanceChanged(int balance) => _button!.Interactable = balance >= Price;

    private void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _softCurrencyHolder!.BalanceChanged -= OnBalanceChanged;
        _button!.Clicked -= OnButtonClick;
    }

    private void Deactivate()
    {
        if (_model is not null) _model.Disappeared -= Deactivate;
        _purchaseZone?.SetActive(false);
    }
}
