using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// Plays the loaded scene with the stick, greedily: pick up cash lying about, buy the cheapest open
/// zone it can pay for, hand carried parts to whoever takes them (waiting cars before processors),
/// or the cheapest hire or upgrade step of the upgrade panel (hires only when allowed), hand carried
/// parts to whoever takes them (waiting cars before processors), fetch what the waiting cars want (from a truck, a producer or a processor's output, feeding the
/// processor first when its output is empty), dump what nobody takes. Everything it does goes through
/// the player's input: the stick walks the character, standing in zones moves items and cash, and a
/// free zone's or the panel's button is pressed with the pointer. Call <see cref="BeforeFrame"/> before every frame.
/// </summary>
public sealed class Autopilot
{
    private const float AvoidFor = 20f;
    private const float IdleWait = 0.5f;
    private const float GoalMoved = 0.5f;

    private readonly Runtime _runtime;
    private readonly PlayerRig _player;
    private readonly AutopilotStick _stick;
    private readonly PathWalker _walker;
    private readonly SceneSurvey _survey = new();
    private readonly Dictionary<object, double> _avoid = new(ReferenceEqualityComparer.Instance);
    private readonly int[] _demand = new int[32];
    private readonly List<(Vector2 Min, Vector2 Max)> _hazards = new();
    private readonly List<PanelOffer> _offers = new();
    private readonly bool _hires;
    private readonly string? _skippedHire;
    private Errand? _errand;
    private bool _arrived;
    private double _clock;

    /// <param name="hires">False plays without help: no assistant is hired and their ladders are left alone.</param>
    /// <param name="skippedHire">The one assistant (by name) never hired, to see what that hire brings.</param>
    public Autopilot(Runtime runtime, bool hires = true, string? skippedHire = null)
    {
        _runtime = runtime;
        _hires = hires;
        _skippedHire = skippedHire;
        _player = PlayerRig.Find(runtime) ?? throw new InvalidOperationException("the scene has no player character to steer");
        _stick = new AutopilotStick(runtime.Input, MainCamera(runtime));
        _walker = new PathWalker(runtime.GetSystem<NavigationSystem>().Mesh, _player.Agent, _stick);
    }

    public PlayerRig Player => _player;


    /// <summary>What it is doing now, for logs and tests.</summary>
    public string Doing => _errand?.Describe() ?? "deciding";

    /// <summary>Errands given up because their spot could not be reached.</summary>
    public int Unreachable { get; private set; }

    /// <summary>What those errands were about, by name, with how often.</summary>
    public Dictionary<string, int> UnreachableByName { get; } = new(StringComparer.Ordinal);

    /// <summary>Decides and steers for the coming frame of <paramref name="deltaTime"/> seconds.</summary>
    public void BeforeFrame(float deltaTime)
    {
        _clock += deltaTime;
        if (_errand is not null && !_errand.StillValid) Drop();
        _errand ??= Decide();
        if (_errand is null) return;

        if (!_arrived)
        {
            if (float.IsPositiveInfinity(_errand.Reach))
            {
                _stick.Release();
                _arrived = true;
                _errand.Arrive();
                return;
            }
            var goal = _errand.Goal;
            if (Vector2.Distance(new Vector2(goal.X, goal.Z), new Vector2(_walker.Goal.X, _walker.Goal.Z)) > GoalMoved)
                _walker.Begin(goal, _errand.Reach);
            var walk = _walker.Step(deltaTime);
            // A zone on a car or against a machine may have its middle out of reach; inside its volume
            // at the end of the way is as good as there.
            if (walk != WalkState.Arrived && (walk == WalkState.Stuck || _walker.AtPathEnd) && _errand.Inside)
            {
                _stick.Release();
                walk = WalkState.Arrived;
            }
            switch (walk)
            {
                case WalkState.Walking:
                    return;
                case WalkState.Stuck:
                    Unreachable++;
                    var name = _errand.Subject is Component c ? c.Name : _errand.Subject is GameObject g ? g.Name : _errand.Describe();
                    UnreachableByName[name] = UnreachableByName.GetValueOrDefault(name) + 1;
                    _avoid[_errand.Subject] = _clock + AvoidFor;
                    Drop();
                    return;
                case WalkState.Arrived:
                    _arrived = true;
                    _errand.Arrive();
                    break;
            }
        }
        if (_errand.Stay(deltaTime, _runtime.Input)) Drop();
    }

    /// <summary>Lets go of the stick and the axes at the end of the run.</summary>
    public void Stop()
    {
        _stick.Release();
        _stick.Detach();
        _runtime.Input.SetPointerButton(0, false);
    }

    private void Drop()
    {
        _errand = null;
        _arrived = false;
        _stick.Release();
    }

    private Errand? Decide()
    {
        _survey.Take(_runtime);
        var errand = CollectCash() ?? Buy() ?? Deliver() ?? Fetch() ?? Dump()
                     ?? new WaitErrand(_player.Position, IdleWait);
        _walker.Portals.Clear();
        _walker.Portals.AddRange(_survey.DoorTriggers);
        MarkHazards(errand.Subject);
        if (!float.IsPositiveInfinity(errand.Reach)) _walker.Begin(errand.Goal, errand.Reach);
        return errand;
    }

    /// <summary>The pads to keep off on the way: bins, other buy zones, zones that hand out items.</summary>
    private void MarkHazards(object subject)
    {
        _hazards.Clear();
        foreach (var bin in _survey.Bins) AddHazard(bin, bin._trigger, subject);
        foreach (var zone in _survey.OpenBuyZones) AddHazard(zone, zone._trigger, subject);
        foreach (var producer in _survey.Producers) AddHazard(producer, producer._trigger, subject);
        foreach (var transfer in _survey.Transfers) AddHazard(transfer, transfer._trigger, subject);
        _walker.Planner.SetHazards(_hazards);
    }

    private void AddHazard(object owner, Component? volume, object subject)
    {
        if (ReferenceEquals(owner, subject) || volume?.GetComponent<Collider>() is not { } collider) return;
        var bounds = collider.Bounds;
        var grow = new Vector2(_player.Agent.Radius);
        _hazards.Add((new Vector2(bounds.Min.X, bounds.Min.Z) - grow, new Vector2(bounds.Max.X, bounds.Max.Z) + grow));
    }

    private bool Avoided(object subject) => _avoid.TryGetValue(subject, out var until) && until > _clock;

    private Errand? CollectCash()
    {
        CashPiece? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var piece in _survey.Cash)
        {
            if (!piece.IsLying || Avoided(piece.Node)) continue;
            var d = Distance(piece.Position);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = piece;
            }
        }
        return best is { } p ? new CollectErrand(p) : null;
    }

    private Errand? Buy()
    {
        var zone = CheapestZone();
        var offer = CheapestOffer();
        if (offer is not null && (zone is null || offer.Price < (zone is FreeBuyZonePresenter ? 0 : zone.CurrentCost)))
            return new OfferErrand(offer, _player);
        return zone is null ? null : new BuyErrand(zone, _player);
    }

    /// <summary>The cheapest hire or ladder step the cash covers now.</summary>
    private PanelOffer? CheapestOffer()
    {
        _offers.Clear();
        PanelOffer.FindAll(_runtime, _hires, _offers);
        PanelOffer? best = null;
        foreach (var offer in _offers)
        {
            if (offer.Price > _player.Cash.Value || Avoided(offer.Button)) continue;
            if (offer.Kind == PanelOffer.HireKind && offer.Name == _skippedHire) continue;
            if (best is null || offer.Price < best.Price) best = offer;
        }
        return best;
    }

    private BuyZonePresenter? CheapestZone()
    {
        BuyZonePresenter? best = null;
        foreach (var zone in _survey.OpenBuyZones)
        {
            if (Avoided(zone)) continue;
            var price = zone is FreeBuyZonePresenter ? 0 : zone.CurrentCost;
            if (price > _player.Cash.Value) continue;
            var bestPrice = best is null ? int.MaxValue : best is FreeBuyZonePresenter ? 0 : best.CurrentCost;
            if (price < bestPrice || (price == bestPrice && Distance(SceneSurvey.StandingPoint(zone)) < Distance(SceneSurvey.StandingPoint(best!))))
                best = zone;
        }
        return best;
    }

    private Errand? Deliver()
    {
        if (_player.Stack.Count == 0) return null;
        var sink = NearestTaker(_survey.Orders) ?? NearestTaker(_survey.ProcessorInputs);
        return sink is null ? null : new DeliverErrand(sink, _player);
    }

    private ObjectConsumerZone? NearestTaker(List<ObjectConsumerZone> zones)
    {
        ObjectConsumerZone? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var zone in zones)
        {
            if (Avoided(zone) || !TakesAnythingCarried(zone.SelfStack!)) continue;
            var d = Distance(SceneSurvey.StandingPoint(zone));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = zone;
            }
        }
        return best;
    }

    private bool TakesAnythingCarried(StackPresenter stack)
    {
        var data = _player.Stack.Data;
        for (var i = 0; i < data.Count; i++)
            if (stack.CanAddToStack(data[i].Layer)) return true;
        return false;
    }

    /// <summary>
    /// Fetches for the waiting orders first; with nothing at hand for them, feeds the processor that
    /// makes what they want; with no orders at all, keeps the processors fed.
    /// </summary>
    private Errand? Fetch()
    {
        if (_player.IsFull) return null;
        Array.Clear(_demand);
        foreach (var order in _survey.Orders)
        {
            if (Avoided(order)) continue;
            AddDemand(order.SelfStack!);
        }
        var carried = _player.Count();
        for (var layer = 0; layer < 32; layer++) _demand[layer] = Math.Max(0, _demand[layer] - carried[layer]);

        for (var layer = 0; layer < 32; layer++)
            if (_demand[layer] > 0 && SourceOf(layer, _demand[layer]) is { } direct) return direct;
        for (var layer = 0; layer < 32; layer++)
            if (_demand[layer] > 0 && FeedProcessorMaking(layer) is { } fed) return fed;
        foreach (var processor in _survey.Processors)
            if (Feed(processor) is { } stock) return stock;
        return null;
    }

    private void AddDemand(StackPresenter stack)
    {
        var known = _survey.KnownLayers;
        for (var layer = 0; layer < 32; layer++)
            if (known.ContainsLayer(layer)) _demand[layer] += SceneSurvey.Room(stack, layer);
    }

    /// <summary>The nearest zone that hands out items of a layer now.</summary>
    private Errand? SourceOf(int layer, int wanted)
    {
        StackInteractableZone? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var producer in _survey.Producers)
            if (producer._template!.Layer == layer) Consider(producer);
        foreach (var transfer in _survey.Transfers)
            if (Holds(transfer.SelfStack!, layer)) Consider(transfer);
        return best is null ? null : new FetchErrand(best, layer, Math.Min(wanted, _player.FreeRoom), _player);

        void Consider(StackInteractableZone zone)
        {
            if (Avoided(zone)) return;
            var d = Distance(SceneSurvey.StandingPoint(zone));
            if (d >= bestDistance) return;
            bestDistance = d;
            best = zone;
        }
    }

    private Errand? FeedProcessorMaking(int layer)
    {
        foreach (var processor in _survey.Processors)
            if (processor.Template!.Layer == layer && Feed(processor) is { } errand) return errand;
        return null;
    }

    /// <summary>Fetches what a processor's input takes, if it has room and something hands it out.</summary>
    private Errand? Feed(ObjectProcessor processor)
    {
        var input = processor.StackPresenter!;
        var known = _survey.KnownLayers;
        for (var layer = 0; layer < 32; layer++)
        {
            if (!known.ContainsLayer(layer)) continue;
            var room = SceneSurvey.Room(input, layer) - _player.Carried(layer);
            if (room > 0 && SourceOf(layer, room) is { } errand) return errand;
        }
        return null;
    }

    /// <summary>With the hands full of what nobody takes, empties them into a bin.</summary>
    private Errand? Dump()
    {
        if (!_player.IsFull || _survey.Bins.Count == 0) return null;
        var unwanted = 0;
        foreach (var item in _player.Stack.Data) unwanted |= 1 << (item.Layer & 31);
        TrashZone? best = null;
        var bestDistance = float.PositiveInfinity;
        foreach (var bin in _survey.Bins)
        {
            if (Avoided(bin)) continue;
            var d = Distance(SceneSurvey.StandingPoint(bin));
            if (d < bestDistance)
            {
                bestDistance = d;
                best = bin;
            }
        }
        return best is null ? null : new TrashErrand(best, new StackableLayerMask(unwanted), _player);
    }

    private static bool Holds(StackPresenter stack, int layer)
    {
        var data = stack.Data;
        for (var i = 0; i < data.Count; i++)
            if (data[i].Layer == layer) return true;
        return false;
    }

    private float Distance(Vector3 point)
    {
        var p = _player.Position;
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(point.X, point.Z));
    }

    private static Camera? MainCamera(Runtime runtime)
    {
        if (Camera.Main is { } live) return live;
        foreach (var camera in runtime.FindObjectsOfType<Camera>(includeInactive: true))
            if (camera.IsMain && camera.Enabled && camera.GameObject.ActiveInHierarchy) return camera;
        return null;
    }
}
