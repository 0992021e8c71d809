namespace Pitlane.Engine;

/// <summary>
/// Tweens and callbacks placed on one timeline and played as one tween. The sequence's own ease
/// (linear by default) bends the whole timeline; each child keeps its own ease inside its slot. A
/// child reads its start value when the timeline first reaches it, so a tween appended after another
/// on the same property starts where the first one ended. Children's OnComplete runs when the
/// timeline passes their end, callbacks when it passes their time (once per pass). Build the sequence
/// before it starts playing: children can't be added afterwards.
/// </summary>
public sealed class Sequence : Tween
{
    private struct Item
    {
        public Tween? Tween;
        public Action? Callback;
        public float At;
        public float Last;   // play time last written to the child, -1 before it was reached
        public bool Done;    // callback run / child completed in this pass
    }

    // Room for a usual sequence's steps from the start: a pooled sequence is handed to whoever builds
    // one next, and one that first served as a bare delay would otherwise grow mid-game.
    private readonly List<Item> _items = new(4);
    private float _lastAppendAt;
    private int _lastPass = -1;

    private Sequence() { }

    internal static Sequence Create()
    {
        var s = Reuse<Sequence>(out var runner) ?? new Sequence();
        s.Setup(0f, runner);
        s.EaseType = Ease.Linear;
        s._lastAppendAt = 0f;
        s._lastPass = -1;
        return s;
    }

    /// <summary>
    /// Once a recyclable sequence has ended: lets go of its children, handing those marked
    /// recyclable back to the pool, so the sequence can be handed out again empty.
    /// </summary>
    internal void ReleaseChildren(Action<Tween> recycle)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is not { } child) continue;
            child.Parent = null;
            if (child is { Recyclable: true, IsActive: false }) recycle(child);
        }
        _items.Clear();
    }

    public int Count => _items.Count;

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        var at = Duration;
        Place(tween, at);
        _lastAppendAt = at;
        return this;
    }

    /// <summary>Adds a tween that starts together with the last appended (or joined) one.</summary>
    public Sequence Join(Tween tween)
    {
        Place(tween, _lastAppendAt);
        return this;
    }

    /// <summary>Adds a tween at a time (seconds from the sequence's start).</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Place(tween, MathF.Max(0f, at));
        return this;
    }

    /// <summary>Adds a tween before everything already in the sequence, shifting the rest later.</summary>
    public Sequence Prepend(Tween tween)
    {
        Adopt(tween);
        var length = tween.SpanInSequence;
        Shift(length);
        _items.Insert(0, new Item { Tween = tween, At = 0f, Last = -1f });
        _lastAppendAt = 0f;
        Duration += length;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        ThrowIfStarted();
        _lastAppendAt = Duration;
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        ThrowIfStarted();
        var length = MathF.Max(0f, seconds);
        Shift(length);
        Duration += length;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    public Sequence InsertCallback(float at, Action callback)
    {
        ThrowIfStarted();
        ArgumentNullException.ThrowIfNull(callback);
        _items.Add(new Item { Callback = callback, At = MathF.Max(0f, at), Last = -1f });
        Duration = MathF.Max(Duration, at);
        return this;
    }

    private void Place(Tween tween, float at)
    {
        Adopt(tween);
        _items.Add(new Item { Tween = tween, At = at, Last = -1f });
        Duration = MathF.Max(Duration, at + tween.SpanInSequence);
    }

    private void Adopt(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfStarted();
        if (tween == this) throw new InvalidOperationException("a sequence can't contain itself");
        if (tween.Parent is not null) throw new InvalidOperationException("the tween is already in a sequence");
        if (!tween.IsActive || tween.HasTicked) throw new InvalidOperationException("only a tween that hasn't started yet can join a sequence");
        tween.Parent = this;
        // Driven by the sequence from now on: target-wide calls no longer see it.
        tween.Runner.Reindex(tween);
    }

    private void Shift(float by)
    {
        ThrowIfStarted();
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            item.At += by;
            _items[i] = item;
        }
    }

    private void ThrowIfStarted()
    {
        if (HasTicked || !IsActive) throw new InvalidOperationException("a sequence can't change once it has started");
    }

    protected override void Begin() { }

    protected override void Apply(float eased, int pass)
    {
        if (pass != _lastPass)
        {
            // A restarting pass puts every child back to its start, latest first, so values shared by
            // several children end up as the earliest child's start.
            if (_lastPass >= 0 && LoopKind != LoopType.Yoyo) Rewind();
            if (LoopKind != LoopType.Yoyo || pass % 2 == 0) ResetPass();
            _lastPass = pass;
        }
        var time = eased * Duration;

        // Children moving backwards (overshooting eases, yoyo passes) are written latest first,
        // children moving forwards earliest first.
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is not { } child || item.Last < 0f) continue;
            var t = ChildTime(child, time - item.At);
            if (t >= item.Last) continue;
            item.Last = t;
            _items[i] = item;
            if (!child.TargetDestroyed) child.RenderNested(t);
        }
        for (var i = 0; i < _items.Count; i++)
        {
            if (!IsActive) return; // a callback killed the sequence
            var item = _items[i];
            var local = time - item.At;
            if (item.Callback is { } callback)
            {
                if (item.Done || local < 0f) continue;
                item.Done = true;
                _items[i] = item;
                Invoke(callback);
                continue;
            }
            var child = item.Tween!;
            if (item.Last < 0f && local < child.Delay) continue; // not reached yet
            var t = ChildTime(child, local);
            if (t > item.Last)
            {
                item.Last = t;
                _items[i] = item;
                if (!child.TargetDestroyed) child.RenderNested(t);
            }
            if (!item.Done && t >= child.SpanInSequence - child.Delay)
            {
                item.Done = true;
                _items[i] = item;
                if (!child.TargetDestroyed) child.NestedCompleted();
            }
        }
    }

    private static float ChildTime(Tween child, float local) =>
        Math.Clamp(local - child.Delay, 0f, child.SpanInSequence - child.Delay);

    private void Rewind()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is not { } child || item.Last < 0f) continue;
            item.Last = 0f;
            _items[i] = item;
            if (!child.TargetDestroyed) child.RenderNested(0f);
        }
    }

    private void ResetPass()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.Done) continue;
            item.Done = false;
            _items[i] = item;
            item.Tween?.NestedRestarted();
        }
    }

    private protected override void OnKilled(bool runCallbacks)
    {
        for (var i = 0; i < _items.Count; i++) _items[i].Tween?.KillNow(runCallbacks);
    }
}
