using System.Collections.Concurrent;
using System.Reflection;

namespace Pitlane.Engine;

/// <summary>
/// Delayed and repeating calls, run in the frame phase after routines and before tweens. A call is a
/// typed delegate (<see cref="Schedule"/>, <see cref="Behaviour.Schedule"/>) or, for code that names
/// its method, a parameterless method looked up by name once per type (<see cref="Behaviour.Invoke"/>,
/// a thin layer over the same entries). Each runs when its game time has come; a repeating call
/// reschedules itself. A call ends when its handle or its owner cancels it, or when its owning
/// behaviour is destroyed. Entries are reused, so scheduling allocates nothing once warm (a typed call
/// allocates only its delegate, which a caller that schedules often keeps in a field).
/// </summary>
public sealed class InvokeScheduler
{
    internal sealed class Entry
    {
        public Behaviour? Owner;
        /// <summary>The method's name for calls by name; null for typed calls.</summary>
        public string? Name;
        public Action<Behaviour>? ByName;
        public Action? Typed;
        public double Due;
        public float Repeat;
        public bool Cancelled;
        /// <summary>Bumped each time the entry is handed out again, so an old handle no longer reaches it.</summary>
        public int Version;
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

    /// <summary>Calls not yet run or cancelled (cancelled ones leave at the end of the next step).</summary>
    public int Count => _entries.Count;

    /// <summary>
    /// Runs <paramref name="call"/> after <paramref name="delay"/> game seconds (0 or less: this frame's
    /// pass, or the next one when that pass is under way), then every <paramref name="repeat"/> seconds when that
    /// is above 0. With an <paramref name="owner"/> the call ends when the owner is destroyed or cancels
    /// all of its calls.
    /// </summary>
    public ScheduledCall Schedule(Action call, float delay, float repeat = 0f, Behaviour? owner = null)
    {
        ArgumentNullException.ThrowIfNull(call);
        var entry = Add(owner, null, null, call, delay, repeat);
        return new ScheduledCall(entry, entry.Version);
    }

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var call = _methods.GetOrAdd((target.GetType(), name), static key => Find(key.Item1, key.Item2));
        if (call is null)
        {
            Log.Error($"Trying to Invoke method: {target.GetType().Name}.{name} couldn't be called.");
            return;
        }
        Add(target, name, call, null, delay, repeat);
    }

    private Entry Add(Behaviour? owner, string? name, Action<Behaviour>? byName, Action? typed, float delay, float repeat)
    {
        var entry = _free.Count > 0 ? _free.Pop() : new Entry();
        entry.Owner = owner;
        entry.Name = name;
        entry.ByName = byName;
        entry.Typed = typed;
        entry.Due = _runtime.Time.Time + Math.Max(0f, delay);
        entry.Repeat = repeat;
        entry.Cancelled = false;
        _entries.Add(entry);
        return entry;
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

    /// <summary>Cancels the owner's calls: those of that name, or with no name given every one (typed ones too).</summary>
    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    /// <summary>Whether the owner has a call pending: one of that name, or with no name given any.</summary>
    internal bool IsScheduled(Behaviour owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    internal void Step()
    {
        if (_entries.Count == 0) return;
        var now = _runtime.Time.Time + 1e-9;
        // Calls scheduled by a call wait for the next step.
        var count = _entries.Count;
        for (var i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Due > now) continue;
            if (e.Owner is { IsDestroyed: true }) { e.Cancelled = true; continue; }
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            Run(e);
        }
        RemoveCancelled();
    }

    private static void Run(Entry e)
    {
        try
        {
            if (e.Typed is { } typed) typed();
            else e.ByName!(e.Owner!);
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null && e.Name is not null)
        {
            Log.Exception(ex.InnerException, $"{e.Owner!.GetType().Name}.{e.Name}");
        }
        catch (Exception ex) when (e.Typed is not null)
        {
            Log.Exception(ex, e.Owner is { } owner ? $"{owner.GetType().Name} on '{owner.GameObject.Name}'" : "scheduled call");
        }
    }

    private void RemoveCancelled()
    {
        var write = 0;
        for (var read = 0; read < _entries.Count; read++)
        {
            var e = _entries[read];
            if (e.Cancelled)
            {
                e.Owner = null;
                e.ByName = null;
                e.Typed = null;
                e.Name = null;
                e.Version++;
                _free.Push(e);
                continue;
            }
            _entries[write++] = e;
        }
        _entries.RemoveRange(write, _entries.Count - write);
    }
}
