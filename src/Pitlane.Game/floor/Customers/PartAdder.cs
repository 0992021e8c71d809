using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>Shows the new part on the car once it is served.</summary>
public class PartAdder : Behaviour
{
    internal Customer? _customer;
    internal GameObject? _part;

    // Made once: a pooled car is switched on again for every customer.
    private readonly Action<int> _onFixed;

    public PartAdder() => _onFixed = OnFixed;

    protected override void OnValidate() => Require(_part, "_part");

    protected override void OnEnable() => _customer!.Fixed += _onFixed;

    protected override void OnDisable()
    {
        _part!.SetActive(false);
        _customer!.Fixed -= _onFixed;
    }

    private void OnFixed(int count) => _part!.SetActive(true);
}
