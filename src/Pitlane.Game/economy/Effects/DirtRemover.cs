using Assets.Source.Customers;
using Pitlane.Engine;

/// <summary>Shrinks the car's dirt away, every patch at once, when the car is served.</summary>
public class DirtRemover : Behaviour
{
    internal Customer? _customer;
    internal float _scaleValue;
    internal float _time = 0.5f;
    internal List<Dirt> _dirtList = new();

    protected override void OnValidate()
    {
        Require(_dirtList.Count == 0 ? null : _dirtList, "_dirtList");
        if (_time == 0f) throw new ArgumentException("the shrink time can't be 0", "_time");
    }

    // Kept: pooled cars are switched on again and again, and a new delegate each time is garbage.
    private Action<int>? _onFixed;

    protected override void OnEnable() => _customer!.Fixed += _onFixed ??= OnFixed;

    protected override void OnDisable() => _customer!.Fixed -= _onFixed;

    private void OnFixed(int count)
    {
        foreach (var dirt in _dirtList) dirt.StartScale(_scaleValue, _time);
    }
}
