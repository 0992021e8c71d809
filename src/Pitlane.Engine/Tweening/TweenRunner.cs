using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pitlane.Engine;

/// <summary>
/// Plays the runtime's tweens once per frame in the tween phase (after routines and scheduled calls),
/// in creation order. Tweens created while the runner ticks (in a callback) start on the next tick.
/// A tween whose target has been destroyed is dropped without callbacks.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    // Ended entries stay in the list until the end of the tick (or until they are half of it): a
    // stack view completes the tweens of every item it re-lays, and compacting after each of those
    // calls made them cost the whole list.
    private const int MinDeadToCompact = 32;

    // In creation order. Slots are structs so that moving tweens down while compacting is a plain
    // store, without the array-variance check every store into a Tween[] would pay.
    private Slot[] _tweens = new Slot[64];
    private int _count;

    // Ended recyclable tweens by kind. Not capped: a pool holds at most as many as were running at
    // once, which is what the program needs to start that many again without allocating.
    private readonly Dictionary<Type, Stack<Tween>> _pools = new();

    // The top-level tweens of each target, a chain in creation order, so that the target-wide calls
    // (which views make for every item they touch) cost what the target has, not every tween.
    private readonly Dictionary<object, TargetChain> _byTarget = new();

    // Snapshots for the target-wide calls: their callbacks may start, retarget or end tweens of the
    // same target, and may make such calls of their own (each nested call takes another buffer).
    private readonly Stack<List<Tween>> _walkBuffers = new();

    private long _created;
    private int _ended;
    private int _walking;
    private int _advancing;
    private bool _ticking;

    private struct Slot
    {
        public Tween Tween;
    }

    private struct TargetChain
    {
        public Tween? First;
        public Tween? Last;
    }

    // The runner last asked for, with its runtime: every tween created and every target-wide call
    // needs the current runtime's runner, and a frame uses one runtime throughout. Read and replaced
    // as one object, so runtimes on other threads only cause a fresh look-up.
    private static RunnerOfRuntime? _last;

    private sealed class RunnerOfRuntime(Runtime runtime, TweenRunner runner)
    {
        public readonly Runtime Runtime = runtime;
        public readonly TweenRunner Runner = runner;
    }

    /// <summary>The runner of <see cref="Runtime.Current"/>.</summary>
    internal static TweenRunner OfCurrentRuntime
    {
        get
        {
            var runtime = Runtime.Current;
            var last = _last;
            if (last is not null && ReferenceEquals(last.Runtime, runtime)) return last.Runner;
            var runner = runtime.GetSystem<TweenRunner>();
            _last = new RunnerOfRuntime(runtime, runner);
            return runner;
        }
    }

    public FramePhase Phase => FramePhase.Tweens;

    /// <summary>Top-level tweens that are still active (nested ones count with their sequence).</summary>
    public int ActiveCount
    {
        get
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
                if (IsLive(_tweens[i].Tween)) n++;
            return n;
        }
    }

    internal void Add(Tween tween)
    {
        tween.CreationOrder = _created++;
        if (_count == _tweens.Length) Array.Resize(ref _tweens, _count * 2);
        _tweens[_count++].Tween = tween;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsLive(Tween t) => t.IsActive && t.Parent is null;

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_count == 0) return;
        _ticking = true;
        try
        {
            var count = _count;
            var next = 0;
            while (next < count)
            {
                try
                {
                    next = AdvanceFrom(next, count, deltaTime, unscaledDeltaTime);
                }
                catch (Exception ex)
                {
                    // A failing tween is dropped and the rest of the tick goes on after it.
                    Log.Exception(ex, "tween");
                    _tweens[_advancing].Tween.KillNow(false);
                    next = _advancing + 1;
                }
            }
        }
        finally
        {
            _ticking = false;
        }
        // Nothing ended or joined a sequence: the list is as compact as it was.
        if (_walking == 0 && _ended > 0) Compact();
    }

    // The loop of a tick, kept free of exception handling so that it runs from registers; Tick
    // catches what a tween throws and resumes after it.
    private int AdvanceFrom(int start, int count, float deltaTime, float unscaledDeltaTime)
    {
        for (var i = start; i < count; i++)
        {
            // Read from the field each time: a callback that starts tweens may grow the array.
            var tween = _tweens[i].Tween;
            if (!IsLive(tween)) continue;
            _advancing = i;
            if (tween.TargetDestroyed) tween.KillNow(false);
            else tween.Advance(deltaTime, unscaledDeltaTime);
        }
        return count;
    }

    private void Compact()
    {
        var tweens = _tweens;
        var count = _count;
        var write = 0;
        for (var read = 0; read < count; read++)
        {
            var t = tweens[read].Tween;
            if (!IsLive(t))
            {
                if (t.IndexedTarget is not null) Unlink(t);
                if (t is { Recyclable: true, IsActive: false, Parent: null })
                {
                    if (t is Sequence sequence) sequence.ReleaseChildren(_recycle ??= Return);
                    Return(t);
                }
                continue;
            }
            if (write != read) tweens[write].Tween = t;
            write++;
        }
        Array.Clear(tweens, write, count - write);
        _count = write;
        _ended = 0;
    }

    private Action<Tween>? _recycle;

    private void Return(Tween tween)
    {
        // A sequence's child can be met twice in one compaction: released by its sequence, then in its
        // own slot. It goes into the pool once.
        if (tween.InPool) return;
        tween.InPool = true;
        if (!_pools.TryGetValue(tween.GetType(), out var pool))
        {
            pool = new Stack<Tween>();
            _pools.Add(tween.GetType(), pool);
        }
        pool.Push(tween);
    }

    /// <summary>
    /// Puts <paramref name="count"/> new tweens of kind <typeparamref name="T"/> into the pool, for an
    /// owner built ahead of play that runs up to that many recyclable ones at once (a bay's lift, a
    /// pile's flights): its first runs then allocate nothing either, however many others run then.
    /// </summary>
    public void Reserve<T>(int count) where T : Tween
    {
        for (var i = 0; i < count; i++) Return((T)Activator.CreateInstance(typeof(T), nonPublic: true)!);
    }

    internal T? Rent<T>() where T : Tween =>
        _pools.TryGetValue(typeof(T), out var pool) && pool.TryPop(out var t) ? (T)Rented(t) : null;

    private static Tween Rented(Tween t)
    {
        t.InPool = false;
        return t;
    }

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

    // ---- the index by target --------------------------------------------------------------------

    /// <summary>Files the tween under its current target (a live top-level tween only), or nowhere.</summary>
    internal void Reindex(Tween tween)
    {
        if (tween.IndexedTarget is not null) Unlink(tween);
        if (!IsLive(tween)) _ended++;   // joined a sequence: the list's next compaction drops it
        else if (tween.Target is { } target) Link(tween, target);
    }

    /// <summary>The tween was completed or killed.</summary>
    internal void Ended(Tween tween)
    {
        if (tween.IndexedTarget is not null) Unlink(tween);
        _ended++;
    }

    private void Link(Tween tween, object target)
    {
        ref var chain = ref CollectionsMarshal.GetValueRefOrAddDefault(_byTarget, target, out _);
        // Usually the newest tween goes last; one retargeted later goes to its place in creation order.
        var before = chain.Last;
        while (before is not null && before.CreationOrder > tween.CreationOrder) before = before.PrevOnTarget;
        var after = before is null ? chain.First : before.NextOnTarget;
        tween.PrevOnTarget = before;
        tween.NextOnTarget = after;
        if (before is null) chain.First = tween;
        else before.NextOnTarget = tween;
        if (after is null) chain.Last = tween;
        else after.PrevOnTarget = tween;
        tween.IndexedTarget = target;
    }

    private void Unlink(Tween tween)
    {
        var target = tween.IndexedTarget!;
        ref var chain = ref CollectionsMarshal.GetValueRefOrNullRef(_byTarget, target);
        if (!Unsafe.IsNullRef(ref chain))
        {
            if (tween.PrevOnTarget is null) chain.First = tween.NextOnTarget;
            else tween.PrevOnTarget.NextOnTarget = tween.NextOnTarget;
            if (tween.NextOnTarget is null) chain.Last = tween.PrevOnTarget;
            else tween.NextOnTarget.PrevOnTarget = tween.PrevOnTarget;
            if (chain.First is null) _byTarget.Remove(target);
        }
        tween.IndexedTarget = null;
        tween.PrevOnTarget = tween.NextOnTarget = null;
    }

    /// <summary>A snapshot of the target's tweens in creation order, or null when it has none.</summary>
    private List<Tween>? SnapshotOf(object target)
    {
        if (!_byTarget.TryGetValue(target, out var chain)) return null;
        var buffer = _walkBuffers.TryPop(out var b) ? b : new List<Tween>();
        for (var t = chain.First; t is not null; t = t.NextOnTarget) buffer.Add(t);
        _walking++;
        return buffer;
    }

    private void EndWalk(List<Tween> buffer)
    {
        buffer.Clear();
        _walkBuffers.Push(buffer);
        _walking--;
    }

    // ---- target-wide calls ----------------------------------------------------------------------

    /// <summary>Completes every top-level tween on the target (end values, OnComplete); returns how many.</summary>
    public int Complete(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = SnapshotOf(target);
        if (tweens is null) return 0;
        var done = 0;
        var startedBefore = _created; // tweens started by the callbacks are left running
        try
        {
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!IsLive(t) || t.CreationOrder >= startedBefore || !Equals(t.Target, target)) continue;
                t.Finish();
                done++;
            }
        }
        finally
        {
            EndWalk(tweens);
        }
        CompactIfIdle();
        return done;
    }

    /// <summary>Kills every top-level tween on the target; with <paramref name="complete"/> completes them first.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tweens = SnapshotOf(target);
        if (tweens is null) return 0;
        var done = 0;
        var startedBefore = _created;
        try
        {
            for (var i = 0; i < tweens.Count; i++)
            {
                var t = tweens[i];
                if (!IsLive(t) || t.CreationOrder >= startedBefore || !Equals(t.Target, target)) continue;
                if (complete) t.Finish();
                else t.KillNow(true);
                done++;
            }
        }
        finally
        {
            EndWalk(tweens);
        }
        CompactIfIdle();
        return done;
    }

    public bool IsTweening(object target)
    {
        if (!_byTarget.TryGetValue(target, out var chain)) return false;
        for (var t = chain.First; t is not null; t = t.NextOnTarget)
            if (IsLive(t)) return true;
        return false;
    }

    public int KillAll(bool complete = false)
    {
        var done = 0;
        var count = _count;
        _walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var t = _tweens[i].Tween;
                if (!IsLive(t)) continue;
                if (complete) t.Finish();
                else t.KillNow(true);
                done++;
            }
        }
        finally
        {
            _walking--;
        }
        CompactIfIdle();
        return done;
    }

    private void CompactIfIdle()
    {
        if (!_ticking && _walking == 0 && _ended >= MinDeadToCompact && _ended * 2 >= _count) Compact();
    }

    /// <summary>Tweens on objects of the unloaded scene go with them (next tick drops them anyway).</summary>
    public void OnSceneUnloaded()
    {
        if (!_ticking && _walking == 0) Compact();
    }
}
