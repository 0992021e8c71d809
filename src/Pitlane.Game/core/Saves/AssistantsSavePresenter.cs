using Assets.Source.AI;
using Pitlane.Engine;
using Tarvo.IdleGame.Model;

namespace Tarvo.IdleGame;

/// <summary>
/// Owns the assistants' progression record (speed, bag size and their levels). First active frame →
/// the record is loaded and its values reach every assistant, hired or not yet (values not stored yet
/// are taken from the first assistant, in memory only); then <see cref="Loaded"/>. The assistants'
/// upgrade panel announces upgrades, which are applied to every assistant, paid and saved here.
/// How many were hired is kept by each hire stand in a record of its own.
/// </summary>
public class AssistantsSavePresenter : GUIDComponent, IUpgradeSaves
{
    internal SoftCurrencyHolder? _softCurrencyHolder;
    internal List<Assistant> _assistants = new();
    internal UpgradeMenu? _upgradeMenu;

    private AssistantsSaves _saves = null!;

    public event Action? Loaded;

    public int SpeedLevel => _saves.SpeedLevel;
    public float Speed => _saves.Speed;
    public int CapacityLevel => _saves.CapacityLevel;
    public int Capacity => _saves.StackCapacity;
    public int Count => _saves.Count;
    public int Money => _softCurrencyHolder!.Value;

    public IReadOnlyList<Assistant> Assistants => _assistants;

    protected override void OnValidate()
    {
        base.OnValidate();
        Require(_softCurrencyHolder, "_softCurrencyHolder");
    }

    protected override void Awake() => _saves = new AssistantsSaves(GUID);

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

    protected override void Start()
    {
        _saves.Load();
        if (_assistants.Count > 0)
        {
            var first = _assistants[0];
            if (_saves.Speed != 0f) SetSpeed(_saves.Speed);
            else _saves.SetSpeed(first.Agent.Speed);
            if (_saves.StackCapacity != 0) SetCapacity(_saves.StackCapacity);
            else _saves.SetCapacity(first.Capacity);
        }
        Loaded?.Invoke();
    }

    public void OnSpeedChanged(int level, float value, int price)
    {
        if (!PlayerSavePresenter.IsPriced(price, "assistant speed", level)) return;
        _saves.SetSpeedLevel(level);
        _saves.SetSpeed(value);
        SetSpeed(value);
        _softCurrencyHolder!.Spend(price);
        _saves.Save();
    }

    public void OnCapacityChanged(int level, int value, int price)
    {
        if (!PlayerSavePresenter.IsPriced(price, "assistant capacity", level)) return;
        _saves.SetCapacityLevel(level);
        _saves.SetCapacity(value);
        SetCapacity(value);
        _softCurrencyHolder!.Spend(price);
        _saves.Save();
    }

    private void SetSpeed(float value)
    {
        foreach (var assistant in _assistants) assistant.ChangeSpeed(value);
    }

    private void SetCapacity(int value)
    {
        foreach (var assistant in _assistants) assistant.ChangeCapacity(value);
    }
}
