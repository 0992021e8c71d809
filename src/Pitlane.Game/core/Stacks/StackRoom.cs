using Pitlane.Engine;

namespace Tarvo.IdleGame;

/// <summary>
/// The room the scene's stacks have for items, per layer: the capacities of every stack in being
/// (woken and not destroyed for good, resting pooled copies included) that takes the layer, added
/// up. No more items of a layer can be held at once, so the pools of the item templates that
/// creators hand out (<see cref="Supply"/>) are built up to it, and the few copies resting meanwhile
/// (at most <see cref="MostBuiltAhead"/>), ahead of play: a pool short of that is filled up from the end
/// of the frame a stack came or grew (a hire, an upgrade, a bought zone, a car built), at most
/// <see cref="BuiltPerFrame"/> copies a frame, and not looked at once it is full.
/// </summary>
public sealed class StackRoom : IFrameSystem
{
    private const int Layers = 32;

    // A copy put back waits out the frame after next before it is handed out again: a few copies
    // beyond the room cover the items resting meanwhile (cars leaving with their parts while the
    // outputs refill).
    internal const int RestingCopies = 4;

    // No pool is built ahead past this many copies: a stack that declares room for thousands (a
    // stand-in's bottomless pile) would otherwise stall the frame it wakes in for seconds, building
    // copies that play may never hold; past it, copies are built as they are asked for.
    internal const int MostBuiltAhead = 512;

    // Copies built ahead in one frame, over all pools: a grown room is filled over the next frames
    // instead of in one long one (a copy asked for meanwhile is built on the spot, as any past the bound).
    internal const int BuiltPerFrame = 32;

    private readonly long[] _room = new long[Layers];
    private readonly List<StackableObjectTemplate> _supplied = new();
    private Runtime? _runtime;
    private bool _grew;

    public FramePhase Phase => FramePhase.LateFrame;

    /// <summary>The room for items of <paramref name="layer"/> in the stacks in being.</summary>
    public int RoomFor(int layer) => (int)Math.Min(int.MaxValue, _room[layer & (Layers - 1)]);

    /// <summary>The room of this runtime's scene.</summary>
    public static StackRoom Of(Runtime runtime)
    {
        var room = runtime.GetSystem<StackRoom>();
        room._runtime ??= runtime;
        return room;
    }

    /// <summary>A stack that woke counts its capacity for each layer it takes.</summary>
    internal void Join(int capacity, StackableLayerMask layers) => Count(capacity, layers, +1);

    /// <summary>A stack destroyed for good no longer counts.</summary>
    internal void Leave(int capacity, StackableLayerMask layers) => Count(capacity, layers, -1);

    /// <summary>A creator hands out copies of <paramref name="template"/>: its pool is kept up to the room for its layer.</summary>
    public void Supply(StackableObjectTemplate template)
    {
        if (_supplied.Contains(template)) return;
        _supplied.Add(template);
        _grew = true;
    }

    private void Count(int capacity, StackableLayerMask layers, int sign)
    {
        if (capacity <= 0) return;
        var bits = (uint)layers.Value;
        for (var layer = 0; bits != 0; layer++, bits >>= 1)
            if ((bits & 1) != 0) _room[layer] += sign * (long)capacity;
        if (sign > 0) _grew = true;
    }

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (!_grew || _runtime is null) return;
        _grew = false;
        var budget = BuiltPerFrame;
        foreach (var template in _supplied)
        {
            var pool = _runtime.Pool(template.Template);
            var wanted = Math.Min(RoomFor(template.Layer) + RestingCopies, MostBuiltAhead);
            if (pool.Built >= wanted) continue;
            var now = Math.Min(wanted, pool.Built + budget);
            budget -= now - pool.Built;
            pool.Prewarm(now);
            // The rest in the next frames.
            if (now < wanted) _grew = true;
        }
    }

    public void OnSceneUnloaded()
    {
        Array.Clear(_room);
        _supplied.Clear();
        _grew = false;
    }
}
