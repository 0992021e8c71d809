using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the hierarchy itself.
/// World values are derived lazily and cached; <see cref="Version"/> changes whenever the world
/// placement of this transform changes (also through an ancestor), so caches elsewhere (physics
/// bounds, renderers) can detect movement with one integer comparison.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    private bool _worldDirty = true;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _lossyDirty;

    /// <summary>Bumped by every change of this transform's world placement; compare it with a value seen before.</summary>
    public int Version { get; private set; } = 1;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root => _parent is null ? this : _parent.Root;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        if (IsUIElement || InUI(_parent)) GameObject.Runtime.HierarchyChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // Writing the value a transform already has changes nothing: it keeps the world values of the
    // subtree, and the caches keyed on Version, valid (poses and followers write every frame).

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (value == _localPosition) return;
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var normalized = Quaternion.Normalize(value);
            if (normalized == _localRotation) return;
            _localRotation = normalized;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (value == _localScale) return;
            _localScale = value;
            MarkDirty();
            if (IsUIElement) GameObject.Runtime.UIChanged();
        }
    }

    /// <summary>
    /// The object has a RectTransform or a CanvasGroup: its activity, behaviours, components and
    /// (with a RectTransform) local scale change what the UI's hit test sees.
    /// </summary>
    internal bool IsUIElement { get; set; }

    /// <summary>The transform or one above it is a UI element.</summary>
    private static bool InUI(Transform? t)
    {
        for (; t is not null; t = t._parent)
            if (t.IsUIElement) return true;
        return false;
    }

    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles();
        set => LocalRotation = VectorMath.Euler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles();
        set => Rotation = VectorMath.Euler(value);
    }

    /// <summary>
    /// World scale along this transform's own axes (what a rotated child of an unevenly scaled parent
    /// measures along each of its axes); skew such a parent adds is left out.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            if (_lossyDirty)
            {
                _lossyScale = AxisScales(_localToWorld, _worldRotation);
                _lossyDirty = false;
            }
            return _lossyScale;
        }
    }

    /// <summary>The scale along each axis of a rotation that a matrix's rows carry (signed).</summary>
    private static Vector3 AxisScales(in Matrix4x4 m, Quaternion rotation) => new(
        Vector3.Dot(new Vector3(m.M11, m.M12, m.M13), Vector3.Transform(Vector3.UnitX, rotation)),
        Vector3.Dot(new Vector3(m.M21, m.M22, m.M23), Vector3.Transform(Vector3.UnitY, rotation)),
        Vector3.Dot(new Vector3(m.M31, m.M32, m.M33), Vector3.Transform(Vector3.UnitZ, rotation)));

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return _localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (Matrix4x4.Invert(LocalToWorld, out var inv)) return inv;
            // A scale of zero somewhere up the chain (a zone growing in from flat) has no inverse:
            // undo each level, with the flattened axes mapping to 0, so that points stay finite.
            var parent = _parent?.WorldToLocal ?? Matrix4x4.Identity;
            return parent * Matrix4x4.CreateTranslation(-_localPosition) *
                   Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(_localRotation)) *
                   Matrix4x4.CreateScale(SafeInverse(_localScale.X), SafeInverse(_localScale.Y), SafeInverse(_localScale.Z));
        }
    }

    private static float SafeInverse(float s) => MathF.Abs(s) < 1e-9f ? 0f : 1f / s;

    /// <summary>The world direction of local +Z; setting a zero vector (no direction) keeps the rotation.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() > 1e-12f) Rotation = VectorMath.LookRotation(value);
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * VectorMath.Euler(eulerDegrees);

    public void LookAt(Vector3 worldTarget, Vector3? up = null)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = VectorMath.LookRotation(dir, up);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>
    /// Moves this transform under a new parent. With <paramref name="worldPositionStays"/> the world
    /// placement is kept (local values recomputed), otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform can't be parented to itself or its descendant");

        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        var worldMatrix = Matrix4x4.Identity;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = Rotation;
            worldScale = LossyScale;
            worldMatrix = LocalToWorld;
        }

        // Moved in, out of or within a UI hierarchy (where a canvas may be above or below it).
        if (IsUIElement || InUI(_parent) || InUI(parent)) GameObject.Runtime.HierarchyChanged();
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                // The local scale whose axes, turned by the new local rotation and carried through
                // the parent, come closest to the old world axes: a child turned under a parent
                // scaled unevenly keeps its size along each of its own axes.
                if (Matrix4x4.Invert(parent.LocalToWorld, out var toParent))
                {
                    var local = worldMatrix * toParent;
                    _localScale = AxisScales(local, _localRotation);
                }
                else
                {
                    var ps = parent.LossyScale;
                    _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
                }
            }
        }
        MarkDirty();
        GameObject.OnParentChanged();
    }

    internal void RemoveChildForDestroy(Transform child) => _children.Remove(child);

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string name)
    {
        foreach (var c in _children)
            if (c.GameObject.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    /// <summary>A shape with a body placed by this transform (the first of a chain, see
    /// <see cref="Collider.NextWatched"/>): its physics world is told on the first move after each
    /// step, so a step need not look at every shape's transform.</summary>
    internal Collider? WatchedShape;
    internal bool MoveNoted;

    private void MarkDirty()
    {
        _worldDirty = true;
        Version++;
        if (WatchedShape is { World: { } world } && !MoveNoted)
        {
            MoveNoted = true;
            world.NoteMoved(this);
        }
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
            _lossyDirty = false;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
            _lossyDirty = true;
        }
        _worldDirty = false;
    }
}
