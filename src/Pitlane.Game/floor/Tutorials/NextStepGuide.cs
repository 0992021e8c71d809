using System.Numerics;
using Assets.Source.Spots;
using Assets.Source.Tutorials;
using Pitlane.Engine;
using Tarvo.IdleGame;

/// <summary>
/// After the first-run guide, an arrow on the floor by the player's feet points at the next useful
/// step: the cheapest pad the cash pays for now (a zone on sale or a hire stand), else the bay whose car
/// has waited longest for a part the player carries or can fetch (its machine or truck is open). With
/// nothing useful to do, or once the player is there, the arrow hides.
/// </summary>
public sealed class NextStepGuide : Behaviour
{
    /// <summary>A bay the guide may point at: its spot, where to stand, and the kinds the player could bring.</summary>
    public sealed record Bay(Spot Spot, Vector3 HandOver);

    /// <summary>A part kind the player can fetch while <see cref="Open"/> stands (its machine or its truck).</summary>
    public sealed record Source(int Layer, GameObject Open);

    internal Transform? _player;
    internal StackPresenter? _carried;
    internal SoftCurrencyHolder? _cash;
    internal GameObject? _arrow;
    internal List<BuyZonePresenter> _zones = [];
    internal List<AssistantPurchaseButton> _stands = [];
    internal List<Bay> _bays = [];
    internal List<Source> _sources = [];
    /// <summary>How far ahead of the player the arrow lies, and how near the target it hides.</summary>
    internal float _lead = 1.4f;
    internal float _arrived = 1.6f;

    private readonly Dictionary<Spot, double> _waitingSince = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where the arrow points now; null while it hides.</summary>
    public Vector3? Target { get; private set; }

    protected override void OnValidate()
    {
        Require(_player, "_player");
        Require(_carried, "_carried");
        Require(_cash, "_cash");
        Require(_arrow, "_arrow");
    }

    protected override void Update()
    {
        TrackWaits();
        Target = Tutorial.IsComplete ? Choose() : null;
        var show = Target is { } t && Flat(t - _player!.Position).Length() > _arrived;
        if (_arrow!.ActiveSelf != show) _arrow.SetActive(show);
        if (!show) return;
        var direction = Vector3.Normalize(Flat(Target!.Value - _player!.Position));
        _arrow.Transform.Position = _player.Position + direction * _lead + new Vector3(0f, 0.04f, 0f);
        _arrow.Transform.Rotation = VectorMath.Euler(0f, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, 0f);
    }

    private Vector3? Choose()
    {
        var cash = _cash!.Value;
        Vector3? best = null;
        var cheapest = int.MaxValue;
        foreach (var zone in _zones)
        {
            if (!zone.GameObject.ActiveInHierarchy || zone.CurrentCost <= 0 || zone.CurrentCost > cash || zone.CurrentCost >= cheapest) continue;
            cheapest = zone.CurrentCost;
            best = zone.Transform.Position;
        }
        foreach (var stand in _stands)
        {
            if (stand.IsHired || !stand.GameObject.ActiveInHierarchy || stand.Price > cash || stand.Price >= cheapest) continue;
            cheapest = stand.Price;
            best = stand.Transform.Position;
        }
        if (best is not null) return best;

        var carried = 0;
        foreach (var item in _carried!.Data) carried |= 1 << (item.Layer & 31);
        var fetchable = 0;
        foreach (var source in _sources)
            if (source.Open.ActiveInHierarchy) fetchable |= 1 << (source.Layer & 31);
        var longest = double.MaxValue;
        foreach (var bay in _bays)
        {
            if (!_waitingSince.TryGetValue(bay.Spot, out var since) || since >= longest) continue;
            if ((bay.Spot.Type.Value & (carried | fetchable)) == 0) continue;
            longest = since;
            best = bay.HandOver;
        }
        return best;
    }

    // When each bay's car began to wait: the order it opened.
    private void TrackWaits()
    {
        foreach (var bay in _bays)
        {
            var waiting = bay.Spot.HasOrder && bay.Spot.Customer is not null;
            if (!waiting) _waitingSince.Remove(bay.Spot);
            else if (!_waitingSince.ContainsKey(bay.Spot)) _waitingSince[bay.Spot] = GameObject.Runtime.Time.Time;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
