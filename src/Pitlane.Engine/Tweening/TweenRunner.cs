namespace Pitlane.Engine;

/// <summary>
/// Plays the runtime's tweens once per frame in the tween phase (after routines and scheduled calls),
/// in creation order. Tweens created while the runner ticks (in a callback) start on the next tick.
/// A tween whose target has been destroyed is dropped without callbacks.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private const int PoolLimit = 256;
    private readonly List<Tween> _tweens = new(64);
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();
    private bool _ticking;

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>Top-level tweens that are still active (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _tweens.Count; i++)
                if (IsLive(_tweens[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _tweens.Add(tween);

    private static bool IsLive(Tween t) => t.IsActive && t.Parent is null;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_tweens.Count == 0) return;
        _ticking = true;
        try
        {
            var count = _tweens.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = _tweens[i];
                if (!IsLive(tween)) continue;
                if (tween.TargetDestroyed)
                {
                    tween.KillNow(false);
                    continue;
                }
                try
                {
                    tween.Advance(deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, "tween");
                    tween.KillNow(false);
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        Compact();
    }

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (!IsLive(t))
            {
                if (t is { Recyclable: true, IsActive: false, Parent: null } and not Sequence) Return(t);
                continue;
            }
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private void Return(Tween tween)
    {
        if (!_pools.TryGetValue(tween.GetType(), out var pool))
        {
            pool = new Stack<Tween>();
            _pools.Add(tween.GetType(), pool);
        }
        if (pool.Count < PoolLimit) pool.Push(tween);
    }

    internal T? Rent<T>() where T : Tween =>
        _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var t) ? (T)t : null;

    /// <summary>Ended tweens kept for reuse (see <see cref="TweenSettings.SetRecyclable{T}"/>).</summary>
    public int PooledCount
    {
        get
        {
            var n = 0;
            foreach (var pool in _pools.Values) n += pool.Count;
            return n;
        }
    }

    /// <summary>Completes every top-level tween on the target (end values, OnComplete); returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var done = 0;
        var count = _tweens.Count; // tweens started by the callbacks are left running
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || !Equals(t.Target, target)) continue;
            t.Finish();
            done++;
        }
        CompactIfIdle();
        return done;
    }

    /// <summary>Kills every top-level tween on the target; with <paramref name="complete"/> completes them first.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var done = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t) || !Equals(t.Target, target)) continue;
            if (complete) t.Finish();
            else t.KillNow(true);
            done++;
        }
        CompactIfIdle();
        return done;
    }

    public bool IsTweening(object target)
    {
        for (var i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (IsLive(t) && Equals(t.Target, target)) return true;
        }
        return false;
    }

    public int KillAll(bool complete = false)
    {
        var done = 0;
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!IsLive(t)) continue;
            if (complete) t.Finish();
            else t.KillNow(true);
            done++;
        }
        CompactIfIdle();
        return done;
    }

    private void CompactIfIdle()
    {
        if (!_ticking) Compact();
    }

    /// <summary>Tweens on objects of the unloaded scene go with them (next tick drops them anyway).</summary>
    public void OnSceneUnloaded()
    {
        if (!_ticking) Compact();
    }
}
