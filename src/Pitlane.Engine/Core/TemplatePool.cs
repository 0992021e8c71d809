using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Copies of one template kept for reuse, so objects that come and go all the time (cars, items,
/// banknotes) stop costing a build and its garbage each time. Get a copy with <see cref="Get"/>;
/// destroying it (<see cref="EngineObject.Destroy"/>, with or without delay) puts it back instead.
/// The contract, which holds whether the copy is fresh or reused:
/// <list type="bullet">
/// <item>Awake and Start run once per copy, on its first build; a reused copy gets <c>OnReuse</c>
///   (to draw again what Awake drew at random), then <c>OnEnable</c>, before <see cref="Get"/> returns.</item>
/// <item>Put back: <c>OnDisable</c>, routines stopped, scheduled calls cancelled, tweens of its
///   transforms and components killed, objects that others parented under it destroyed, and its
///   transforms, active flags, enabled flags, names and tags set back to how the copy stood when
///   first built; then <c>OnPutBack</c>, for what the copy held in that life. No <c>OnDestroy</c>.</item>
/// <item>While put back it counts as destroyed (<see cref="EngineObject.IsDestroyed"/>) and is not
///   found by the runtime's searches. It is handed out again only from the frame after next, so a
///   holder that checks its reference once a frame sees it gone before anyone reuses it.</item>
/// <item>A copy that lost a part of its own build (a child or component destroyed) is destroyed
///   for good instead of being kept.</item>
/// </list>
/// </summary>
public sealed class TemplatePool
{
    private readonly Runtime _runtime;
    private readonly List<Resting> _resting = new(8);

    private readonly record struct Resting(GameObject Copy, int ReleasedInFrame);

    internal TemplatePool(Runtime runtime, Template template)
    {
        _runtime = runtime;
        Template = template;
    }

    public Template Template { get; }

    /// <summary>Copies put back and waiting to be handed out again.</summary>
    public int RestingCount => _resting.Count;

    /// <summary>Copies built by this pool (fresh builds, not reuses).</summary>
    public int Built { get; private set; }

    /// <summary>A copy placed at a world position and rotation under a parent: a reused one when one is ready, else a fresh build.</summary>
    public GameObject Get(Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        var frame = _runtime.Time.FrameCount;
        for (var i = 0; i < _resting.Count; i++)
        {
            if (_resting[i].ReleasedInFrame + 1 >= frame) continue;
            var copy = _resting[i].Copy;
            _resting.RemoveAt(i);
            _runtime.Reuse(copy, copy.PoolState!, position, rotation, parent);
            return copy;
        }
        var fresh = _runtime.Instantiate(Template, position, rotation, parent);
        Built++;
        MakeRoom();
        fresh.PoolState = new PooledCopy(this, fresh);
        return fresh;
    }

    /// <summary>
    /// Builds copies until the pool has built <paramref name="count"/> in all and puts them back at
    /// once, to be handed out from the next frame (the frame's end takes them off the runtime's lists,
    /// as for any copy put back): a scene pays at load for the copies play would otherwise build
    /// mid-game. Asking again for the same count builds nothing (a scene load starts new pools). A
    /// copy is built as <see cref="Get"/> builds one (Awake and OnEnable unless inside a build scope).
    /// </summary>
    public void Prewarm(int count)
    {
        while (Built < count)
        {
            var fresh = _runtime.Instantiate(Template);
            Built++;
            MakeRoom();
            fresh.PoolState = new PooledCopy(this, fresh);
            var before = _resting.Count;
            _runtime.PutBack(fresh);
            // No holder has seen it: it need not wait for the frame after next.
            if (_resting.Count > before && ReferenceEquals(_resting[^1].Copy, fresh))
                _resting[^1] = new Resting(fresh, _runtime.Time.FrameCount - 1);
        }
    }

    /// <summary>Room for every copy built to rest at once, made as a copy is built (which allocates
    /// anyway), so putting one back never grows the list mid-game.</summary>
    private void MakeRoom()
    {
        if (_resting.Capacity < Built) _resting.Capacity = Math.Max(Built, _resting.Capacity * 2);
    }

    internal void Add(GameObject copy) => _resting.Add(new Resting(copy, _runtime.Time.FrameCount));

    /// <summary>A scene load drops the copies put back (they stay flagged destroyed).</summary>
    internal void Clear()
    {
        // They leave for good without a destroy pass; their behaviours are told so here.
        foreach (var resting in _resting)
            if (resting.Copy.PoolState is { } state)
                foreach (var (b, _) in state.Behaviours) b.Finished();
        _resting.Clear();
    }
}

/// <summary>What a pooled copy was when first built, to be set back each time it is put back.</summary>
internal sealed class PooledCopy
{
    internal readonly struct Node(GameObject obj, Vector3 position, Quaternion rotation, Vector3 scale, bool active, string name, string tag, int componentCount)
    {
        public readonly GameObject Object = obj;
        public readonly Vector3 Position = position;
        public readonly Quaternion Rotation = rotation;
        public readonly Vector3 Scale = scale;
        public readonly bool Active = active;
        public readonly string Name = name;
        public readonly string Tag = tag;
        public readonly int ComponentCount = componentCount;
    }

    public PooledCopy(TemplatePool pool, GameObject root)
    {
        Pool = pool;
        Collect(root);
    }

    public TemplatePool Pool { get; }

    /// <summary>The copy's objects, parents before children.</summary>
    public readonly List<Node> Nodes = new(16);

    /// <summary>The copy's behaviours in call order, with their enabled flags as built.</summary>
    public readonly List<(Behaviour Behaviour, bool Enabled)> Behaviours = new(16);

    /// <summary>Set while the copy rests in its pool.</summary>
    public bool Resting;

    private void Collect(GameObject go)
    {
        var t = go.Transform;
        go.PoolMember = this;
        Nodes.Add(new Node(go, t.LocalPosition, t.LocalRotation, t.LocalScale, go.ActiveSelf, go.Name, go.Tag, go.Components.Count));
        foreach (var c in go.Components)
            if (c is Behaviour b) Behaviours.Add((b, b.Enabled));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject);
    }

}
