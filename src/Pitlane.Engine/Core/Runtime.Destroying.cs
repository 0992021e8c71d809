namespace Pitlane.Engine;

// Destroying objects and components, at the end of the frame or after a delay, and closing the holes they leave.
public sealed partial class Runtime
{
    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        if (obj is Transform) throw new InvalidOperationException("a transform can't be destroyed; destroy its object");
        if (delay <= 0f) _destroyNow.Add(obj);
        else _destroyLater.Add((obj, Time.Time + delay));
    }

    private void RunDestroys()
    {
        if (_destroyLater.Count > 0)
        {
            var now = Time.Time + 1e-9;
            for (var i = 0; i < _destroyLater.Count; i++)
            {
                if (_destroyLater[i].At > now) continue;
                _destroyNow.Add(_destroyLater[i].Obj);
                _destroyLater.RemoveAt(i--);
            }
        }
        // OnDestroy may destroy more; those go in the same pass.
        for (var i = 0; i < _destroyNow.Count; i++)
        {
            switch (_destroyNow[i])
            {
                case GameObject go: DestroyObjectNow(go); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyNow.Clear();
        // Also before the list would have to grow while holes could make the room: a garage in steady
        // play makes and destroys objects, and the list grew once mid-game by a whole copy of itself.
        if (_holes > 0 && (_holes * 4 >= _objects.Count || _objects.Capacity - _objects.Count < _holes)) CloseHoles();
    }

    private void Unlist(GameObject go)
    {
        if (go.ListIndex < 0) return;
        _objects[go.ListIndex] = null;
        go.ListIndex = -1;
        _holes++;
    }

    private void CloseHoles()
    {
        var write = 0;
        for (var read = 0; read < _objects.Count; read++)
        {
            var go = _objects[read];
            if (go is null) continue;
            go.ListIndex = write;
            _objects[write++] = go;
        }
        _objects.RemoveRange(write, _objects.Count - write);
        _holes = 0;
    }

    internal void DestroyObjectNow(GameObject go)
    {
        if (go.IsDestroyed || go.Destroying) return;
        if (go.PoolState is { } pooled && !_unloadingScene && TryPutBack(go, pooled)) return;
        if (go.ActiveInHierarchy) DeactivateTree(go);
        go.Transform.Parent?.RemoveChildForDestroy(go.Transform);
        DestroyRecursive(go);
    }

    private void DestroyRecursive(GameObject go)
    {
        // An OnDestroy may destroy a sibling or an ancestor at once, which walks (part of) this
        // tree again and shifts the child lists: what is done or under way is skipped, not destroyed twice.
        if (go.IsDestroyed || go.Destroying) return;
        go.Destroying = true;
        var children = go.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (i >= children.Count) continue;
            DestroyRecursive(children[i].GameObject);
        }
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b)
            {
                // An OnDisable that switched the object back on left it live; it must not stay in the frame lists.
                Disable(b);
                FinishBehaviour(b);
            }
            comps[i].IsDestroyed = true;
        }
        go.IsDestroyed = true;
        Unlist(go);
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.Finishing) return; // its OnDestroy destroyed it (or its object) once more
        b.Finishing = true;
        b.Finished();
        b.StopAllCoroutines();
        Invokes.Cancel(b, null);
        if (!b.Awoken) return;
        Call(b, static x => x.CallOnDestroy());
        // OnDestroy runs before the behaviour counts as destroyed, so what it started ends here.
        b.StopAllCoroutines();
        Invokes.Cancel(b, null);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Transform) throw new InvalidOperationException("a transform can't be destroyed; destroy its object");
        if (c is Behaviour b)
        {
            Disable(b);
            FinishBehaviour(b);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponentInstance(c);
        if (c.GameObject.Transform.IsUIElement) UIVersion++;
        c.Detached();
    }
}
