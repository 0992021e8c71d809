/*
 * Runs parameterless methods, looked up by name through reflection, once game time reaches their
 * due time. Schedule resolves the method and appends an entry; Step calls the due ones. Cancelling
 * only sets a flag, and entries leave the list at the end of a Step, so indices stay valid while
 * called methods schedule or cancel.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>
/// Calls scheduled by method name (<see cref="Behaviour.Invoke"/>): each runs its parameterless method
/// when its game time has come, in the frame phase after routines; repeating calls reschedule
/// themselves. They end when cancelled or when the behaviour is destroyed.
/// </summary>
public sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Target = null!;
        public string Name = "";
        public Action<Behaviour> Call = null!;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all schedulers and keyed by the target's runtime type; a failed lookup is kept as
    /// null, so the search is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> _methods = new();
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    // Entries that ran or were cancelled, handed out again: a bay that schedules a call per car allocates nothing.
    private readonly Stack<Entry> _free = new();

    internal InvokeScheduler(Runtime runtime) => _runtime = runtime;

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var call = _methods.GetOrAdd((target.GetType(), name), static key => Find(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{name} couldn't be called.");
            return;
        }
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Target = target;
        entry.Name = name;
        entry.Call = call;
        // A negative delay counts as zero.
        entry.Due = _runtime.Time.Time + Math.Max(0f, delay);
        entry.Repeat = repeat;
        entry.Cancelled = false;
        _entries.Add(entry);
    }

    private static Action<Behaviour>? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Reflection on a derived type does not return private methods of its bases, so each level
        // is searched in turn; the most derived match wins.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m is not null) return b => m.Invoke(b, null);
        }
        return null;
    }

    internal void Cancel(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (e.Target == target && (name is null || e.Name == name)) e.Cancelled = true;
    }

    internal bool IsScheduled(Behaviour target, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Target == target && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void Step()
    {
        if (_entries.Count == 0) return;
        var now = _runtime.Time.Time + 1e-9;
        // Entries added by the calls below lie past this count and wait for a later Step.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Target.IsDestroyed) { e.Cancelled = true; continue; }
            // Advances from the due time, not from now, so the rhythm does not drift: due 1.0,
            // repeat 0.5, run at 1.2 gives 1.5. Late repeats catch up one call per Step. Both
            // branches update the entry before the call, so a method can cancel its own
            // repetition.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Call(e.Target);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, $"{e.Target.GetType().Name}.{e.Name}");
            }
        }
        RemoveCancelled();
    }

    /// <summary>
    /// Compacts in place, keeping the order: with the middle of three entries cancelled, the third
    /// moves to index 1 and one tail slot is cut.
    /// </summary>
    private void RemoveCancelled()
    {
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Cancelled)
            {
                // Cleared so that a pooled entry does not keep a behaviour alive.
                e.Target = null!;
                e.Call = null!;
                _free.Push(e);
                continue;
            }
            _entries[write++] = e;
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
