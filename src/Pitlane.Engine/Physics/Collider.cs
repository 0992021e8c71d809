using System.Numerics;

namespace Pitlane.Engine;

/// <summary>
/// Base of the collision shapes. A shape takes part in physics while it is enabled and its object is
/// active in hierarchy: <c>OnEnable</c> registers it with the runtime's <see cref="PhysicsWorld"/>,
/// <c>OnDisable</c> (also when the object is deactivated or destroyed) removes it, and every pair it
/// was in is dropped without a leave report. Switching it on again starts from scratch, so a shape
/// still overlapping a trigger gets a fresh enter report on the next physics step.
/// The world placement is derived from the transform (position, rotation and lossy scale) and cached
/// until <see cref="Transform.Version"/> or one of the shape's own settings changes.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private int _shapeTransformVersion = int.MinValue;
    private bool _shapeDirty = true;
    private int _bodyTransformVersion = int.MinValue;
    private int _bodyTopology = -1;
    private WorldShape _shape;
    private Aabb _bounds;

    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>Bumped each time the shape enters the world, so pairs from an earlier stint are never resumed.</summary>
    internal int Generation;
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    /// <summary>Who hears this shape's reports on its own object and on its body's object.</summary>
    internal TriggerReceivers? OwnReceivers, BodyReceivers;

    /// <summary>
    /// No trigger or collision callbacks at all on the shape's object or its body's, as of the
    /// world's count <see cref="SilentEpoch"/> of changes to who listens (worked out when asked).
    /// </summary>
    internal bool Silent;
    internal int SilentEpoch = int.MinValue;

    /// <summary>Bumped whenever the cached world shape is recomputed.</summary>
    internal int ShapeVersion;

    /// <summary>
    /// For a shape with a body: the statics it touched when it was last looked up in the grid, valid
    /// while neither its shape (<see cref="StaticTouchShape"/>) nor the grid (<see cref="StaticTouchGrid"/>)
    /// changed since. A resting shape then replays them instead of querying the grid again.
    /// </summary>
    internal ulong[] StaticTouches = [];
    internal int StaticTouchCount;
    /// <summary>How many of the first <see cref="StaticTouchCount"/> touches make a pair, as of the
    /// world's pair rules <see cref="StaticPairsPicked"/> (who listens, the bodies' kinds).</summary>
    internal int StaticPairCount;
    internal int StaticPairsPicked = int.MinValue;
    internal int StaticTouchShape = -1;
    internal int StaticTouchGrid = -1;
    /// <summary>Place among the world's shapes at its last rebuild (-1 without a body), and that rebuild.</summary>
    internal int SweepRank = -1, SweepStamp;
    /// <summary>Where its entry stands in the world's sweep list (kept as the list is sorted).</summary>
    internal int SweepIndex = -1;
    /// <summary>The next shape with a body on the same transform (see <see cref="Transform.WatchedShape"/>).</summary>
    internal Collider? NextWatched;
    private Transform? _transform;

    /// <summary>The transform the shape is placed by (its own object's).</summary>
    internal Transform OwnTransform => _transform ??= Transform;

    /// <summary>A trigger reports overlaps and never pushes anything. Flipping it ends the shape's
    /// current pairs without reports, like switching it off and on.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Generation++;
            World?.OnColliderKindChanged();
        }
    }

    /// <summary>The body this shape moves with: a <see cref="Rigidbody"/> on its object or nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody => FindBody();

    /// <summary>The shape in world space as of now.</summary>
    public WorldShape WorldShape
    {
        get
        {
            RefreshShape();
            return _shape;
        }
    }

    public Aabb Bounds
    {
        get
        {
            RefreshShape();
            return _bounds;
        }
    }

    /// <summary>The point of this shape closest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var s = WorldShape;
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return s.ClosestPointOnBox(point);
            case ShapeKind.Sphere:
            {
                var d = point - s.Center;
                var l = d.Length();
                return l <= s.Radius ? point : s.Center + d / l * s.Radius;
            }
            default:
            {
                var c = Overlap.ClosestPointOnSegment(s.A, s.B, point);
                var d = point - c;
                var l = d.Length();
                return l <= s.Radius ? point : c + d / l * s.Radius;
            }
        }
    }

    internal ref readonly Aabb CachedBounds => ref _bounds;
    internal ref readonly WorldShape CachedShape => ref _shape;

    /// <summary>Called by shape setters.</summary>
    protected void MarkShapeDirty()
    {
        _shapeDirty = true;
        World?.OnShapeEdited();
    }

    /// <summary>Computes the world shape from the transform.</summary>
    protected abstract WorldShape ComputeWorldShape(Transform transform);

    /// <returns>True when the shape had to be recomputed.</returns>
    internal bool RefreshShape()
    {
        var t = OwnTransform;
        var v = t.Version;
        if (!_shapeDirty && v == _shapeTransformVersion) return false;
        _shape = ComputeWorldShape(t);
        _bounds = _shape.Bounds;
        _shapeTransformVersion = v;
        _shapeDirty = false;
        ShapeVersion++;
        return true;
    }

    /// <summary>The start-of-step refresh of every shape, reading the transform's version once: looks
    /// the attached body up again when bodies came or went or the hierarchy moved, then recomputes
    /// the world shape if it is out of date (as <see cref="RefreshShape"/>).</summary>
    internal void RefreshForStep(int topology, out bool bodyChanged, out bool shapeChanged)
    {
        var t = OwnTransform;
        var v = t.Version;
        bodyChanged = false;
        if (topology != _bodyTopology || v != _bodyTransformVersion)
        {
            _bodyTopology = topology;
            _bodyTransformVersion = v;
            var body = FindBody();
            var before = Body;
            Body = body is { IsActiveAndEnabled: true } ? body : null;
            bodyChanged = Body != before;
        }
        shapeChanged = false;
        if (_shapeDirty || v != _shapeTransformVersion)
        {
            _shape = ComputeWorldShape(t);
            _bounds = _shape.Bounds;
            _shapeTransformVersion = v;
            _shapeDirty = false;
            ShapeVersion++;
            shapeChanged = true;
        }
    }

    /// <summary>The nearest body on this object or an ancestor (a plain loop: this runs for every moving shape).</summary>
    private Rigidbody? FindBody()
    {
        for (var t = OwnTransform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { IsDestroyed: false } rb) return rb;
        }
        return null;
    }

    protected sealed override void OnEnable()
    {
        Generation++;
        _shapeDirty = true;
        _bodyTopology = -1;
        GameObject.Runtime.GetSystem<PhysicsWorld>().Add(this);
    }

    protected sealed override void OnDisable()
    {
        World?.Remove(this);
    }

    /// <summary>
    /// World placement of the transform. A root object's world values are its local ones, which
    /// spares the matrix build on the hot path of moving shapes.
    /// </summary>
    protected static void Placement(Transform t, Vector3 localCenter, out Vector3 center, out Quaternion rotation, out Vector3 scale)
    {
        if (t.Parent is null)
        {
            rotation = t.LocalRotation;
            scale = t.LocalScale;
            center = t.LocalPosition + (localCenter == Vector3.Zero ? Vector3.Zero : Vector3.Transform(localCenter * scale, rotation));
        }
        else
        {
            rotation = t.Rotation;
            scale = t.LossyScale;
            center = t.TransformPoint(localCenter);
        }
    }

    /// <summary>Largest absolute component, used to scale radii under non-uniform scale.</summary>
    protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
