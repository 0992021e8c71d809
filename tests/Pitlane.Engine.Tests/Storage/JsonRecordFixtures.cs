/*
 * Supplies the sample objects that the JsonRecord tests write to JSON and read back. Constructors,
 * mutators such as Pay and Fill, and read-only properties let a test prepare private state and
 * then check what returned. Field names and declaration order are part of the expected JSON, so
 * renaming or reordering a stored field breaks the string comparisons.
 */
namespace Pitlane.Engine.Tests;

// Records shaped like the game's save data: a keyed base whose key is not stored, private fields
// marked for storage, nested [Serializable] records, read-only fields that are never stored.

public abstract class KeyedRecord<T>
{
    /// <summary>
    /// Stays null after a read that bypasses the constructor, because no JSON member fills it.
    /// </summary>
    private readonly string _guid;

    protected KeyedRecord(string guid) => _guid = guid;

    public string Guid => _guid;
}

public class CashRecord : KeyedRecord<CashRecord>
{
    [SerializeField] private int _value;

    public CashRecord(string guid) : base(guid)
    {
    }

    public event Action? Changed;

    public int Value => _value;

    /// <summary>
    /// Assigns before raising Changed, so a handler that reads Value sees the new amount; setting
    /// the same value raises it again.
    /// </summary>
    public void Set(int value)
    {
        _value = value;
        Changed?.Invoke();
    }
}

[Serializable]
public class CostRecord
{
    private readonly int _totalCost;
    [SerializeField] private int _currentCost;
    [SerializeField] private float _currentPercent;

    public CostRecord(int totalCost)
    {
        _totalCost = totalCost;
        _currentCost = totalCost;
        _currentPercent = 1f;
    }

    public int TotalCost => _totalCost;
    public int CurrentCost => _currentCost;
    public float CurrentPercent => _currentPercent;

    /// <summary>
    /// The cast makes the division run in float and keeps the fraction. With a total of 100,
    /// Pay(30) leaves 70, and 70 * 100 / 100f / 100f gives 0.7.
    /// </summary>
    public void Pay(int value)
    {
        _currentCost -= value;
        _currentPercent = _currentCost * 100 / (float)_totalCost / 100f;
    }
}

public class ZoneRecord : KeyedRecord<ZoneRecord>
{
    [SerializeField] private CostRecord _dynamicCost;

    public ZoneRecord(int totalCost, string guid) : base(guid) => _dynamicCost = new CostRecord(totalCost);

    public CostRecord Cost => _dynamicCost;
}

[Serializable]
public class PlayerStatsRecord
{
    [SerializeField] private float _speed;
    [SerializeField] private int _capacity;
    [SerializeField] private int _areaMask;
    [SerializeField] private int _currentLevel;
    [SerializeField] private int _capacityLevel;
    [SerializeField] private int _speedLevel;
    [SerializeField] private bool _isTutorialCompleted;

    /// <summary>
    /// The two tuples match by position, so both must keep the same order; five slots are ints, and
    /// swapping two of them would still compile.
    /// </summary>
    public void Set(float speed, int capacity, int areaMask, int currentLevel, int capacityLevel, int speedLevel, bool tutorialDone) =>
        (_speed, _capacity, _areaMask, _currentLevel, _capacityLevel, _speedLevel, _isTutorialCompleted) =
        (speed, capacity, areaMask, currentLevel, capacityLevel, speedLevel, tutorialDone);
}

public class PlayerRecord : KeyedRecord<PlayerRecord>
{
    [SerializeField] private PlayerStatsRecord _stats = new();

    public PlayerRecord(string guid) : base(guid)
    {
    }

    public PlayerStatsRecord Stats => _stats;
}

/// <summary>
/// Written as its number: Gold becomes 3, which the gap after 1 keeps distinct from its position in
/// the list.
/// </summary>
public enum Tier
{
    Bronze = 1,
    Gold = 3,
}

[Serializable]
public class Part
{
    public string Name = "";
    [SerializeField] private int _count;

    public int Count { get => _count; set => _count = value; }
}

public class BaseRecord
{
    [SerializeField] protected int _baseFirst;
    public int BaseSecond;
}

/// <summary>Every kind a record can hold, next to fields that must stay out of the text.</summary>
public class EverythingRecord : BaseRecord
{
    public static int StaticField = 99;
    public const int Constant = 1;
    public readonly int ReadOnlyPublic = 5;
    [NonSerialized] public int NotSerialized = 6;
    private int _unmarked = 7;
    /// <summary>
    /// NonSerialized outweighs SerializeField when a field carries both, so this 8 stays out of the
    /// text.
    /// </summary>
    [SerializeField, NonSerialized] private int _markedButNotSerialized = 8;
    [SerializeField] private int _int;
    [SerializeField] private long _long;
    [SerializeField] private float _float;
    [SerializeField] private double _double;
    [SerializeField] private bool _bool;
    [SerializeField] private string? _string;
    [SerializeField] private Tier _tier;
    [SerializeField] private int[]? _ints;
    [SerializeField] private List<string>? _strings;
    [SerializeField] private List<Part>? _parts;
    [SerializeField] private Part? _part;
    [SerializeField] private NotARecord? _notARecord;
    [SerializeField] private Action? _callback;

    public int Unmarked => _unmarked + _markedButNotSerialized;

    public void Fill()
    {
        _baseFirst = -1;
        BaseSecond = 2;
        _int = int.MinValue;
        _long = long.MaxValue;
        _float = 0.1f;
        _double = 1.0 / 3.0;
        _bool = true;
        _string = "say \"hi\" ✓\n";
        _tier = Tier.Gold;
        _ints = [1, -2, 3];
        _strings = ["a", ""];
        _parts = [new Part { Name = "tyre", Count = 4 }, new Part { Name = "oil", Count = 1 }];
        _part = new Part { Name = "seat", Count = 2 };
        // Set to a real object, so its absence from the JSON comes from its type and not from a
        // null.
        _notARecord = new NotARecord { Value = 8 };
        _callback = () => { };
    }

    /// <summary>
    /// Flattens lists and parts to strings so that two records compare by content, since Part
    /// defines no equality of its own. The parts from Fill become "tyrex4,oilx1", and a null list
    /// stays null.
    /// </summary>
    public object?[] StoredValues() =>
        [_baseFirst, BaseSecond, _int, _long, _float, _double, _bool, _string, _tier,
         _ints is null ? null : string.Join(",", _ints),
         _strings is null ? null : string.Join(",", _strings),
         _parts is null ? null : string.Join(",", _parts.Select(p => $"{p.Name}x{p.Count}")),
         _part is null ? null : $"{_part.Name}x{_part.Count}"];

    public NotARecord? NotARecordValue => _notARecord;
}

/// <summary>Not marked [Serializable], so records do not store it.</summary>
public class NotARecord
{
    public int Value;
}

public class FloatsRecord
{
    public float Single;
    public double Double;
}

/// <summary>
/// Can point to itself, which gives the shortest cycle a writer can meet.
/// </summary>
[Serializable]
public class Node
{
    public Node? Next;
}

/// <summary>
/// Its implicit parameterless constructor runs the initializers before the JSON is applied, so
/// members missing from the text keep these defaults.
/// </summary>
public class WithDefaultsRecord
{
    public int Counter = 10;
    public string Label = "start";
}
