/// <summary>
/// One step of an upgrade ladder (authoring data): its level (ladders count from 1), the new value
/// (capacity, truncated to whole items, or walking speed) and its price in cash.
/// </summary>
public class Upgrade
{
    internal int _level;
    internal float _value;
    internal int _price;

    public Upgrade()
    {
    }

    public Upgrade(int level, float value, int price)
    {
        _level = level;
        _value = value;
        _price = price;
    }

    public int Level => _level;
    public float Value => _value;
    public int Price => _price;

    public override string ToString() => $"{GetType().Name}(level {_level}, value {_value}, price {_price})";
}

/// <summary>A step of the carrying-capacity ladder.</summary>
public class CapacityUpgrade : Upgrade
{
    public CapacityUpgrade() { }
    public CapacityUpgrade(int level, float value, int price) : base(level, value, price) { }
}

/// <summary>A step of the walking-speed ladder.</summary>
public class SpeedUpgrade : Upgrade
{
    public SpeedUpgrade() { }
    public SpeedUpgrade(int level, float value, int price) : base(level, value, price) { }
}

/// <summary>A hire: only its price is used.</summary>
public class CountUpgrade : Upgrade
{
    public CountUpgrade() { }
    public CountUpgrade(int level, float value, int price) : base(level, value, price) { }
}
