using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// What the player's and the assistants' progression presenters share: the upgrade panel they listen
/// to, the cash the upgrades are paid from, and the order every upgrade takes. One priced at 0 or
/// less is refused before anything changes (the cash would refuse it only after the record and the
/// scene had taken it, which would then stay applied but unsaved); any other is taken by the record
/// and the scene, paid, and saved before the panel's announcement returns.
/// </summary>
public abstract class UpgradeSavePresenter : GUIDComponent, IUpgradeSaves
{
    internal SoftCurrencyHolder? _softCurrencyHolder;
    internal UpgradeMenu? _upgradeMenu;

    public event Action? Loaded;

    public int Money => _softCurrencyHolder!.Value;
    public abstract int SpeedLevel { get; }
    public abstract int CapacityLevel { get; }

    /// <summary>Whose ladders these are, as the log names them ("" for the player's, "assistant ").</summary>
    protected abstract string LadderOwner { get; }

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_softCurrencyHolder, "_softCurrencyHolder");
    }

    protected override void OnEnable()
    {
        if (_upgradeMenu is null) return;
        _upgradeMenu.SpeedUpgraded += OnSpeedChanged;
        _upgradeMenu.CapacityUpgraded += OnCapacityChanged;
    }

    protected override void OnDisable()
    {
        if (_upgradeMenu is null) return;
        _upgradeMenu.SpeedUpgraded -= OnSpeedChanged;
        _upgradeMenu.CapacityUpgraded -= OnCapacityChanged;
    }

    public void OnSpeedChanged(int level, float value, int price)
    {
        if (!IsPriced(price, LadderOwner + "speed", level)) return;
        TakeSpeed(level, value);
        _softCurrencyHolder!.Spend(price);
        SaveRecord();
    }

    public void OnCapacityChanged(int level, int value, int price)
    {
        if (!IsPriced(price, LadderOwner + "capacity", level)) return;
        TakeCapacity(level, value);
        _softCurrencyHolder!.Spend(price);
        SaveRecord();
    }

    /// <summary>The record and the scene take a bought speed level.</summary>
    protected abstract void TakeSpeed(int level, float value);

    /// <summary>The record and the scene take a bought capacity level.</summary>
    protected abstract void TakeCapacity(int level, int value);

    protected abstract void SaveRecord();

    /// <summary>The record has been loaded and its values reached the scene.</summary>
    protected void RaiseLoaded() => Loaded?.Invoke();

    private static bool IsPriced(int price, string ladder, int level)
    {
        if (price > 0) return true;
        Log.Error($"{ladder} upgrade to level {level} refused: price {price} is not positive");
        return false;
    }
}
