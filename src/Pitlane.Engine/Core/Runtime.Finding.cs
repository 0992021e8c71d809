/*
 * Builds template copies and answers searches by walking `_objects` from the front, so a search
 * costs time in proportion to the whole list. Destroyed objects leave null entries there until the
 * holes are closed, which is why each walk tests for null. Resting pooled copies are unlisted and
 * so not found; a reused one is listed again at the end.
 */
using System.Numerics;

namespace Pitlane.Engine;

// Copies of templates and finding objects and components.
public sealed partial class Runtime
{

    /// <summary>Builds a fresh copy of a template, placed at a world position and rotation under a parent.</summary>
    public GameObject Instantiate(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        // Holds back Awake and OnEnable until the copy is placed. Inside an outer build scope they
        // wait for that scope, so the copy returned is not awake yet.
        using (BeginBuild())
        {
            var go = new GameObject(this, template.Name, parent);
            template.BuildInto(go);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            return go;
        }
    }

    public T Instantiate<T>(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
        where T : class
    {
        var go = Instantiate(template, position, rotation, parent);
        return go.GetComponent<T>() ?? throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name}");
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            // Components are flagged before their object leaves the list, so a search made from an
            // OnDestroy can still meet destroyed ones.
            for (var c = 0; c < comps.Count; c++)
                if (comps[c] is T t && !comps[c].IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < _objects.Count; i++)
        {
            var go = _objects[i];
            if (go is null || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++)
                if (comps[c] is T t && !comps[c].IsDestroyed) return t;
        }
        return null;
    }

    public GameObject? FindObject(string name)
    {
        // The match is exact and case-sensitive; among equal names the earliest listed active
        // object wins.
        for (var i = 0; i < _objects.Count; i++)
            if (_objects[i] is { ActiveInHierarchy: true } go && go.Name == name) return go;
        return null;
    }

    /// <summary>Root objects in creation order.</summary>
    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            // Runs lazily over the live list, inactive roots included, so roots added during the
            // enumeration are visited too.
            for (var i = 0; i < _objects.Count; i++)
                if (_objects[i] is { } go && go.Transform.Parent is null) yield return go;
        }
    }
}
