using Pitlane.Engine;

namespace Assets.Source.Customers;

/// <summary>
/// Dresses the car as serviced: on <see cref="Customer.Fixed"/> every shape under the body that draws a
/// slot of the set takes that slot's colour (every body model, shown or not).
/// </summary>
public class CarMaterialChanger : Behaviour
{
    internal Customer? _customer;
    internal Transform? _renderer;
    internal CarMaterial[]? _materials;

    protected override void OnValidate()
    {
        Require(_renderer, "_renderer");
        Require(_materials, "_materials");
    }

    // Kept: pooled cars are switched on again and again, and a new delegate each time is garbage.
    private Action<int>? _onFixed;

    protected override void OnEnable() => _customer!.Fixed += _onFixed ??= OnFixed;

    protected override void OnDisable() => _customer!.Fixed -= _onFixed;

    private void OnFixed(int count)
    {
        foreach (var material in _materials!) MaterialSlots.SetColor(_renderer!.GameObject, material.Slot, material.Color);
    }
}
