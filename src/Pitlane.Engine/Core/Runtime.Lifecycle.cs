namespace Pitlane.Engine;

// Objects and their behaviours' lifecycle: build scopes that defer Awake/OnEnable, activation and deactivation of trees.
public sealed partial class Runtime
{
    /// <summary>
    /// Defers Awake/OnEnable of everything created inside the scope until the outermost scope ends, so
    /// a builder can set references before any lifecycle call. Scenes and templates build inside one.
    /// </summary>
    public BuildScope BeginBuild()
    {
        if (_buildDepth++ == 0) _buildStart = _buildPending.Count;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBuild();
    }

    public bool IsBuilding => _buildDepth > 0;

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        // A callback of this pass may build again (an Awake instantiating a template). That build
        // starts past this pass's entries and activates only its own before it returns, so the
        // copy is awake when Instantiate returns and this pass goes on in order afterwards.
        var start = _buildStart;
        for (var i = start; i < _buildPending.Count; i++)
        {
            var b = _buildPending[i];
            b.InBuild = false;
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) Activate(b);
        }
        _buildPending.RemoveRange(start, _buildPending.Count - start);
    }

    internal void Register(GameObject go)
    {
        go.CreationIndex = _nextCreationIndex++;
        go.ListIndex = _objects.Count;
        _objects.Add(go);
    }

    internal void OnBehaviourAdded(Behaviour b)
    {
        if (IsBuilding)
        {
            b.InBuild = true;
            _buildPending.Add(b);
            return;
        }
        if (b.GameObject.ActiveInHierarchy) Activate(b);
    }

    private void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, static x => x.CallAwake());
            if (b.IsDestroyed) return;
        }
        if (b.Enabled && b.GameObject.ActiveInHierarchy && !b.Live) Enable(b);
    }

    private void Enable(Behaviour b)
    {
        b.Live = true;
        if (b.GameObject.Transform.IsUIElement) UIVersion++;
        if (b.TypeInfo.HasUpdate) _updates.Add(b);
        if (b.TypeInfo.HasLateUpdate) _lateUpdates.Add(b);
        if (b.TypeInfo.HasFixedUpdate) _fixedUpdates.Add(b);
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
        Call(b, static x => x.CallOnEnable());
    }

    private void Disable(Behaviour b)
    {
        if (!b.Live) return;
        b.Live = false;
        if (b.GameObject.Transform.IsUIElement) UIVersion++;
        _updates.Remove(b);
        _lateUpdates.Remove(b);
        _fixedUpdates.Remove(b);
        Call(b, static x => x.CallOnDisable());
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (b.Enabled)
        {
            if (b.Awoken && !b.InBuild && b.GameObject.ActiveInHierarchy && !b.Live) Enable(b);
        }
        else
        {
            Disable(b);
        }
    }

    internal void ActivateTree(GameObject root)
    {
        SetActiveFlags(root);
        RunActivation(root);
    }

    private static void SetActiveFlags(GameObject go)
    {
        go.SetActiveInHierarchyFlag(true);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            if (c.ActiveSelf && !c.ActiveInHierarchy) SetActiveFlags(c);
        }
    }

    private void RunActivation(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Behaviour { InBuild: false, IsDestroyed: false } b) Activate(b);
            if (!go.ActiveInHierarchy) return; // a callback switched it off again
            i = IndexAfterCallback(comps, c, i);
        }
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) RunActivation(children[i].GameObject);
    }

    /// <summary>
    /// Where a walk over an object's components stands after a callback of <paramref name="c"/>,
    /// which may have removed components (itself included), so the next one is not skipped.
    /// </summary>
    private static int IndexAfterCallback(IReadOnlyList<Component> comps, Component c, int i)
    {
        if (i < comps.Count && ReferenceEquals(comps[i], c)) return i;
        for (var k = 0; k < comps.Count; k++)
            if (ReferenceEquals(comps[k], c)) return k;
        return i - 1;
    }

    internal void DeactivateTree(GameObject root)
    {
        // Lists are reused (a deactivation may start another from OnDisable), so switching objects
        // off and destroying them allocates nothing once warm.
        var affected = _deactivationLists.Count > 0 ? _deactivationLists.Pop() : new List<GameObject>(16);
        try
        {
            CollectActive(root, affected);
            for (var k = 0; k < affected.Count; k++) affected[k].SetActiveInHierarchyFlag(false);
            for (var k = 0; k < affected.Count; k++)
            {
                var go = affected[k];
                var comps = go.Components;
                for (var i = 0; i < comps.Count; i++)
                {
                    // An OnDisable that switched the object back on has already settled the rest.
                    if (go.ActiveInHierarchy) break;
                    var c = comps[i];
                    if (c is not Behaviour b) continue;
                    b.StopAllCoroutines();
                    Disable(b);
                    i = IndexAfterCallback(comps, c, i);
                }
            }
        }
        finally
        {
            affected.Clear();
            _deactivationLists.Push(affected);
        }
    }

    private static void CollectActive(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveInHierarchy) return;
        into.Add(go);
        var children = go.Transform.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i].GameObject, into);
    }
}
