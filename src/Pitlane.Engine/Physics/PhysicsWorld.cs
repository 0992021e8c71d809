using System.Numerics;
using System.Runtime.InteropServices;

namespace Pitlane.Engine;

/// <summary>
/// The runtime's physics: moves the dynamic bodies and reports overlaps, once per 0.02 s physics
/// step (after the behaviours' FixedUpdate).
/// <para>Which pairs report: a pair of shapes reports trigger enter/stay/exit when at least one of
/// the two is a trigger and at least one of the two moves with a <see cref="Rigidbody"/> (a
/// kinematic body counts); two shapes of the same body never pair. Two solid shapes report
/// <c>OnCollisionEnter</c> when they come within <see cref="ContactSkin"/> of each other (so a body
/// resting where it was pushed out stays in contact) and at least one has a dynamic body; the
/// floor is not a shape and reports nothing. Enter
/// comes on the first step of an overlap, stay on every later step while it lasts (so exactly once
/// per physics step), exit on the first step it is gone. A shape that is switched off (disabled,
/// object deactivated, destroyed) drops its pairs with no exit; once back, it enters afresh.</para>
/// <para>Delivery: each report goes to every enabled behaviour on the shape's object and, when the
/// shape belongs to a body on another object, on the body's object; both sides of a pair are told
/// (the other side's shape as argument). Exits are delivered first, then enters, then stays. A
/// report whose shape was switched off by an earlier report of the same step is not delivered.</para>
/// <para>Broad phase: shapes without a body sit in a uniform grid that is rebuilt only when one of
/// them comes, goes or moves; shapes with a body live in an array of small entries (bounds and
/// flags copied out of the shape) that stays in last step's order, so sorting it along x is
/// near-linear, and are swept and pruned along the axis they spread along most against each other
/// and looked up in the grid; a shape that has not moved since the grid was last built reuses the
/// statics it touched then (and which of them make a pair, until who listens or a body's kind
/// changes), and a pair of two shapes with bodies that touched last step is not tested again while
/// neither was placed anew.
/// Steps do only the work that can change something: a shape is refreshed only when its
/// transform's version or one of its settings changed (the transforms of shapes with a body tell
/// the world when they move, so a step does not read every one of them), a body is moved only while it is dynamic
/// and awake, and who listens to a shape is worked out again only when components come or go.
/// Steady-state steps allocate nothing. A shape without a body that moves every step rebuilds the
/// grid every step, so things that move should carry a (kinematic) body.</para>
/// </summary>
public sealed partial class PhysicsWorld : IFrameSystem
{
    // Membership: every shape in the order it joined, and the bodies.
    private Collider[] _sorted = new Collider[256];
    private int _count;
    private readonly List<Rigidbody> _bodies = new(64);
    private int _bodyTopology;
    // Shapes or bodies came or went (or a shape turned trigger or solid): relist them.
    private bool _staticsDirty = true;
    private Runtime? _runtime;

    // Every body that is dynamic and awake, and some that have since slept or turned kinematic.
    private readonly List<Rigidbody> _awake = new(16);
    private int _bodyOrder;
    // Whether a body turned kinematic or back since the sweep entries last read it.
    private bool _bodyKindsChanged;
    // The transforms of shapes with a body that moved since the last step's refresh (they tell).
    private readonly List<Transform> _moved = new(64);

    // The shapes without a body, and for each its transform and that transform's version at its
    // last refresh.
    private readonly StaticShapeGrid _statics = new();
    private StaticPlacement[] _staticPlacements = new StaticPlacement[64];
    private readonly List<Collider> _staticSolidBoxes = new(32);
    private bool _gridDirty = true;
    // Counts grid builds: a shape's remembered static touches hold only within one build.
    private int _gridVersion;
    // The grid build the last sweep met the statics of.
    private int _sweptGridVersion = -1;
    // Counts changes of what decides whether two touching shapes make a pair (who listens, a body
    // turning kinematic or back), and the count the last sweep worked with.
    private int _pairRulesVersion;
    private int _sweptPairRules = -1;
    private int[] _candidates = new int[64];
    // Counts relistings (stamps which shapes were placed in the sweep).
    private int _rebuildCount;
    // A shape's own settings (size, radius, centre) changed: every shape gets the full refresh.
    private bool _shapesEdited;

    // The runtime's component version when who listens was last worked out, and a count of the
    // times it had to be worked out again (components came or went, or the shapes were relisted).
    private int _componentsVersion = -1;
    private int _listenersEpoch;

    private readonly ContactPairs _pairs = new();
    private readonly List<Behaviour> _receivers = new(16);
    private Report[] _reports = new Report[256];
    private int _reportCount;
    private int _stepIndex;

    private struct StaticPlacement
    {
        public Transform Transform;
        public int Version;
    }

    private readonly struct Report(TriggerReportKind kind, Collider a, Collider b)
    {
        public readonly TriggerReportKind Kind = kind;
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly int GenerationA = a.Generation;
        public readonly int GenerationB = b.Generation;
    }

    /// <summary>Solid shapes this close count as touching for collision reports.</summary>
    public const float ContactSkin = 0.01f;

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>Height of the infinite static floor that dynamic bodies rest on.</summary>
    public float FloorHeight { get; set; }

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A falling body hitting the floor slower than this stops bouncing.</summary>
    public float BounceThreshold { get; set; } = 0.5f;

    /// <summary>Shapes currently in the world.</summary>
    public int ColliderCount => _count;

    /// <summary>Overlapping pairs tracked after the last step.</summary>
    public int PairCount => _pairs.Count;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stepIndex;

    void IFrameSystem.Tick(float deltaTime, float unscaledDeltaTime) => Step(deltaTime);

    void IFrameSystem.OnSceneUnloaded()
    {
        // Shapes of destroyed objects have already left through OnDisable; pairs of survivors stay.
        _pairs.DropStale();
    }

    // ---- membership -----------------------------------------------------------------------------

    private const int FirstStaticTouchRoom = 4;

    internal void Add(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        _runtime ??= c.GameObject.Runtime;
        if (_count == _sorted.Length) Array.Resize(ref _sorted, _sorted.Length * 2);
        _sorted[_count++] = c;
        c.RefreshShape();
        PrimeReceivers(c);
        _staticsDirty = true;
    }

    /// <summary>Builds the shape's receiver lists and its first room for static touches as it joins
    /// (for a pooled copy, while the pool prewarms), so its first steps find them made.</summary>
    private static void PrimeReceivers(Collider c)
    {
        if (c.StaticTouches.Length == 0) c.StaticTouches = new ulong[FirstStaticTouchRoom];
        var go = c.GameObject;
        (c.OwnReceivers ??= new()).HasAny(go);
        var body = c.AttachedRigidbody;
        if (body is not null && body.GameObject != go) (c.BodyReceivers ??= new()).HasAny(body.GameObject);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        c.World = null;
        var i = Array.IndexOf(_sorted, c, 0, _count);
        Array.Copy(_sorted, i + 1, _sorted, i, _count - i - 1);
        _sorted[--_count] = null!;
        _staticsDirty = true;
    }

    internal void Add(Rigidbody b)
    {
        if (b.World == this) return;
        b.World = this;
        b.WorldOrder = ++_bodyOrder;
        _bodies.Add(b);
        Wake(b);
        _bodyTopology++;
        _staticsDirty = true;
    }

    internal void Remove(Rigidbody b)
    {
        if (b.World != this) return;
        b.World = null;
        _bodies.Remove(b);
        _bodyTopology++;
        _staticsDirty = true;
    }

    internal void OnColliderKindChanged() => _staticsDirty = true;

    internal void OnBodyKindChanged() => _bodyKindsChanged = true;

    internal void OnShapeEdited() => _shapesEdited = true;

    /// <summary>Puts a body on the list of those the step moves (it drops it again once asleep or kinematic).</summary>
    internal void Wake(Rigidbody b)
    {
        if (b.AwakeListed) return;
        b.AwakeListed = true;
        _awake.Add(b);
    }

    // ---- the step -------------------------------------------------------------------------------

    /// <summary>Runs one physics step of <paramref name="dt"/> seconds and delivers its reports.</summary>
    public void Step(float dt)
    {
        _stepIndex++;
        var kindsChanged = _bodyKindsChanged;
        var listenersChanged = _runtime is not null && _runtime.ComponentsVersion != _componentsVersion;
        if (listenersChanged)
        {
            _componentsVersion = _runtime!.ComponentsVersion;
            _listenersEpoch++;
        }
        // Usually nothing but the odd shape moved and no body is awake: the refresh then also
        // brings the sweep entries up to date, and nothing needs a second look.
        var filled = RefreshColliders(listenersChanged);
        if (_staticsDirty)
        {
            RebuildStatics();
            listenersChanged = true;
            _listenersEpoch++;
        }
        if (listenersChanged || kindsChanged) _pairRulesVersion++;
        if (IntegrateBodies(dt)) filled = false;
        if (_gridDirty)
        {
            _statics.Build();
            _gridVersion++;
            _gridDirty = false;
        }
        if (!filled) FillSweep(listenersChanged);
        _pairs.DropStale();
        var known = _pairs.Count;
        SortAndSweep();
        _pairs.OrderNew(known);
        CollectReports();
        DeliverReports();
    }

    /// <summary>
    /// The start-of-step refresh of every shape (its body and its world shape). Unless shapes came
    /// or went, it walks the statics and the sweep entries, bringing the entries up to date too.
    /// </summary>
    /// <returns>Whether the entries are up to date as far as this refresh goes.</returns>
    private bool RefreshColliders(bool listenersChanged)
    {
        var topology = _bodyTopology;
        if (_staticsDirty)
        {
            _shapesEdited = false;
            // The rebuild that follows lists the shapes anew.
            for (var i = 0; i < _count; i++)
            {
                var c = _sorted[i];
                c.RefreshForStep(topology, out var bodyChanged, out var shapeChanged);
                if (bodyChanged) _staticsDirty = true;
                if (shapeChanged && c.Body is null) _gridDirty = true;
            }
            ForgetMoved();
            return false;
        }

        // A shape whose transform kept its version has nothing to refresh (its body lookup and its
        // world shape both follow that version), unless its own settings changed.
        var edited = _shapesEdited;
        _shapesEdited = false;
        var placements = _staticPlacements;
        for (var i = 0; i < _statics.Count; i++)
        {
            ref var p = ref placements[i];
            var v = p.Transform.Version;
            if (v == p.Version && !edited) continue;
            p.Version = v;
            var c = _statics[i];
            c.RefreshForStep(topology, out var bodyChanged, out _);
            if (bodyChanged) _staticsDirty = true;
            // Also a refresh made outside the step (a query, a look at its bounds) since the build.
            else if (c.ShapeVersion != _statics.BuiltShapeVersion(i)) _gridDirty = true;
        }

        var kinds = _bodyKindsChanged;
        _bodyKindsChanged = false;
        var items = _dynamic;
        // When much of the floor moved, one pass over the entries costs less than following each move.
        if (edited || listenersChanged || kinds || _moved.Count * 4 > _dynamicCount || !RefreshMoved(topology))
        {
            for (var i = 0; i < _dynamicCount; i++)
            {
                ref var e = ref items[i];
                RefreshEntry(ref e, i, topology, edited);
                if (listenersChanged) e.Silent = Unheard(e.Shape) && e.IsTrigger;
                if (kinds) e.Kinematic = e.Body.IsKinematic;
            }
        }
        ForgetMoved();
        if (listenersChanged) _loudStale = true;
        return !_staticsDirty;
    }

    /// <summary>
    /// Refreshes the entries of the shapes whose transform told the world it moved since the last
    /// step, so a step where little moves does not look at every shape's transform.
    /// </summary>
    /// <returns>False when an entry could not be found where its shape says (then all are refreshed).</returns>
    private bool RefreshMoved(int topology)
    {
        var items = _dynamic;
        var moved = _moved;
        for (var m = 0; m < moved.Count; m++)
        {
            var t = moved[m];
            for (var c = t.WatchedShape; c is not null; c = c.NextWatched)
            {
                // A shape that left the sweep since its last relisting is dealt with by the next one.
                if (c.World != this || c.SweepRank < 0) continue;
                var i = c.SweepIndex;
                if ((uint)i >= (uint)_dynamicCount || items[i].Shape != c) return false;
                RefreshEntry(ref items[i], i, topology, false);
            }
        }
        return true;
    }

    /// <summary>The moved transforms were dealt with: they tell again on their next move.</summary>
    private void ForgetMoved()
    {
        var moved = _moved;
        for (var m = 0; m < moved.Count; m++) moved[m].MoveNoted = false;
        moved.Clear();
    }

    /// <summary>Called by a watched transform on the first change of its placement since the last step.</summary>
    internal void NoteMoved(Transform t) => _moved.Add(t);

    /// <summary>Brings one sweep entry up to date when its shape's transform (or its settings) changed.</summary>
    private void RefreshEntry(ref SweepEntry e, int i, int topology, bool edited)
    {
        var c = e.Shape;
        var v = e.Transform.Version;
        if (v == e.TransformVersion && !edited) return;
        e.TransformVersion = v;
        c.RefreshForStep(topology, out var bodyChanged, out var shapeChanged);
        if (bodyChanged)
        {
            _staticsDirty = true;
            if (shapeChanged && c.Body is null) _gridDirty = true;
        }
        if (c.ShapeVersion == e.ShapeVersion) return;
        e.ShapeVersion = c.ShapeVersion;
        e.Bounds = c.CachedBounds;
        e.MeetsStatics = true;
        e.StaticPairsKnown = false;
        // Sorted means each entry is in order with the next, so the sort has work only
        // where a moved one left that order.
        SetSweepKeys(ref e);
        var items = _dynamic;
        var key = e.Low;
        if (i > 0 && items[i - 1].Low > key) _sortFrom = Math.Min(_sortFrom, i);
        if (i + 1 < _dynamicCount && key > items[i + 1].Low) _sortFrom = Math.Min(_sortFrom, i + 1);
    }

    private void RebuildStatics()
    {
        _staticSolidBoxes.Clear();
        _statics.Clear();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].Shapes.Clear();
        var stamp = ++_rebuildCount;
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (c.Body is { } body)
            {
                if (!c.IsTrigger) body.Shapes.Add(c);
                c.SweepRank = i;
            }
            else
            {
                c.SweepRank = -1;
                if (_statics.Count == _staticPlacements.Length) Array.Resize(ref _staticPlacements, _statics.Count * 2);
                _staticPlacements[_statics.Count] = new StaticPlacement { Transform = c.OwnTransform, Version = c.OwnTransform.Version };
                _statics.Add(c);
                if (c is BoxCollider && !c.IsTrigger) _staticSolidBoxes.Add(c);
            }
        }

        // The shapes that keep a body keep their place in the sweep order, so the next sort has
        // little to do; those that gained one join at the end. Once the shapes in the world outgrow
        // the entries' room, it grows to the room the world keeps for shapes (grown as they joined),
        // so the entries do not grow again mid-game each time a few more shapes take a body.
        var items = _dynamic;
        if (items.Length < _count)
        {
            Array.Resize(ref items, _sorted.Length);
            _dynamic = items;
        }
        var n = 0;
        for (var i = 0; i < _dynamicCount; i++)
        {
            var c = items[i].Shape;
            if (c.World != this || c.SweepRank < 0 || c.SweepStamp == stamp) continue;
            c.SweepStamp = stamp;
            items[n++] = new SweepEntry { Shape = c, Body = c.Body!, Transform = c.OwnTransform, Rank = c.SweepRank, Id = c.Id };
        }
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (c.SweepRank < 0 || c.SweepStamp == stamp) continue;
            c.SweepStamp = stamp;
            if (n == items.Length) Array.Resize(ref items, n * 2);
            items[n++] = new SweepEntry { Shape = c, Body = c.Body!, Transform = c.OwnTransform, Rank = c.SweepRank, Id = c.Id };
        }
        if (n < _dynamicCount) Array.Clear(items, n, _dynamicCount - n);
        _dynamic = items;
        _dynamicCount = n;
        // Each entry's transform tells of its moves (through the chain of its shapes in the sweep).
        for (var i = 0; i < n; i++) items[i].Transform.WatchedShape = null;
        for (var i = 0; i < n; i++)
        {
            ref var e = ref items[i];
            e.Shape.SweepIndex = i;
            e.Shape.NextWatched = e.Transform.WatchedShape;
            e.Transform.WatchedShape = e.Shape;
        }
        _sortByRank = true;
        // Bodies coming and going leave the statics, and so the grid, as they were.
        if (_statics.Changed) _gridDirty = true;
        _staticsDirty = false;
    }

    /// <summary>Moves the awake dynamic bodies, in the order they joined the world (a body under
    /// another one moves with it first).</summary>
    /// <returns>Whether any body moved.</returns>
    private bool IntegrateBodies(float dt)
    {
        var awake = _awake;
        if (awake.Count == 0) return false;
        SortAwake();
        var g = Gravity;
        var moved = false;
        var kept = 0;
        for (var i = 0; i < awake.Count; i++)
        {
            var body = awake[i];
            if (body.World != this || body.IsKinematic || body.IsSleeping)
            {
                body.AwakeListed = false;
                continue;
            }
            moved = true;
            var v = body.Velocity;
            if (body.UseGravity) v += g * dt;
            v += body.PendingAcceleration * dt;
            body.PendingAcceleration = Vector3.Zero;
            if (body.Drag > 0f) v /= 1f + body.Drag * dt;

            var t = body.Transform;
            var pos = t.Position + v * dt;
            t.Position = pos;

            var grounded = false;
            // A body without solid shapes meets the floor with its origin.
            var bounds = TryBodyBounds(body, out var shapeBounds) ? shapeBounds : new Aabb(pos, pos);
            var penetration = FloorHeight - bounds.Min.Y;
            if (penetration > 0f)
            {
                pos.Y += penetration;
                bounds = Shift(bounds, new Vector3(0f, penetration, 0f));
                v = ResolveContact(body, v, Vector3.UnitY, dt);
                grounded = true;
            }
            for (var s = 0; s < _staticSolidBoxes.Count; s++)
            {
                var box = _staticSolidBoxes[s];
                if (!box.CachedBounds.Overlaps(bounds)) continue;
                if (!PushOutOfBox(box.CachedShape, bounds, out var push, out var normal)) continue;
                pos += push;
                bounds = Shift(bounds, push);
                v = ResolveContact(body, v, normal, dt);
                if (normal.Y > 0.7f) grounded = true;
            }
            if (pos != t.Position) t.Position = pos;

            body.IsGrounded = grounded;
            if (grounded && v.LengthSquared() < body.SleepSpeed * body.SleepSpeed)
            {
                body.StillTime += dt;
                if (body.StillTime >= body.SleepDelay)
                {
                    body.Sleep();
                    body.AwakeListed = false;
                    continue;
                }
            }
            else
            {
                body.StillTime = 0f;
            }
            body.SetVelocityInternal(v);
            awake[kept++] = body;
        }
        awake.RemoveRange(kept, awake.Count - kept);
        return moved;
    }

    private void SortAwake()
    {
        var awake = CollectionsMarshal.AsSpan(_awake);
        for (var i = 1; i < awake.Length; i++)
        {
            var b = awake[i];
            var j = i - 1;
            while (j >= 0 && awake[j].WorldOrder > b.WorldOrder)
            {
                awake[j + 1] = awake[j];
                j--;
            }
            awake[j + 1] = b;
        }
    }

    /// <summary>Bounce off a contact plane and brake the sliding along it.</summary>
    private Vector3 ResolveContact(Rigidbody body, Vector3 v, Vector3 normal, float dt)
    {
        var vn = Vector3.Dot(v, normal);
        if (vn < 0f)
        {
            var bounce = -vn * body.Bounciness;
            if (bounce < BounceThreshold) bounce = 0f;
            v += normal * (bounce - vn);
        }
        var tangent = v - normal * Vector3.Dot(v, normal);
        var speed = tangent.Length();
        if (speed > 0f)
        {
            var brake = body.Friction * Gravity.Length() * dt;
            v -= speed <= brake ? tangent : tangent * (brake / speed);
        }
        return v;
    }

    /// <summary>The union of the body's solid shapes, freshly placed.</summary>
    private bool TryBodyBounds(Rigidbody body, out Aabb bounds)
    {
        var found = false;
        Vector3 min = default, max = default;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var c = shapes[i];
            c.RefreshShape();
            ref readonly var b = ref c.CachedBounds;
            if (!found)
            {
                min = b.Min;
                max = b.Max;
                found = true;
            }
            else
            {
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
        }
        bounds = new Aabb(min, max);
        return found;
    }

    private static Aabb Shift(in Aabb b, Vector3 d) => new(b.Min + d, b.Max + d);

    /// <summary>Smallest push, along one of the box's own axes, that takes the body's bounds out of it.</summary>
    private static bool PushOutOfBox(in WorldShape box, in Aabb bounds, out Vector3 push, out Vector3 normal)
    {
        push = normal = Vector3.Zero;
        var local = box.ToBoxLocal(bounds.Center);
        var e = bounds.Extents;
        var best = float.MaxValue;
        for (var axis = 0; axis < 3; axis++)
        {
            var dir = axis == 0 ? box.AxisX : axis == 1 ? box.AxisY : box.AxisZ;
            var half = axis == 0 ? box.HalfExtents.X : axis == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            var c = axis == 0 ? local.X : axis == 1 ? local.Y : local.Z;
            var r = MathF.Abs(dir.X) * e.X + MathF.Abs(dir.Y) * e.Y + MathF.Abs(dir.Z) * e.Z;
            var depth = half + r - MathF.Abs(c);
            if (depth <= 0f) return false;
            if (depth < best)
            {
                best = depth;
                normal = c >= 0f ? dir : -dir;
            }
        }
        push = normal * best;
        return true;
    }

    private void CollectReports()
    {
        _reportCount = 0;
        var step = _stepIndex;
        var anyGone = false;
        for (var i = 0; i < _pairs.Count; i++)
        {
            ref var p = ref _pairs[i];
            if (p.LastStep != step)
            {
                if (p.IsTrigger) AddReport(TriggerReportKind.Exit, p.A, p.B);
                p.LastStep = int.MinValue;
                anyGone = true;
            }
            else if (p.IsNew)
            {
                p.IsNew = false;
                AddReport(p.IsTrigger ? TriggerReportKind.Enter : TriggerReportKind.CollisionEnter, p.A, p.B);
            }
            else if (p.IsTrigger)
            {
                AddReport(TriggerReportKind.Stay, p.A, p.B);
            }
        }
        if (anyGone) _pairs.RemoveMarked(int.MinValue);
    }

    private void AddReport(TriggerReportKind kind, Collider a, Collider b)
    {
        if (_reportCount == _reports.Length) Array.Resize(ref _reports, _reports.Length * 2);
        _reports[_reportCount++] = new Report(kind, a, b);
    }

    private void DeliverReports()
    {
        // Exits first so a zone serving one carrier is free before the next one's enter.
        DeliverPass(TriggerReportKind.Exit);
        DeliverPass(TriggerReportKind.Enter);
        DeliverPass(TriggerReportKind.CollisionEnter);
        DeliverPass(TriggerReportKind.Stay);
        Array.Clear(_reports, 0, _reportCount);
        _reportCount = 0;
    }

    private void DeliverPass(TriggerReportKind kind)
    {
        for (var i = 0; i < _reportCount; i++)
        {
            ref readonly var r = ref _reports[i];
            if (r.Kind != kind) continue;
            Deliver(r, r.A, r.B);
            Deliver(r, r.B, r.A);
        }
    }

    private static bool Current(in Report r) =>
        r.A.World is not null && r.B.World is not null && r.A.Generation == r.GenerationA && r.B.Generation == r.GenerationB;

    private void Deliver(in Report report, Collider self, Collider other)
    {
        if (!Current(report)) return;
        // Nobody to tell on its objects, as long as no component came since that was worked out.
        if (self.Silent && self.SilentEpoch == _listenersEpoch && _runtime!.ComponentsVersion == _componentsVersion) return;
        var kind = report.Kind;
        var start = _receivers.Count;
        var components = _runtime!.ComponentsVersion;
        (self.OwnReceivers ??= new()).AddLive(self.GameObject, components, _receivers);
        var body = self.Body;
        if (body is not null && body.GameObject != self.GameObject) (self.BodyReceivers ??= new()).AddLive(body.GameObject, components, _receivers);
        for (var i = start; i < _receivers.Count; i++)
        {
            var b = _receivers[i];
            // A report made moot by an earlier callback (a shape switched off, or off and on) is dropped.
            if (!b.IsActiveAndEnabled || !Current(report)) continue;
            try
            {
                switch (kind)
                {
                    case TriggerReportKind.Enter: b.CallOnTriggerEnter(other); break;
                    case TriggerReportKind.Stay: b.CallOnTriggerStay(other); break;
                    case TriggerReportKind.Exit: b.CallOnTriggerExit(other); break;
                    default: b.CallOnCollisionEnter(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{b.GetType().Name} on '{b.GameObject.Name}'");
            }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    // ---- queries --------------------------------------------------------------------------------

    /// <summary>
    /// Fills <paramref name="results"/> with the shapes overlapping a sphere, as of their current
    /// placement, and returns how many were written (at most the buffer's length).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, bool includeTriggers = true)
    {
        var probe = WorldShape.Sphere(center, radius);
        var pb = probe.Bounds;
        var n = 0;
        for (var i = 0; i < _count && n < results.Length; i++)
        {
            var c = _sorted[i];
            if (!includeTriggers && c.IsTrigger) continue;
            c.RefreshShape();
            if (!c.CachedBounds.Overlaps(pb) || !Overlap.Test(probe, c.CachedShape)) continue;
            results[n++] = c;
        }
        return n;
    }

    /// <summary>The nearest shape hit by a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true)
    {
        hit = default;
        var len = direction.Length();
        if (len < 1e-9f) return false;
        var dir = direction / len;
        var best = maxDistance;
        Collider? bestCollider = null;
        for (var i = 0; i < _count; i++)
        {
            var c = _sorted[i];
            if (!includeTriggers && c.IsTrigger) continue;
            c.RefreshShape();
            if (Raycaster.Cast(c.CachedShape, origin, dir, best, out var d) && (bestCollider is null || d < best))
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        hit = new RaycastHit(bestCollider, origin + dir * best, best);
        return true;
    }
}
