using System.Numerics;

namespace Pitlane.Engine;

/// <summary>A path as its corner points (first = start, last = end), in a buffer reused across queries.</summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[16];

    // The last length asked for (agents ask every frame, from the same corner until they pass it).
    private int _lengthFrom = -1;
    private float _length;

    public int Count { get; private set; }
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public Vector3 this[int index] => (uint)index < (uint)Count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public ReadOnlySpan<Vector3> Corners => _corners.AsSpan(0, Count);

    /// <summary>Length along the corners from <paramref name="fromIndex"/> on.</summary>
    public float Length(int fromIndex = 0)
    {
        fromIndex = Math.Max(fromIndex, 0);
        if (fromIndex == _lengthFrom) return _length;
        var total = 0f;
        for (var i = fromIndex + 1; i < Count; i++) total += Vector3.Distance(_corners[i - 1], _corners[i]);
        _lengthFrom = fromIndex;
        _length = total;
        return total;
    }

    internal void Clear()
    {
        Count = 0;
        Status = NavPathStatus.Invalid;
        _lengthFrom = -1;
    }

    internal void Add(Vector3 p)
    {
        if (Count == _corners.Length) Array.Resize(ref _corners, _corners.Length * 2);
        _corners[Count++] = p;
        _lengthFrom = -1;
    }
}
