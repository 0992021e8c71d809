using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// The icon over the car that shows the part it needs. <see cref="Enable"/> shows it (with
/// <c>_showOnArrival</c>, the car's arrival does); the car being served hides it.
/// </summary>
public class BrokenPartDisplay : Behaviour
{
    internal Customer? _customer;
    internal GameObject? _icon;

    /// <summary>Shows the icon when the car reaches its spot, as binding <see cref="Enable"/> to the arrival would.</summary>
    internal bool _showOnArrival = true;

    protected override void OnValidate() => Require(_icon, "_icon");

    // Kept: pooled cars are switched on again and again, and a new delegate each time is garbage.
    private Action<int>? _onFixed;
    private Action? _enable;

    protected override void OnEnable()
    {
        _customer!.Fixed += _onFixed ??= OnFixed;
        if (_showOnArrival) _customer.Arrived += _enable ??= Enable;
    }

    protected override void OnDisable()
    {
        _customer!.Fixed -= _onFixed;
        _customer.Arrived -= _enable;
    }

    public void Enable() => _icon!.SetActive(true);

    private void OnFixed(int count) => _icon!.SetActive(false);
}
