using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// The bar over a waiting car. Hidden when created and again when the car is served or gives up. With
/// time-outs on, it shows while the car's waiting countdown runs, its fill the share of time left;
/// without them no countdown runs and it never shows.
/// </summary>
public class WaitingTimeDisplay : Behaviour
{
    internal RectTransform? _filler;
    internal Customer? _customer;
    internal GameObject? _timerView;
    private Image? _bar;

    protected override void OnValidate() => Require(_timerView, "_timerView");

    protected override void Awake()
    {
        _bar = _filler?.GameObject.GetComponent<Image>() ?? throw new NullReferenceException("_bar");
        _timerView!.SetActive(false);
        _fillAsBuilt = _bar.FillAmount;
    }

    private float _fillAsBuilt;

    // A reused car's bar stands as a new car's does, not where the last wait left it.
    protected override void OnReuse() => _bar!.FillAmount = _fillAsBuilt;

    protected override void OnEnable()
    {
        _customer!.Fixed += OnFixed;
        _customer.TimeUp += Hide;
        _customer.WaitingTimer.Started += Show;
    }

    protected override void OnDisable()
    {
        _customer!.Fixed -= OnFixed;
        _customer.TimeUp -= Hide;
        _customer.WaitingTimer.Started -= Show;
    }

    protected override void Update()
    {
        if (!_timerView!.ActiveSelf) return;
        var timer = _customer!.WaitingTimer;
        _bar!.FillAmount = timer.TotalTime > 0f ? timer.TimeLeft / timer.TotalTime : 0f;
    }

    private void Show()
    {
        _bar!.FillAmount = 1f;
        _timerView!.SetActive(true);
    }

    private void OnFixed(int count) => Hide();

    private void Hide() => _timerView!.SetActive(false);
}
