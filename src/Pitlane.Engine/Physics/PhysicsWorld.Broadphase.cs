using System.Numerics;

namespace Pitlane.Engine;

// The broad phase of the physics step: which shapes with a body touch each other and the statics.
// FillSweep copies the moved shapes into the sweep entries, SortAndSweep
// keeps the entries sorted by min x and sweeps them against each other and against the static grid,
// and every touching pair goes to the contact pairs for this step's reports.
public sealed partial class PhysicsWorld
{
    // The shapes with a body, kept in sweep order (by min x as of the last step) across steps.
    private SweepEntry[] _dynamic = new SweepEntry[64];
    private int _dynamicCount;
    // For each place in the sorted dynamic list, the next shape that is not silent (or the count).
    private int[] _nextLoud = new int[64];
    // Set by a relisting: the next sort also orders equal keys by membership, as a fresh list would be.
    private bool _sortByRank;
    // The first place where the entries may be out of order (past the end when they are not).
    private int _sortFrom;
    // The order or a silence changed since _nextLoud was worked out.
    private bool _loudStale = true;

    /// <summary>
    /// A shape with a body as the sort and the sweep read it: its bounds and flags, copied out of the
    /// shape once per step, so the hot loops walk one contiguous array instead of scattered objects.
    /// </summary>
    private struct SweepEntry
    {
        public Collider Shape;
        public Rigidbody Body;
        public Transform Transform;
        /// <summary>The transform's version at the shape's last refresh: while it holds (and no
        /// shape setting changed) there is nothing to refresh.</summary>
        public int TransformVersion;
        public Aabb Bounds;
        /// <summary>The shape's <see cref="Collider.ShapeVersion"/> the bounds were copied at.</summary>
        public int ShapeVersion;
        public bool IsTrigger;
        /// <summary>A trigger nobody on its objects listens to.</summary>
        public bool Silent;
        public bool Kinematic;
        /// <summary>It has remembered static touches to replay, or may have to look them up afresh
        /// (false only while it has none and neither it nor the grid changed).</summary>
        public bool MeetsStatics;
        /// <summary>Place among the world's shapes as of the last rebuild (breaks ties after one).</summary>
        public int Rank;
    }

    /// <summary>
    /// Brings the shapes with a body up to date after the bodies moved and copies what the sweep
    /// needs into their entries.
    /// </summary>
    private void FillSweep(bool listenersChanged)
    {
        var items = _dynamic;
        var gridVersion = _gridVersion;
        for (var i = 0; i < _dynamicCount; i++)
        {
            ref var e = ref items[i];
            var c = e.Shape;
            c.RefreshShape();
            e.TransformVersion = e.Transform.Version;
            e.ShapeVersion = c.ShapeVersion;
            e.Bounds = c.CachedBounds;
            var trigger = c.IsTrigger;
            e.IsTrigger = trigger;
            if (listenersChanged) e.Silent = Unheard(c) && trigger;
            e.Kinematic = e.Body.IsKinematic;
            // Which statics a shape touches depends only on its shape and theirs, so one that has
            // not moved since the grid was built replays what it found then, and one that found
            // none has nothing to do.
            e.MeetsStatics = c.StaticTouchShape != c.ShapeVersion || c.StaticTouchGrid != gridVersion || c.StaticTouchCount > 0;
        }
        _sortFrom = 1;
        _loudStale = true;
    }

    private void SortAndSweep()
    {
        // By min x. Insertion sort: the entries stay in last step's order, and things move little
        // between steps.
        var items = _dynamic;
        var n = _dynamicCount;
        if (_sortByRank)
        {
            SortByRank(items, n);
            _sortByRank = false;
            _sortFrom = n;
        }
        for (var i = Math.Max(1, _sortFrom); i < n; i++)
        {
            var key = items[i].Bounds.Min.X;
            if (items[i - 1].Bounds.Min.X <= key) continue;
            _loudStale = true;
            var e = items[i];
            var j = i - 1;
            do
            {
                items[j + 1] = items[j];
                j--;
            }
            while (j >= 0 && items[j].Bounds.Min.X > key);
            items[j + 1] = e;
        }

        // Two triggers that nobody on either side listens to would report to no one (a pile of
        // banknotes lying on each other is hundreds of such pairs), so a silent shape skips the
        // other silent ones.
        _sortFrom = int.MaxValue;
        if (_nextLoud.Length < n + 1)
        {
            _nextLoud = new int[items.Length + 1];
            _loudStale = true;
        }
        var nextLoud = _nextLoud;
        if (_loudStale)
        {
            nextLoud[n] = n;
            for (var i = n - 1; i >= 0; i--) nextLoud[i] = items[i].Silent ? nextLoud[i + 1] : i;
            _loudStale = false;
        }

        var step = _stepIndex;
        var gridChanged = _sweptGridVersion != _gridVersion;
        _sweptGridVersion = _gridVersion;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref items[i];
            ref readonly var ab = ref a.Bounds;
            var aSilent = a.Silent;

            // Against the other bodies' shapes; a silent one only against those that are not.
            var maxX = ab.Max.X + ContactSkin;
            for (var j = aSilent ? nextLoud[i + 1] : i + 1; j < n; j = aSilent ? nextLoud[j + 1] : j + 1)
            {
                ref readonly var b = ref items[j];
                ref readonly var bb = ref b.Bounds;
                if (bb.Min.X > maxX) break;
                if (a.Body == b.Body) continue;
                var trigger = a.IsTrigger || b.IsTrigger;
                if (!trigger && a.Kinematic && b.Kinematic) continue;
                var skin = trigger ? 0f : ContactSkin;
                if (ab.Min.Y > bb.Max.Y + skin || ab.Max.Y + skin < bb.Min.Y || ab.Min.Z > bb.Max.Z + skin || ab.Max.Z + skin < bb.Min.Z) continue;
                if (!Touching(a.Shape, b.Shape, trigger)) continue;
                _pairs.Touch(a.Shape, b.Shape, trigger, step);
            }

            if (a.MeetsStatics || gridChanged) a.MeetsStatics = SweepStatics(a, step);
        }
    }

    /// <summary>
    /// By min x, then by place among the world's shapes: the order a sort of the freshly listed
    /// shapes would give, whatever order they come in (ties matter: they decide which shape of a
    /// new pair is told first).
    /// </summary>
    private static void SortByRank(SweepEntry[] items, int n)
    {
        for (var i = 1; i < n; i++)
        {
            var e = items[i];
            var key = e.Bounds.Min.X;
            var j = i - 1;
            while (j >= 0 && (items[j].Bounds.Min.X > key || (items[j].Bounds.Min.X == key && items[j].Rank > e.Rank)))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = e;
        }
    }

    /// <summary>One shape with a body against the statics near it.</summary>
    /// <returns>Whether it touches any.</returns>
    private bool SweepStatics(in SweepEntry a, int step)
    {
        var c = a.Shape;
        if (c.StaticTouchShape != c.ShapeVersion || c.StaticTouchGrid != _gridVersion) FindStaticTouches(c);
        var touches = c.StaticTouches;
        for (int k = 0, found = c.StaticTouchCount; k < found; k++)
        {
            var b = _statics[touches[k]];
            if (a.Silent && StaticSilent(b)) continue;
            var trigger = a.IsTrigger || b.IsTrigger;
            if (!trigger && a.Kinematic) continue;
            _pairs.Touch(c, b, trigger, step);
        }
        return c.StaticTouchCount > 0;
    }

    /// <summary>Looks a body's shape up in the static grid and remembers the statics it touches, in grid order.</summary>
    private void FindStaticTouches(Collider a)
    {
        ref readonly var ab = ref a.CachedBounds;
        var aTrigger = a.IsTrigger;
        var query = aTrigger ? ab : new Aabb(ab.Min - new Vector3(ContactSkin), ab.Max + new Vector3(ContactSkin));
        var found = _statics.Query(query, ref _candidates);
        var n = 0;
        var touches = a.StaticTouches;
        for (var k = 0; k < found; k++)
        {
            var index = _candidates[k];
            var b = _statics[index];
            if (!Touching(a, b, aTrigger || b.IsTrigger)) continue;
            if (n == touches.Length) Array.Resize(ref touches, Math.Max(FirstStaticTouchRoom, n * 2));
            touches[n++] = index;
        }
        a.StaticTouches = touches;
        a.StaticTouchCount = n;
        a.StaticTouchShape = a.ShapeVersion;
        a.StaticTouchGrid = _gridVersion;
    }

    /// <summary>Whether a static shape has no listener, looked at only when asked and again only
    /// once components came or went.</summary>
    private bool StaticSilent(Collider c) => c.SilentEpoch == _listenersEpoch ? c.Silent : Unheard(c);

    /// <summary>Works out whether nobody on the shape's objects listens, and remembers it with the epoch.</summary>
    private bool Unheard(Collider c)
    {
        c.SilentEpoch = _listenersEpoch;
        return c.Silent = !Listens(c);
    }

    private static bool Listens(Collider c)
    {
        var go = c.GameObject;
        if ((c.OwnReceivers ??= new()).HasAny(go)) return true;
        var body = c.Body;
        return body is not null && body.GameObject != go && (c.BodyReceivers ??= new()).HasAny(body.GameObject);
    }

    private static bool Touching(Collider a, Collider b, bool trigger) =>
        trigger ? Overlap.Test(a.CachedShape, b.CachedShape) : Overlap.TestWithin(a.CachedShape, b.CachedShape, ContactSkin);
}
