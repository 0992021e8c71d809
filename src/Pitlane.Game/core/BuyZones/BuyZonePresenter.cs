using System.Collections;
using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// A patch of floor with a price. While the player (who carries the cash holder) stands on it, after
/// <c>_buyDelay</c> seconds cash flows into the zone once per frame (<see cref="BuyFrame"/>); when the
/// price is paid the trigger switches off, the label hides, the target unlocks and the next zone of the
/// chain is switched on.
/// Lifecycle: created → record made, node flat; enabled → listeners on, node grows in; first active
/// frame → record loaded (a stored paid zone unlocks right here, <c>onLoad</c> true, so chains replay in
/// order at start-up); each paying step and the player leaving → record saved.
/// </summary>
public abstract class BuyZonePresenter : GUIDComponent
{
    public const string Type = "Zone";

    internal int _totalCost;
    internal Trigger<SoftCurrencyHolder>? _trigger;
    internal BuyZoneView? _view;
    internal UnlockableObject? _unlockable;
    internal BuyZonePresenter? _nextZone;
    internal float _buyDelay = 0.5f;

    private BuyZone _buyZone = null!;
    private bool _loaded;
    private bool _loadedWhileListening;
    private bool _unlockedOnce;
    private Routine? _delayRoutine;
    private Routine? _payingRoutine;

    public event Action<BuyZonePresenter>? Unlocked;

    /// <summary>Raised after each frame of paying that took cash, with the amount still to pay.</summary>
    public event Action<BuyZonePresenter, int>? Paid;

    /// <summary>Whether the last unlock replayed a stored purchase rather than a new one.</summary>
    public bool UnlockedOnLoad { get; private set; }

    public int TotalCost => _totalCost;

    /// <summary>True while the player stands on the zone and it is not paid yet.</summary>
    public bool IsBeingPaid => _delayRoutine is not null && CurrentCost > 0;

    /// <summary>What is still to pay; 0 once the zone is bought (the full price before the zone first wakes).</summary>
    public int CurrentCost => _buyZone?.CurrentCost ?? _totalCost;

    public UnlockableObject UnlockableObject => _unlockable!;

    public BuyZonePresenter? GetNextZone() => _nextZone;

    /// <summary>
    /// Re-prices the zone with a fresh record and loads it. The level builder prices enabled zones
    /// this way, so the listeners move over to the new record: left on the old one, the zone would
    /// never see its new price paid and would drain cash for a purchase that never comes.
    /// </summary>
    public void Init(int totalCost)
    {
        var listening = IsActiveAndEnabled;
        if (listening) Unsubscribe(_buyZone);
        _totalCost = totalCost;
        _buyZone = new BuyZone(totalCost, GUID);
        if (listening) Subscribe(_buyZone);
        LoadBuyZone();
        // Loaded without listeners, a stored purchase could not replay its unlock; Start loads again.
        _loadedWhileListening = listening;
    }

    protected virtual void OnBuyZoneLoaded(BuyZone buyZone) { }
    protected virtual void OnEnabled() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnEnter() { }
    protected virtual void OnExit() { }

    /// <summary>One frame of paying while the player stands on the zone.</summary>
    protected abstract void BuyFrame(BuyZone buyZone, SoftCurrencyHolder holder);

    protected virtual void OnBuyedAction() { }

    protected override void Awake()
    {
        _buyZone = new BuyZone(_totalCost, GUID);
        Transform.LocalScale = new Vector3(0f, 1f, 0f);
    }

    protected override void OnEnable()
    {
        _trigger!.Enter += OnTriggerEntered;
        _trigger.Exit += OnTriggerExited;
        Subscribe(_buyZone);
        Transform.TweenScale(Vector3.One, 1f);
        OnEnabled();
    }

    protected override void OnDisable()
    {
        _trigger!.Enter -= OnTriggerEntered;
        _trigger.Exit -= OnTriggerExited;
        Unsubscribe(_buyZone);
        OnDisabled();
    }

    protected override void Start()
    {
        // A zone priced by Init before its first frame already loaded its record with us listening;
        // loading again would replay a stored unlock twice.
        if (!_loadedWhileListening) LoadBuyZone();
    }

    private void Subscribe(BuyZone buyZone)
    {
        buyZone.Unlocked += OnBuyZoneUnlocked;
        buyZone.CostUpdated += OnCostUpdated;
    }

    private void Unsubscribe(BuyZone buyZone)
    {
        buyZone.Unlocked -= OnBuyZoneUnlocked;
        buyZone.CostUpdated -= OnCostUpdated;
    }

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_trigger, "_trigger");
        Require(_view, "_view");
        Require(_unlockable, "_unlockable");
        // Authoring preview only: once the record is loaded the label shows what is left to pay.
        if (!_loaded) _view!.RenderCost(_totalCost);
    }

    private void LoadBuyZone()
    {
        _loaded = true;
        _buyZone.Load();
        _view!.RenderCost(_buyZone.CurrentCost);
        OnBuyZoneLoaded(_buyZone);
    }

    private void OnTriggerEntered(SoftCurrencyHolder holder)
    {
        StopCoroutine(_payingRoutine);
        // A second report while the delay runs would otherwise leave an orphan routine paying on.
        StopCoroutine(_delayRoutine);
        _delayRoutine = StartCoroutine(DelayThenPay(holder));
    }

    private void OnTriggerExited(SoftCurrencyHolder holder)
    {
        StopCoroutine(_delayRoutine);
        StopCoroutine(_payingRoutine);
        _delayRoutine = null;
        _payingRoutine = null;
        _buyZone.Save();
        OnExit();
    }

    private IEnumerator DelayThenPay(SoftCurrencyHolder holder)
    {
        yield return new WaitForSeconds(_buyDelay);
        _payingRoutine = StartCoroutine(Pay(holder));
        OnEnter();
    }

    private IEnumerator Pay(SoftCurrencyHolder holder)
    {
        yield return null;
        // A paid zone takes nothing more, whatever its trigger still reports.
        while (_buyZone.CurrentCost > 0)
        {
            var before = _buyZone.CurrentCost;
            // The step's cash and what it paid for are stored as one: a program that ends (or is
            // killed) between the two writes would otherwise keep the lower cash and forget the payment.
            var store = Preferences.Current;
            store.BeginBatch();
            try
            {
                BuyFrame(_buyZone, holder);
                if (_buyZone.CurrentCost != before) _buyZone.Save();
            }
            finally
            {
                store.EndBatch();
            }
            _view!.RenderCost(_buyZone.CurrentCost);
            if (_buyZone.CurrentCost != before) Paid?.Invoke(this, _buyZone.CurrentCost);
            yield return null;
        }
    }

    private void OnCostUpdated() => _view!.RenderCost(_buyZone.CurrentCost);

    private void OnBuyZoneUnlocked(bool onLoad)
    {
        // A paid zone re-priced by Init loads a fresh record that reports the purchase again; its
        // target is already unlocked and must not be built twice.
        if (_unlockedOnce) return;
        _unlockedOnce = true;
        UnlockedOnLoad = onLoad;
        _trigger!.Disable();
        _view!.Hide();
        _unlockable!.Unlock(GameObject, onLoad, GUID);
        OnBuyedAction();
        if (!onLoad)
        {
            AnalyticEvents.SetSoftSpent(Type, _unlockable.Name, _totalCost);
            if (_unlockable is UnlockableMapZone { LevelNumber: not 0 } mapZone)
            {
                AnalyticEvents.OnLevelComplete(mapZone.LevelNumber - 1);
                AnalyticEvents.OnLevelStarted(mapZone.LevelNumber);
            }
        }
        if (_nextZone is not null) _nextZone.GameObject.SetActive(true);
        Unlocked?.Invoke(this);
    }
}
