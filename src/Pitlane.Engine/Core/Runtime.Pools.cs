using System.Numerics;

namespace Pitlane.Engine;

// Pools of template copies: putting a copy back instead of destroying it, and handing it out again.
public sealed partial class Runtime
{
    /// <summary>This runtime's pool of copies of <paramref name="template"/> (emptied by scene loads).</summary>
    public TemplatePool Pool(Template template)
    {
        if (_pools.TryGetValue(template, out var pool)) return pool;
        pool = new TemplatePool(this, template);
        _pools.Add(template, pool);
        return pool;
    }

    /// <summary>A copy from the pool of <paramref name="template"/>; destroying it puts it back.</summary>
    public GameObject InstantiatePooled(Template template, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null) =>
        Pool(template).Get(position, rotation, parent);

    /// <summary>Puts a pooled copy back at once, as destroying it would at the end of the frame.</summary>
    internal void PutBack(GameObject copy)
    {
        if (copy.PoolState is { } pooled) TryPutBack(copy, pooled);
    }

    /// <summary>Puts a pooled copy back (see <see cref="TemplatePool"/>); false when it must be destroyed for good.</summary>
    private bool TryPutBack(GameObject root, PooledCopy state)
    {
        // Switched off first: OnDisable and the stopped routines see the copy as it was used.
        if (root.ActiveSelf) root.SetActive(false);
        if (root.IsDestroyed || root.Destroying) return true; // an OnDisable destroyed it meanwhile
        if (root.Transform.Parent is not null) root.Transform.SetParent(null, false);

        var nodes = state.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            if (node.Object.IsDestroyed || node.Object.Components.Count != node.ComponentCount)
                return DestroyForGood(root);
            // What others parented under the copy (an item in its stack) is not part of the copy.
            var children = node.Object.Transform.Children;
            for (var c = children.Count - 1; c >= 0; c--)
            {
                if (c >= children.Count) continue;
                var child = children[c].GameObject;
                if (!ReferenceEquals(child.PoolMember, state)) DestroyObjectNow(child);
            }
            // ...and a copy whose own part was moved elsewhere cannot be set back.
            if (i > 0 && node.Object.Transform.Parent?.GameObject.PoolMember != state) return DestroyForGood(root);
        }

        var tweens = GetSystem<TweenRunner>();
        foreach (var (b, _) in state.Behaviours)
        {
            b.StopAllCoroutines();
            Invokes.Cancel(b, null);
            tweens.Kill(b, false);
        }
        for (var i = 0; i < nodes.Count; i++)
        {
            var go = nodes[i].Object;
            tweens.Kill(go.Transform, false);
            go.IsDestroyed = true;
            Unlist(go);
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++) comps[c].IsDestroyed = true;
        }
        // Flagged destroyed, the copy takes no callbacks while it is set back as built.
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var go = node.Object;
            go.Name = node.Name;
            go.Tag = node.Tag;
            go.Transform.LocalPosition = node.Position;
            go.Transform.LocalRotation = node.Rotation;
            go.Transform.LocalScale = node.Scale;
            if (i > 0) go.SetActive(node.Active);
        }
        foreach (var (b, enabled) in state.Behaviours) b.Enabled = enabled;

        // A delayed destroy still pending would otherwise hit the copy in its next life.
        for (var i = _destroyLater.Count - 1; i >= 0; i--)
        {
            var target = _destroyLater[i].Obj switch
            {
                GameObject go => go,
                Component c => c.GameObject,
                _ => null,
            };
            if (target is not null && ReferenceEquals(target.PoolMember, state)) _destroyLater.RemoveAt(i);
        }
        foreach (var (b, _) in state.Behaviours) Call(b, static x => x.CallOnPutBack());
        state.Resting = true;
        state.Pool.Add(root);
        return true;
    }

    private bool DestroyForGood(GameObject root)
    {
        root.PoolState = null;
        DestroyObjectNow(root);
        return true;
    }

    /// <summary>Hands a put-back copy out again: placed, told <c>OnReuse</c>, then switched on (OnEnable).</summary>
    internal void Reuse(GameObject root, PooledCopy state, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        var nodes = state.Nodes;
        for (var i = 0; i < nodes.Count; i++)
        {
            var go = nodes[i].Object;
            go.IsDestroyed = false;
            var comps = go.Components;
            for (var c = 0; c < comps.Count; c++) comps[c].IsDestroyed = false;
            Register(go);
        }
        state.Resting = false;
        if (parent is not null) root.Transform.SetParent(parent, false);
        if (position is { } p) root.Transform.Position = p;
        if (rotation is { } r) root.Transform.Rotation = r;
        foreach (var (b, _) in state.Behaviours) Call(b, static x => x.CallOnReuse());
        root.SetActive(nodes[0].Active);
    }
}
