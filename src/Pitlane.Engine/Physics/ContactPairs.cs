namespace Pitlane.Engine;

/// <summary>
/// The pairs of shapes that overlapped on the previous physics step, in the order they began.
/// Each step marks the pairs it finds; what was found before is a stay, what is new an enter and
/// what was not found again an exit. Pairs remember the generation of both shapes so a shape that
/// was switched off and on in between starts a new pair. Storage is reused step after step.
/// </summary>
internal sealed class ContactPairs
{
    internal struct Pair
    {
        public Collider A;
        public Collider B;
        public int GenerationA;
        public int GenerationB;
        public int LastStep;
        public bool IsNew;
        public bool IsTrigger;
        /// <summary>The shape versions (of the shape with the lower and the higher Id) the pair was last
        /// found touching at by the narrow phase (-1 for a pair with a static: its touch is remembered
        /// by the moving shape).</summary>
        public int VersionLo, VersionHi;
    }

    private readonly Dictionary<ulong, int> _index = new(1024);
    private Pair[] _pairs = new Pair[256];
    private int _count;

    public int Count => _count;

    public ref Pair this[int i] => ref _pairs[i];

    private static ulong Key(Collider a, Collider b) => Key(a.Id, b.Id);

    /// <summary>The pair's key from the two shapes' Ids, whichever comes first.</summary>
    public static ulong Key(int idA, int idB)
    {
        var lo = Math.Min(idA, idB);
        var hi = Math.Max(idA, idB);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    /// <summary>
    /// Records that the pair of <paramref name="key"/> still overlaps on this step when it overlapped
    /// last step and neither shape has been placed anew since (so the narrow phase would find the same).
    /// </summary>
    /// <returns>False when the pair is new or one of its shapes changed: the caller tests it.</returns>
    public bool Unchanged(ulong key, int versionLo, int versionHi, int step)
    {
        if (!_index.TryGetValue(key, out var i)) return false;
        ref var p = ref _pairs[i];
        if (p.VersionLo != versionLo || p.VersionHi != versionHi) return false;
        p.LastStep = step;
        return true;
    }

    /// <summary>Records that a and b overlap on this step, as the narrow phase found them at these
    /// shape versions (of the lower-Id and the higher-Id shape).</summary>
    public void Touch(ulong key, Collider a, Collider b, bool isTrigger, int step, int versionLo, int versionHi)
    {
        if (_index.TryGetValue(key, out var i))
        {
            ref var p = ref _pairs[i];
            p.LastStep = step;
            p.VersionLo = versionLo;
            p.VersionHi = versionHi;
            return;
        }
        if (_count == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_count] = new Pair
        {
            A = a, B = b, GenerationA = a.Generation, GenerationB = b.Generation,
            LastStep = step, IsNew = true, IsTrigger = isTrigger, VersionLo = versionLo, VersionHi = versionHi,
        };
        _index[key] = _count++;
    }

    /// <summary>
    /// Puts the pairs found since <paramref name="from"/> in an order of their own, whatever order
    /// the sweep met them in: each with its older shape first, and by their shapes' ages. So the
    /// reports of a step, and who of a pair hears first, do not hang on the axis swept along.
    /// </summary>
    public void OrderNew(int from)
    {
        if (_count - from < 1) return;
        for (var i = from; i < _count; i++)
        {
            ref var p = ref _pairs[i];
            if (p.A.Id < p.B.Id) continue;
            (p.A, p.B) = (p.B, p.A);
            (p.GenerationA, p.GenerationB) = (p.GenerationB, p.GenerationA);
        }
        if (_count - from < 2) return;
        _pairs.AsSpan(from, _count - from).Sort(ByAge);
        for (var i = from; i < _count; i++) _index[Key(_pairs[i].A, _pairs[i].B)] = i;
    }

    // Made once: a sort given a comparer object would wrap it in a new delegate on every call.
    private static readonly Comparison<Pair> ByAge = (x, y) =>
    {
        var c = x.A.Id.CompareTo(y.A.Id);
        return c != 0 ? c : x.B.Id.CompareTo(y.B.Id);
    };

    /// <summary>Forgets, without any report, pairs whose shape left the world or came back since.</summary>
    public void DropStale()
    {
        var removed = false;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _pairs[i];
            if (p.A.World is null || p.B.World is null || p.A.Generation != p.GenerationA || p.B.Generation != p.GenerationB)
            {
                p.LastStep = int.MinValue; // marks for removal
                removed = true;
            }
        }
        if (removed) RemoveMarked(int.MinValue);
    }

    /// <summary>Removes every pair whose LastStep equals <paramref name="mark"/>, keeping the order of the rest.</summary>
    public void RemoveMarked(int mark)
    {
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            ref var p = ref _pairs[r];
            if (p.LastStep == mark)
            {
                _index.Remove(Key(p.A, p.B));
                continue;
            }
            if (w != r)
            {
                _pairs[w] = p;
                _index[Key(p.A, p.B)] = w;
            }
            w++;
        }
        Array.Clear(_pairs, w, _count - w);
        _count = w;
    }

    public void Clear()
    {
        Array.Clear(_pairs, 0, _count);
        _count = 0;
        _index.Clear();
    }
}
