using System.Numerics;

namespace Pitlane.Engine;

// The broad phase of the physics step: which shapes with a body touch each other and the statics.
// FillSweep copies the moved shapes into the sweep entries, SortAndSweep
// keeps the entries sorted by their low end along the sweep axis and sweeps them against each other
// and against the static grid, and every touching pair goes to the contact pairs for this step's reports.
// With SweepAxis.Auto the sweep axis is the one the shapes spread along most (the reach of the middle
// half of their centres, looked at again every few steps), so a level as long as it is wide, or
// longer, keeps each shape's run of neighbours short.
public sealed partial class PhysicsWorld
{
    // Steps between two looks at the spread of the shapes.
    private const int AxisCheckInterval = 32;
    // How much more (in the reach of the middle half) another axis must spread than the current one before the sweep
    // turns to it, so a level about as long as it is wide does not flip back and forth.
    private const float AxisSwitchFactor = 1.5f;

    // The shapes with a body, kept in sweep order (by their low end along the axis as of the last step) across steps.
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
    // 0, 1, 2: the axis the entries are sorted along.
    private int _axis;

    /// <summary>The axis the broad phase sorts along: chosen from the spread of the shapes (the
    /// default) or fixed.</summary>
    public SweepAxis SweepAxis { get; set; }

    /// <summary>The axis the last step sorted along (X, Y or Z).</summary>
    public SweepAxis CurrentSweepAxis => (SweepAxis)(_axis + 1);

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
        /// <summary>The bounds' low and high end along the sweep axis.</summary>
        public float Low, High;
        /// <summary>The shape's <see cref="Collider.ShapeVersion"/> the bounds were copied at.</summary>
        public int ShapeVersion;
        public bool IsTrigger;
        /// <summary>A trigger nobody on its objects listens to.</summary>
        public bool Silent;
        public bool Kinematic;
        /// <summary>It has remembered static touches to replay, or may have to look them up afresh
        /// (false only while it has none and neither it nor the grid changed).</summary>
        public bool MeetsStatics;
        /// <summary>The pairs with statics below are those of the shape's current placement, grid and
        /// rules, so a step only replays them without reading the shape.</summary>
        public bool StaticPairsKnown;
        /// <summary>How many static touches make a pair: the first, then the rest in the shape's list.</summary>
        public int StaticPairs;
        public ulong FirstStaticPair;
        public ulong[] StaticTouches;
        /// <summary>Place among the world's shapes as of the last rebuild (breaks ties after one).</summary>
        public int Rank;
        /// <summary>The shape's Id (its pairs' key), copied so the sweep need not read the shape.</summary>
        public int Id;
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
            SetSweepKeys(ref e);
            var trigger = c.IsTrigger;
            e.IsTrigger = trigger;
            if (listenersChanged) e.Silent = Unheard(c) && trigger;
            e.Kinematic = e.Body.IsKinematic;
            // Which statics a shape touches depends only on its shape and theirs, so one that has
            // not moved since the grid was built replays what it found then, and one that found
            // none that make a pair has nothing to do (until the grid or the rules change).
            e.MeetsStatics = c.StaticTouchShape != c.ShapeVersion || c.StaticTouchGrid != gridVersion
                || c.StaticPairsPicked != _pairRulesVersion || c.StaticPairCount > 0;
            e.StaticPairsKnown = false;
        }
        _sortFrom = 1;
        _loudStale = true;
    }

    private void SetSweepKeys(ref SweepEntry e)
    {
        switch (_axis)
        {
            case 0:
                e.Low = e.Bounds.Min.X;
                e.High = e.Bounds.Max.X;
                break;
            case 1:
                e.Low = e.Bounds.Min.Y;
                e.High = e.Bounds.Max.Y;
                break;
            default:
                e.Low = e.Bounds.Min.Z;
                e.High = e.Bounds.Max.Z;
                break;
        }
    }

    // Shapes looked at to judge the spread: enough for its middle half, few enough to cost nothing.
    private const int SpreadSamples = 64;

    /// <summary>
    /// How far the middle half of the shapes' centres reaches along each axis, from an even sample of
    /// them: a few things parked far off (a pool's resting copies) do not make a short axis look long.
    /// </summary>
    private static Vector3 Spread(SweepEntry[] items, int n)
    {
        var count = Math.Min(n, SpreadSamples);
        Span<float> xs = stackalloc float[count], ys = stackalloc float[count], zs = stackalloc float[count];
        for (var k = 0; k < count; k++)
        {
            ref readonly var b = ref items[(int)((long)k * n / count)].Bounds;
            var c = b.Min + b.Max;
            xs[k] = c.X;
            ys[k] = c.Y;
            zs[k] = c.Z;
        }
        return new Vector3(MiddleHalf(xs), MiddleHalf(ys), MiddleHalf(zs));
    }

    private static float MiddleHalf(Span<float> values)
    {
        values.Sort();
        return values[values.Length * 3 / 4] - values[values.Length / 4];
    }

    /// <summary>
    /// The axis to sweep along: the fixed one, or the one the shapes' centres spread along most
    /// (unless the current one is close). On a change every entry takes its new keys and the list is
    /// sorted afresh, in the order a fresh list would have.
    /// </summary>
    private void ChooseAxis()
    {
        var items = _dynamic;
        var n = _dynamicCount;
        int axis;
        if (SweepAxis != SweepAxis.Auto) axis = (int)SweepAxis - 1;
        else
        {
            if (n < 2) return;
            var spread = Spread(items, n);
            axis = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
            if (axis == _axis || spread[axis] <= AxisSwitchFactor * spread[_axis]) return;
        }
        if (axis == _axis) return;
        _axis = axis;
        for (var i = 0; i < n; i++) SetSweepKeys(ref items[i]);
        items.AsSpan(0, n).Sort(ByLowThenRank);
        for (var i = 0; i < n; i++) items[i].Shape.SweepIndex = i;
        _sortByRank = false;
        _sortFrom = n;
        _loudStale = true;
    }

    private void SortAndSweep()
    {
        var items = _dynamic;
        var n = _dynamicCount;
        if (_sortByRank || _stepIndex % AxisCheckInterval == 0 || (SweepAxis != SweepAxis.Auto && (int)SweepAxis - 1 != _axis)) ChooseAxis();
        // By the low end. Insertion sort: the entries stay in last step's order, and things move
        // little between steps.
        if (_sortByRank)
        {
            SortByRank(items, n);
            _sortByRank = false;
            _sortFrom = n;
        }
        for (var i = Math.Max(1, _sortFrom); i < n; i++)
        {
            var key = items[i].Low;
            if (items[i - 1].Low <= key) continue;
            _loudStale = true;
            var e = items[i];
            var j = i - 1;
            do
            {
                items[j + 1] = items[j];
                items[j + 1].Shape.SweepIndex = j + 1;
                j--;
            }
            while (j >= 0 && items[j].Low > key);
            items[j + 1] = e;
            e.Shape.SweepIndex = j + 1;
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
        // A new grid, or a change in who listens or in the bodies' kinds, can give any shape pairs with statics.
        var rulesChanged = _sweptGridVersion != _gridVersion || _sweptPairRules != _pairRulesVersion;
        _sweptGridVersion = _gridVersion;
        _sweptPairRules = _pairRulesVersion;
        for (var i = 0; i < n; i++)
        {
            ref var a = ref items[i];
            ref readonly var ab = ref a.Bounds;
            var aSilent = a.Silent;

            // Against the other bodies' shapes; a silent one only against those that are not.
            var reach = a.High + ContactSkin;
            for (var j = aSilent ? nextLoud[i + 1] : i + 1; j < n; j = aSilent ? nextLoud[j + 1] : j + 1)
            {
                ref readonly var b = ref items[j];
                ref readonly var bb = ref b.Bounds;
                if (b.Low > reach) break;
                if (a.Body == b.Body) continue;
                var trigger = a.IsTrigger || b.IsTrigger;
                if (!trigger && a.Kinematic && b.Kinematic) continue;
                var skin = trigger ? 0f : ContactSkin;
                if (ab.Min.X > bb.Max.X + skin || ab.Max.X + skin < bb.Min.X
                    || ab.Min.Y > bb.Max.Y + skin || ab.Max.Y + skin < bb.Min.Y
                    || ab.Min.Z > bb.Max.Z + skin || ab.Max.Z + skin < bb.Min.Z) continue;
                // A pair that touched last step and whose shapes both kept their placement still touches.
                var key = ContactPairs.Key(a.Id, b.Id);
                var aLow = a.Id < b.Id;
                var versionLo = aLow ? a.ShapeVersion : b.ShapeVersion;
                var versionHi = aLow ? b.ShapeVersion : a.ShapeVersion;
                if (_pairs.Unchanged(key, versionLo, versionHi, step)) continue;
                if (!Touching(a.Shape, b.Shape, trigger)) continue;
                _pairs.Touch(key, a.Shape, b.Shape, trigger, step, versionLo, versionHi);
            }

            if (a.MeetsStatics || rulesChanged)
            {
                if (a.StaticPairsKnown && !rulesChanged) ReplayStaticPairs(a, step);
                else a.MeetsStatics = SweepStatics(ref a, step);
            }
        }
    }

    /// <summary>
    /// By the low end, then by place among the world's shapes: the order a sort of the freshly listed
    /// shapes would give, whatever order they come in (ties matter: they decide which shape of a
    /// new pair is told first).
    /// </summary>
    private static void SortByRank(SweepEntry[] items, int n)
    {
        for (var i = 1; i < n; i++)
        {
            var e = items[i];
            var key = e.Low;
            var j = i - 1;
            while (j >= 0 && (items[j].Low > key || (items[j].Low == key && items[j].Rank > e.Rank)))
            {
                items[j + 1] = items[j];
                items[j + 1].Shape.SweepIndex = j + 1;
                j--;
            }
            items[j + 1] = e;
            e.Shape.SweepIndex = j + 1;
        }
    }

    /// <summary>The fresh-list order of <see cref="SortByRank"/>, for a whole new sort (made once: a sort
    /// given a comparer object would wrap it in a new delegate on every call).</summary>
    private static readonly Comparison<SweepEntry> ByLowThenRank = (a, b) =>
    {
        var c = a.Low.CompareTo(b.Low);
        return c != 0 ? c : a.Rank.CompareTo(b.Rank);
    };

    /// <summary>One shape with a body against the statics near it.</summary>
    /// <returns>Whether it touches any that make a pair.</returns>
    private bool SweepStatics(ref SweepEntry a, int step)
    {
        var c = a.Shape;
        if (c.StaticTouchShape != c.ShapeVersion || c.StaticTouchGrid != _gridVersion) FindStaticTouches(c);
        // Which of them make a pair hangs only on who listens and on the body's kind, so they are
        // picked again only when one of those changed; the rest of the time only those are replayed.
        if (c.StaticPairsPicked != _pairRulesVersion) PickStaticPairs(a);
        a.StaticTouches = c.StaticTouches;
        a.StaticPairs = c.StaticPairCount;
        a.FirstStaticPair = a.StaticPairs > 0 ? a.StaticTouches[0] : 0;
        a.StaticPairsKnown = true;
        ReplayStaticPairs(a, step);
        return a.StaticPairs > 0;
    }

    /// <summary>Marks the shape's pairs with statics as touching on this step (making those that are new).</summary>
    private void ReplayStaticPairs(in SweepEntry a, int step)
    {
        for (var k = 0; k < a.StaticPairs; k++)
        {
            var touch = k == 0 ? a.FirstStaticPair : a.StaticTouches[k];
            var key = ContactPairs.Key(a.Id, (int)touch);
            if (_pairs.Unchanged(key, StaticPair, StaticPair, step)) continue;
            var b = _statics[(int)(touch >> 32)];
            _pairs.Touch(key, a.Shape, b, a.IsTrigger || b.IsTrigger, step, StaticPair, StaticPair);
        }
    }

    // The version a pair of a body's shape and a static is kept at: the static touches themselves say
    // whether the two still touch, so such a pair, once known, only needs marking.
    private const int StaticPair = -1;

    /// <summary>
    /// Puts the remembered static touches that make a pair first (a silent shape makes none with a
    /// silent static, a kinematic solid none with a solid static) and counts them.
    /// </summary>
    private void PickStaticPairs(in SweepEntry a)
    {
        var c = a.Shape;
        var touches = c.StaticTouches;
        var n = 0;
        for (var k = 0; k < c.StaticTouchCount; k++)
        {
            var touch = touches[k];
            var b = _statics[(int)(touch >> 32)];
            if (a.Silent && StaticSilent(b)) continue;
            if (!(a.IsTrigger || b.IsTrigger) && a.Kinematic) continue;
            (touches[k], touches[n]) = (touches[n], touch);
            n++;
        }
        c.StaticPairCount = n;
        c.StaticPairsPicked = _pairRulesVersion;
    }

    /// <summary>Looks a body's shape up in the static grid and remembers the statics it touches (each as
    /// its place in the grid in the high half and its Id in the low half).</summary>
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
            touches[n++] = ((ulong)(uint)index << 32) | (uint)b.Id;
        }
        a.StaticTouches = touches;
        a.StaticTouchCount = n;
        a.StaticTouchShape = a.ShapeVersion;
        a.StaticTouchGrid = _gridVersion;
        a.StaticPairsPicked = int.MinValue;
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
