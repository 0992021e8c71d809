using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>Shows the new part on the car once it is served.</summary>
public class PartAdder : Behaviour
{
    internal Customer? _customer;
    internal GameObject? _part;

    protected override void OnValidate() => Require(_part, "_part");

    protected override void OnEnable() => _customer!.Fixed += OnFixed;

    protected override void OnDisable()
    {
        _part!.SetActive(false);
        _customer!.Fixed -= OnFixed;
    }

    private void OnFixed(int count) => _part!.SetActive(true);
}
