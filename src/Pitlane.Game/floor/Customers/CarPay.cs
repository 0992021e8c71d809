using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// What a car pays beyond its price. A VIP car (drawn on arrival, a share of the cars) wears its gold
/// marker and pays <c>_vipFactor</c> times its price when its part is handed over within
/// <c>_vipTimeLimit</c> seconds of its arrival; a car served while a rush hour runs pays that rush's
/// factor on top, and one served while a wheel's earnings boost runs pays the boost's factor on top.
/// The price is settled when the car is served, before it drives past the cash point.
/// </summary>
public sealed class CarPay : Behaviour
{
    internal Customer? _customer;
    internal float _vipShare;
    internal float _vipFactor = 1f;
    internal float _vipTimeLimit;
    /// <summary>Shown on the VIP cars only.</summary>
    internal GameObject? _vipMarker;
    internal RushHour? _rush;
    internal Tarvo.IdleGame.EarningsBoostClock? _boost;

    private int _basePrice;
    private double _arrivedAt;
    private readonly Action _onArrived;
    private readonly Action<int> _onFixed;

    public CarPay()
    {
        _onArrived = OnArrived;
        _onFixed = OnFixed;
    }

    /// <summary>True for a VIP car (known from its arrival).</summary>
    public bool IsVip { get; private set; }

    /// <summary>Seconds left to serve this VIP car for the higher pay; 0 when it is not one or the time is up.</summary>
    public float VipTimeLeft => IsVip && !_customer!.IsFixed
        ? MathF.Max(0f, _vipTimeLimit - (float)(GameObject.Runtime.Time.Time - _arrivedAt))
        : 0f;

    protected override void OnValidate() => Require(_customer, "_customer");

    protected override void Awake()
    {
        _basePrice = _customer!._priceToPay;
        Reset();
    }

    // A reused car comes back as a plain car at its own price; it draws again when it arrives.
    protected override void OnReuse() => Reset();

    protected override void OnEnable()
    {
        _customer!.Arrived += _onArrived;
        _customer.Fixed += _onFixed;
    }

    protected override void OnDisable()
    {
        _customer!.Arrived -= _onArrived;
        _customer.Fixed -= _onFixed;
    }

    private void Reset()
    {
        IsVip = false;
        _customer!._priceToPay = _basePrice;
        _vipMarker?.SetActive(false);
    }

    private void OnArrived()
    {
        _arrivedAt = GameObject.Runtime.Time.Time;
        IsVip = _vipShare > 0f && GameRandom.Value < _vipShare;
        _vipMarker?.SetActive(IsVip);
    }

    private void OnFixed(int _)
    {
        var factor = 1f;
        var inTime = GameObject.Runtime.Time.Time - _arrivedAt <= _vipTimeLimit;
        if (IsVip && inTime) factor *= _vipFactor;
        if (_rush is { IsOn: true }) factor *= _rush.PayFactor;
        if (_boost is { IsOn: true }) factor *= _boost.PayFactor;
        _customer!._priceToPay = (int)MathF.Round(_basePrice * factor);
        if (IsVip && !inTime) _vipMarker?.SetActive(false);
    }
}
