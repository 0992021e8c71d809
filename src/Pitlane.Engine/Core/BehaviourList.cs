namespace Pitlane.Engine;

/// <summary>
/// The behaviours that receive one kind of per-frame call, in the order they were enabled. Removal
/// during iteration leaves a hole that is compacted after the pass, so a behaviour disabled by
/// another in the same frame gets no further call, and one enabled mid-pass waits for the next.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private bool _holes;

    public BehaviourList(int slot) => _slot = slot;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (b.ListSlots[_slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.ListSlots[_slot] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.ListSlots[_slot];
        if (i < 0) return;
        _items[i] = null;
        b.ListSlots[_slot] = -1;
        _holes = true;
    }

    /// <summary>Snapshot length for a pass; items added during the pass sit beyond it.</summary>
    public Behaviour? this[int index] => _items[index];

    public void Compact()
    {
        if (!_holes) return;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b is null) continue;
            b.ListSlots[_slot] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
