using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

/// <summary>
/// The upgrade panel: a capacity and a speed ladder, each with a button, a progress fill and a price
/// label. It only decides which step may be bought and announces it; the save presenter listening to
/// its events applies, pays and saves the step before the announcement returns. One press walks the
/// whole ladder, so enough cash buys several steps at once, each followed by a rewarded video when
/// one is loaded.
/// </summary>
public class UpgradeMenu : Behaviour
{
    public const string Type = "Upgrade";
    public const string SpeedUpgradeName = "Speed";
    public const string CapacityUpgradeName = "Capacity";

    internal Button? _capacityButton;
    internal StackPresenter? _stackPresenter;
    internal Image? _fillCapacityImage;
    internal Text? _capacityPriceText;
    internal List<Upgrade> _capacityUpgrades = new();

    internal Button? _speedButton;
    internal NavMeshAgent? _agent;
    internal Image? _fillSpeedImage;
    internal Text? _speedPriceText;
    internal List<Upgrade> _speedUpgrades = new();

    /// <summary>The progression this panel sells (the player's, or the assistants').</summary>
    internal IUpgradeSaves? _savePresenter;

    public event Action<int, float, int>? SpeedUpgraded;
    public event Action<int, int, int>? CapacityUpgraded;

    protected override void OnValidate()
    {
        Require(_capacityButton, "_capacityButton");
        Require(_stackPresenter, "_stackPresenter");
        Require(_speedButton, "_speedButton");
        Require(_agent, "_agent");
        Require(_savePresenter, "_savePresenter");
    }

    protected override void OnEnable()
    {
        _capacityButton!.Clicked += OnCapacityButtonClick;
        _speedButton!.Clicked += OnSpeedButtonClick;
        _savePresenter!.Loaded += OnLoaded;
    }

    protected override void OnDisable()
    {
        _capacityButton!.Clicked -= OnCapacityButtonClick;
        _speedButton!.Clicked -= OnSpeedButtonClick;
        _savePresenter!.Loaded -= OnLoaded;
    }

    protected override void Start() => OnLoaded();

    // While the panel shows, a button the cash cannot pay for (or at the top of its ladder) reads as such: dimmed.
    protected override void Update()
    {
        var saves = _savePresenter!;
        _capacityButton!.Interactable = NextStep(_capacityUpgrades, saves.CapacityLevel) is { } c && Affordable(c, saves);
        _speedButton!.Interactable = NextStep(_speedUpgrades, saves.SpeedLevel) is { } s && Affordable(s, saves);
    }

    private static Upgrade? NextStep(List<Upgrade> ladder, int level)
    {
        foreach (var step in ladder)
            if (step.Level == level + 1) return step;
        return null;
    }

    public void OnCapacityButtonClick()
    {
        var saves = _savePresenter!;
        foreach (var step in _capacityUpgrades)
        {
            if (step.Level != saves.CapacityLevel + 1) continue;
            if ((int)step.Value <= _stackPresenter!.Capacity) continue;
            if (!Affordable(step, saves)) continue;
            CapacityUpgraded?.Invoke(step.Level, (int)step.Value, step.Price);
            SetFill(_fillCapacityImage, step.Level, _capacityUpgrades.Count);
            AnalyticEvents.SetSoftSpent(Type, CapacityUpgradeName, step.Price);
            ResetPriceView(_capacityUpgrades, saves.CapacityLevel, _capacityPriceText);
            OfferVideo(CapacityMarkers);
        }
    }

    public void OnSpeedButtonClick()
    {
        var saves = _savePresenter!;
        foreach (var step in _speedUpgrades)
        {
            if (step.Level != saves.SpeedLevel + 1) continue;
            if (!(_agent!.Speed < step.Value)) continue;
            if (!Affordable(step, saves)) continue;
            SpeedUpgraded?.Invoke(step.Level, step.Value, step.Price);
            SetFill(_fillSpeedImage, step.Level, _speedUpgrades.Count);
            AnalyticEvents.SetSoftSpent(Type, SpeedUpgradeName, step.Price);
            ResetPriceView(_speedUpgrades, saves.SpeedLevel, _speedPriceText);
            OfferVideo(SpeedMarkers);
        }
    }

    private static readonly (string Before, string After) CapacityMarkers = ("3333333333", "444444444");
    private static readonly (string Before, string After) SpeedMarkers = ("22222222222", "11111111111");

    /// <summary>
    /// After each step bought: a rewarded video if one is loaded. It is a thank-you, not a price: the
    /// step is already paid, and watching it grants nothing more (the reward callback only logs).
    /// </summary>
    private void OfferVideo((string Before, string After) markers)
    {
        Log.Error(markers.Before);
        if (AdManager.Of(GameObject.Runtime) is { } ads && ads.isRewardedReady()) ads.showVideo();
        Log.Error(markers.After);
    }

    // A step priced at 0 or less is never announced: the cash refuses such a price, and the save
    // presenter refuses it before changing anything, so announcing it could only mislead the panel.
    private static bool Affordable(Upgrade step, IUpgradeSaves saves) => step.Price > 0 && step.Price <= saves.Money;

    private void OnLoaded()
    {
        var saves = _savePresenter!;
        ResetPriceView(_capacityUpgrades, saves.CapacityLevel, _capacityPriceText);
        ResetPriceView(_speedUpgrades, saves.SpeedLevel, _speedPriceText);
        SetFill(_fillCapacityImage, saves.CapacityLevel, _capacityUpgrades.Count);
        SetFill(_fillSpeedImage, saves.SpeedLevel, _speedUpgrades.Count);
    }

    /// <summary>"MAX" at the top of the ladder, else the next step's price; a gap leaves the label as it is.</summary>
    public static void ResetPriceView(IReadOnlyList<Upgrade> upgrades, int playerLevel, Text? text)
    {
        if (text is null) return;
        if (playerLevel == upgrades.Count)
        {
            text.Value = "MAX";
            return;
        }
        foreach (var step in upgrades)
        {
            if (step.Level != playerLevel + 1) continue;
            text.Value = "$" + step.Price.ToString(CultureInfo.InvariantCulture);
            return;
        }
    }

    private static void SetFill(Image? image, int level, int steps)
    {
        if (image is null || steps == 0) return;
        image.FillAmount = (float)level / steps;
    }
}
