using System.Numerics;

namespace Pitlane.Engine;

/// <summary>A recorded point of a trail: where the emitter was and how long ago (seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);

/// <summary>
/// A trail (tyre marks) as state for the renderer: while <see cref="Emitting"/>, after every frame's
/// movement it records the transform's world position whenever it has moved
/// <see cref="MinVertexDistance"/> from the last point; points older than <see cref="Time"/> seconds
/// fade away. Points live in a fixed ring of <see cref="Capacity"/> (the oldest is dropped when full).
/// </summary>
public sealed class TrailEmitter : Behaviour
{
    private Vector3[] _positions = new Vector3[256];
    private double[] _stamps = new double[256];
    private int _start;
    private int _count;

    public bool Emitting { get; set; } = true;

    /// <summary>Seconds a point stays.</summary>
    public float Time { get; set; } = 5f;

    public float Width { get; set; } = 0.3f;
    public Color Color { get; set; } = new(0.1f, 0.1f, 0.1f, 0.8f);
    public float MinVertexDistance { get; set; } = 0.1f;

    public int Capacity
    {
        get => _positions.Length;
        set
        {
            var n = Math.Max(2, value);
            if (n == _positions.Length) return;
            _positions = new Vector3[n];
            _stamps = new double[n];
            _start = 0;
            _count = 0;
        }
    }

    public int Count => _count;

    /// <summary>Point i, oldest first.</summary>
    public TrailPoint this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            var slot = (_start + index) % _positions.Length;
            return new TrailPoint(_positions[slot], (float)(Now - _stamps[slot]));
        }
    }

    private double Now => GameObject.Runtime.Time.Time;

    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    private bool _emittingAsBuilt;

    protected override void Awake() => _emittingAsBuilt = Emitting;

    protected override void OnReuse()
    {
        Clear();
        Emitting = _emittingAsBuilt;
    }

    protected override void OnEnable() => RenderRegistry.Of(this).Add(this);
    protected override void OnDisable() => RenderRegistry.Of(this).Remove(this);

    protected override void LateUpdate() => Record(Now);

    /// <summary>Drops expired points and records the current position (the frame's step).</summary>
    internal void Record(double now)
    {
        while (_count > 0 && now - _stamps[_start] > Time)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        if (!Emitting) return;
        var position = Transform.Position;
        if (_count > 0)
        {
            var last = (_start + _count - 1) % _positions.Length;
            if (Vector3.DistanceSquared(_positions[last], position) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == _positions.Length)
        {
            _start = (_start + 1) % _positions.Length;
            _count--;
        }
        var slot = (_start + _count) % _positions.Length;
        _positions[slot] = position;
        _stamps[slot] = now;
        _count++;
    }
}
