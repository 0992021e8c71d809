namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>
/// Per-frame wall time and allocation of a window run, in storage taken up front: the frame loop
/// must not allocate, and a run until the window closes keeps a ring of its latest frames instead of
/// growing for hours.
/// </summary>
internal sealed class FrameLog
{
    /// <summary>Frames kept by a run without a frame count (about a minute at 60 FPS).</summary>
    public const int OpenEndedCapacity = 4096;

    private readonly double[] _seconds;
    private readonly long[] _bytes;
    private long _count;
    private long _lastAllocated;

    public FrameLog(int frames)
    {
        var capacity = frames > 0 ? frames : OpenEndedCapacity;
        _seconds = new double[capacity];
        _bytes = new long[capacity];
    }

    /// <summary>Marks the start of the first frame (what was allocated before belongs to no frame).</summary>
    public void Begin(long allocatedSoFar) => _lastAllocated = allocatedSoFar;

    public int Count => (int)Math.Min(_count, _seconds.Length);

    /// <summary>Records a frame from its length and the thread's allocation counter at its end.</summary>
    public void Add(double seconds, long allocatedSoFar)
    {
        var slot = (int)(_count % _seconds.Length);
        _seconds[slot] = seconds;
        _bytes[slot] = allocatedSoFar - _lastAllocated;
        _lastAllocated = allocatedSoFar;
        _count++;
    }

    public double[] Seconds() => Ordered(_seconds);

    public long[] AllocatedBytes() => Ordered(_bytes);

    // Oldest first, whether or not the ring has wrapped.
    private T[] Ordered<T>(T[] ring)
    {
        var n = Count;
        var result = new T[n];
        var start = _count > ring.Length ? (int)(_count % ring.Length) : 0;
        for (var i = 0; i < n; i++) result[i] = ring[(start + i) % ring.Length];
        return result;
    }
}
