namespace Tarvo.IdleGame.Model;

/// <summary>
/// An ordered pile of items, index 0 the oldest. Holds references only: the items' nodes belong to
/// whoever moves them. Every transfer asks <see cref="CanAdd"/>; <see cref="Add"/> asks again so a
/// caller that skips the question gets an error instead of an overfull pile.
/// </summary>
public sealed class StackStorage
{
    private readonly List<StackableObject> _data;
    private readonly StackableLayerMask _stackableTypes;
    private int _capacity;
    // Items held per layer (an item's layer never changes), so "holds anything of these layers"
    // needs no walk over the items.
    private readonly int[] _layerCounts = new int[32];

    public StackStorage(int capacity, StackableLayerMask stackableTypes)
    {
        _data = new List<StackableObject>(capacity);
        _capacity = capacity;
        _stackableTypes = stackableTypes;
    }

    public event Action<StackableObject>? Added;
    public event Action<StackableObject>? Removed;

    public int Count => _data.Count;
    public int Capacity => _capacity;
    public StackableLayerMask StackableTypes => _stackableTypes;

    /// <summary>Bottom first.</summary>
    public IReadOnlyList<StackableObject> Data => _data;

    public bool CanAdd(int layer) => HasRoom && _stackableTypes.ContainsLayer(layer);

    public void Add(StackableObject stackable)
    {
        if (!CanAdd(stackable.Layer)) throw new InvalidOperationException("stackable can't be added");
        _data.Add(stackable);
        stackable.ListedBy++;
        _layerCounts[stackable.Layer & 31]++;
        Added?.Invoke(stackable);
    }

    public void Remove(StackableObject stackable)
    {
        var index = IndexOf(stackable);
        if (index < 0) throw new InvalidOperationException("stackable not in stack");
        _data.RemoveAt(index);
        stackable.ListedBy--;
        _layerCounts[stackable.Layer & 31]--;
        Removed?.Invoke(stackable);
    }

    public StackableObject RemoveAt(int index)
    {
        if (index < 0 || index >= _data.Count) throw new ArgumentOutOfRangeException(nameof(index));
        var stackable = _data[index];
        _data.RemoveAt(index);
        stackable.ListedBy--;
        _layerCounts[stackable.Layer & 31]--;
        Removed?.Invoke(stackable);
        return stackable;
    }

    public bool Contains(StackableObject stackableObject) => IndexOf(stackableObject) >= 0;

    public bool Contains(int layer)
    {
        for (var i = 0; i < _data.Count; i++)
            if (_data[i].Layer == layer) return true;
        return false;
    }

    /// <summary>Whether any item held is of a layer in <paramref name="mask"/>.</summary>
    public bool ContainsAnyOf(StackableLayerMask mask)
    {
        var bits = mask.Value;
        for (var layer = 0; bits != 0; layer++, bits = (int)((uint)bits >> 1))
            if ((bits & 1) != 0 && _layerCounts[layer] > 0) return true;
        return false;
    }

    /// <summary>Whether another item fits: the capacity is not reached.</summary>
    public bool HasRoom => _data.Count < _capacity;

    /// <summary>Lowering the capacity below the count keeps every item; adding waits until enough have left.</summary>
    public void ChangeCapacity(int capacity) => _capacity = capacity;

    /// <summary>Forgets every item without reports (a pooled copy going back to its pool).</summary>
    internal void Clear()
    {
        foreach (var stackable in _data) stackable.ListedBy--;
        _data.Clear();
        Array.Clear(_layerCounts);
    }

    // By identity: items are reference objects and one may never stand in for another.
    private int IndexOf(StackableObject stackable)
    {
        for (var i = 0; i < _data.Count; i++)
            if (ReferenceEquals(_data[i], stackable)) return i;
        return -1;
    }
}
