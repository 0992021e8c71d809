using System.Buffers;

namespace Pitlane.Engine;

/// <summary>
/// Subscribers of an event, kept without the allocations of a multicast delegate: adding and removing
/// reuse one array, and a raise copies the handlers into a pooled one. It behaves like an event's
/// delegate: handlers run in the order they were added, a raise calls those subscribed when it began
/// (one added or removed by a handler takes effect from the next raise), removing takes the last
/// subscription equal to the handler, and an exception from a handler ends the raise and reaches the
/// caller. Use it behind an event's own accessors:
/// <c>public event Action Done { add => _done.Add(value); remove => _done.Remove(value); }</c>.
/// </summary>
public sealed class Listeners : ListenerList<Action>
{
    public void Invoke()
    {
        var count = Count;
        if (count == 0) return;
        var handlers = Snapshot();
        try
        {
            for (var i = 0; i < count; i++) handlers[i]();
        }
        finally
        {
            Release(handlers, count);
        }
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T> : ListenerList<Action<T>>
{
    public void Invoke(T arg)
    {
        var count = Count;
        if (count == 0) return;
        var handlers = Snapshot();
        try
        {
            for (var i = 0; i < count; i++) handlers[i](arg);
        }
        finally
        {
            Release(handlers, count);
        }
    }
}

/// <inheritdoc cref="Listeners"/>
public sealed class Listeners<T1, T2> : ListenerList<Action<T1, T2>>
{
    public void Invoke(T1 a, T2 b)
    {
        var count = Count;
        if (count == 0) return;
        var handlers = Snapshot();
        try
        {
            for (var i = 0; i < count; i++) handlers[i](a, b);
        }
        finally
        {
            Release(handlers, count);
        }
    }
}

/// <summary>The list behind <see cref="Listeners"/>: add, remove and the raise's copy.</summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    private TDelegate[] _handlers = [];
    private int _count;

    /// <summary>Subscriptions (one handler added twice counts twice).</summary>
    public int Count => _count;

    public void Add(TDelegate? handler)
    {
        if (handler is null) return;
        if (_count == _handlers.Length) Array.Resize(ref _handlers, Math.Max(4, _count * 2));
        _handlers[_count++] = handler;
    }

    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        for (var i = _count - 1; i >= 0; i--)
        {
            if (!_handlers[i].Equals(handler)) continue;
            Array.Copy(_handlers, i + 1, _handlers, i, _count - i - 1);
            _handlers[--_count] = null!;
            return;
        }
    }

    public void Clear()
    {
        Array.Clear(_handlers, 0, _count);
        _count = 0;
    }

    private protected TDelegate[] Snapshot()
    {
        var copy = ArrayPool<TDelegate>.Shared.Rent(_count);
        Array.Copy(_handlers, copy, _count);
        return copy;
    }

    private protected static void Release(TDelegate[] copy, int count)
    {
        Array.Clear(copy, 0, count);
        ArrayPool<TDelegate>.Shared.Return(copy);
    }
}
