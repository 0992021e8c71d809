using Assets.Source.Spots;
using Pitlane.Engine;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;
using Tarvo.IdleGame.Model;

namespace Assets.Source.Tutorials;

/// <summary>
/// The first-run guide: arrows over the floor lead through one service loop (buy the first parts shop
/// and the first bay, pick parts up, store them, take them out, serve the car, collect the cash), each
/// shown when its step begins and hidden when it is done. Collecting the cash completes it: the
/// preferences get "TutorialCompleteKey" and the player's record is marked complete, and it never shows
/// again. Only completion is stored; an interrupted run resumes at the first step not yet owned.
/// </summary>
public class Tutorial : Behaviour
{
    public const string TutorialCompleteKey = "TutorialCompleteKey";
    public const float CashLookTime = 2f;

    internal Arrow? _partsBuyZoneArrow;
    internal UnlockableShopZone? _FirstPartsUnoacker;
    internal Arrow? _spotBuyZoneArrow;
    internal UnlockableShopZone? _FirstSpot;
    internal Arrow? _deliveryZoneArrow;
    internal PlayerStackPresenter? _player;
    internal Arrow? _storageInZoneArrow;
    internal StackPresenter? _storageInStackPresenter;
    internal Arrow? _storageOutZoneArrow;
    internal StackPresenter? _storageOutStackPresenter;
    internal Arrow? _spotArrow;
    internal Spot? _spot;
    internal Arrow? _moneyArrow;
    internal SoftCurrencyHolder? _currencyHolder;
    internal CameraFollower? _cameraFollower;

    /// <summary>The player's record, marked complete with the tutorial.</summary>
    internal PlayerSavePresenter? _playerSavePresenter;

    public enum Step { NotStarted, BuyZones, Delivery, StorageIn, StorageOut, Serve, Collect, Complete }

    public Step Current { get; private set; }

    public static bool IsComplete => Preferences.Current.HasKey(TutorialCompleteKey);

    protected override void OnValidate()
    {
        Require(_partsBuyZoneArrow, "_partsBuyZoneArrow");
        Require(_FirstPartsUnoacker, "_FirstPartsUnoacker");
        Require(_spotBuyZoneArrow, "_spotBuyZoneArrow");
        Require(_FirstSpot, "_FirstSpot");
        Require(_deliveryZoneArrow, "_deliveryZoneArrow");
        Require(_player, "_player");
        Require(_storageInZoneArrow, "_storageInZoneArrow");
        Require(_storageInStackPresenter, "_storageInStackPresenter");
        Require(_storageOutZoneArrow, "_storageOutZoneArrow");
        Require(_storageOutStackPresenter, "_storageOutStackPresenter");
        Require(_spotArrow, "_spotArrow");
        Require(_spot, "_spot");
        Require(_moneyArrow, "_moneyArrow");
        Require(_currencyHolder, "_currencyHolder");
    }

    protected override void Start()
    {
        if (IsComplete)
        {
            Current = Step.Complete;
            return;
        }
        Current = Step.BuyZones;
        if (!_FirstPartsUnoacker!.IsPurchased)
        {
            Show(_partsBuyZoneArrow);
            _FirstPartsUnoacker.Unlocked += OnPartsZoneUnlocked;
        }
        if (_FirstSpot!.IsPurchased) StartDelivery();
        else
        {
            Show(_spotBuyZoneArrow);
            _FirstSpot.Unlocked += OnSpotZoneUnlocked;
        }
    }

    protected override void OnDisable() => StopListening();

    private void OnPartsZoneUnlocked()
    {
        _FirstPartsUnoacker!.Unlocked -= OnPartsZoneUnlocked;
        Hide(_partsBuyZoneArrow);
    }

    private void OnSpotZoneUnlocked()
    {
        _FirstSpot!.Unlocked -= OnSpotZoneUnlocked;
        Hide(_spotBuyZoneArrow);
        StartDelivery();
    }

    private void StartDelivery()
    {
        Current = Step.Delivery;
        Show(_deliveryZoneArrow);
        _player!.Added += OnDelivered;
    }

    private void OnDelivered(StackableObject _)
    {
        _player!.Added -= OnDelivered;
        Hide(_deliveryZoneArrow);
        Current = Step.StorageIn;
        Show(_storageInZoneArrow);
        _storageInStackPresenter!.Added += OnStored;
    }

    private void OnStored(StackableObject _)
    {
        _storageInStackPresenter!.Added -= OnStored;
        Hide(_storageInZoneArrow);
        Current = Step.StorageOut;
        Show(_storageOutZoneArrow);
        _storageOutStackPresenter!.Removed += OnTakenOut;
    }

    private void OnTakenOut(StackableObject _)
    {
        _storageOutStackPresenter!.Removed -= OnTakenOut;
        Hide(_storageOutZoneArrow);
        Current = Step.Serve;
        Show(_spotArrow);
        _spot!.Fixed += OnServed;
    }

    private void OnServed()
    {
        _spot!.Fixed -= OnServed;
        Hide(_spotArrow);
        Current = Step.Collect;
        Show(_moneyArrow);
        _currencyHolder!.BalanceChanged += OnCashChanged;
        if (_cameraFollower is not null && _moneyArrow is not null) _cameraFollower.SwitchTarget(_moneyArrow.Transform);
    }

    private void OnCashChanged(int _)
    {
        _currencyHolder!.BalanceChanged -= OnCashChanged;
        Hide(_moneyArrow);
        Current = Step.Complete;
        Preferences.Current.SetInt(TutorialCompleteKey, 1);
        // The player's record carries the flag too: the hint over the starting cash and the progress
        // printout read it there.
        _playerSavePresenter?.SetTutorialComplete();
    }

    private void StopListening()
    {
        if (_FirstPartsUnoacker is not null) _FirstPartsUnoacker.Unlocked -= OnPartsZoneUnlocked;
        if (_FirstSpot is not null) _FirstSpot.Unlocked -= OnSpotZoneUnlocked;
        if (_player is not null) _player.Added -= OnDelivered;
        if (_storageInStackPresenter is not null) _storageInStackPresenter.Added -= OnStored;
        if (_storageOutStackPresenter is not null) _storageOutStackPresenter.Removed -= OnTakenOut;
        if (_spot is not null) _spot.Fixed -= OnServed;
        if (_currencyHolder is not null) _currencyHolder.BalanceChanged -= OnCashChanged;
    }

    private static void Show(Arrow? arrow) => arrow?.GameObject.SetActive(true);

    private static void Hide(Arrow? arrow) => arrow?.GameObject.SetActive(false);
}
