using System.Runtime.InteropServices;

namespace Pitlane.Engine;

/// <summary>
/// The behaviours of one object that override a trigger or collision callback, in component order,
/// remembered together with the component list they were picked from. Reports reach the same few
/// objects step after step; comparing the list by reference is cheaper than type-testing every
/// component each time, and any added, removed or reordered component shows up as a mismatch.
/// Storage is reused, so only a grown component list allocates.
/// </summary>
internal sealed class TriggerReceivers
{
    private Component[] _seen = [];
    private int _seenCount = -1;
    private Behaviour[] _listeners = [];
    private int _listenerCount;
    // The object and the runtime's component version the listeners were last checked against: while
    // both hold no component came or went anywhere, so the check is not needed again.
    private GameObject? _checkedObject;
    private int _checkedVersion;

    /// <summary>Appends the object's listening behaviours that are enabled and active right now.
    /// <paramref name="componentsVersion"/> is the runtime's count of components come and gone.</summary>
    public void AddLive(GameObject go, int componentsVersion, List<Behaviour> into)
    {
        if (!ReferenceEquals(go, _checkedObject) || componentsVersion != _checkedVersion)
        {
            if (go.Components is not List<Component> list)
            {
                _checkedObject = null;
                AddLiveSlow(go.Components, into);
                return;
            }
            var comps = CollectionsMarshal.AsSpan(list);
            if (!Matches(comps)) Rebuild(comps);
            _checkedObject = go;
            _checkedVersion = componentsVersion;
        }
        for (var i = 0; i < _listenerCount; i++)
        {
            var b = _listeners[i];
            if (b.IsActiveAndEnabled) into.Add(b);
        }
    }

    /// <summary>
    /// True when the object has any behaviour with a trigger or collision callback, enabled or not
    /// (one switched on later must not find its pair missing).
    /// </summary>
    public bool HasAny(GameObject go)
    {
        if (go.Components is not List<Component> list)
        {
            foreach (var c in go.Components)
                if (c is Behaviour { TypeInfo.HasTriggerCallbacks: true }) return true;
            return false;
        }
        var comps = CollectionsMarshal.AsSpan(list);
        if (!Matches(comps)) Rebuild(comps);
        return _listenerCount > 0;
    }

    private bool Matches(ReadOnlySpan<Component> comps)
    {
        if (comps.Length != _seenCount) return false;
        var seen = _seen;
        for (var i = 0; i < comps.Length; i++)
            if (!ReferenceEquals(comps[i], seen[i])) return false;
        return true;
    }

    private void Rebuild(ReadOnlySpan<Component> comps)
    {
        if (_seen.Length < comps.Length)
        {
            _seen = new Component[comps.Length];
            _listeners = new Behaviour[comps.Length];
        }
        Array.Clear(_seen);
        Array.Clear(_listeners);
        comps.CopyTo(_seen);
        _seenCount = comps.Length;
        // Now the listeners of whatever object this was asked for (HasAny may ask for another one).
        _checkedObject = null;
        _listenerCount = 0;
        foreach (var c in comps)
            if (c is Behaviour { TypeInfo.HasTriggerCallbacks: true } b) _listeners[_listenerCount++] = b;
    }

    private static void AddLiveSlow(IReadOnlyList<Component> comps, List<Behaviour> into)
    {
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour { IsActiveAndEnabled: true, TypeInfo.HasTriggerCallbacks: true } b) into.Add(b);
    }
}
