using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// One thing the autopilot set out to do: walk to a spot, then stay there until the job is done or
/// nothing has moved for a while. Each kind says where it goes, what counts as progress and when it is over.
/// </summary>
public abstract class Errand
{
    private float _idle;

    private readonly Vector3 _goal;

    protected Errand(Vector3 goal, float reach = 0.3f)
    {
        _goal = goal;
        Reach = reach;
    }

    /// <summary>Where to go; may move (a car driving in, a banknote still in the air).</summary>
    public virtual Vector3 Goal => _goal;
    public float Reach { get; }

    /// <summary>The scene object the errand is about, to be avoided for a while when it can't be reached.</summary>
    public abstract object Subject { get; }

    /// <summary>Seconds without progress after which the errand is given up.</summary>
    protected virtual float Patience => 1.5f;

    /// <summary>False once the subject is gone or switched off.</summary>
    public abstract bool StillValid { get; }

    public abstract string Describe();

    /// <summary>True when the player already stands inside the subject's trigger volume.</summary>
    public virtual bool Inside => false;

    /// <summary>Called once on arrival.</summary>
    public virtual void Arrive() { }

    /// <summary>One frame on the spot; true when the errand is over.</summary>
    public bool Stay(float deltaTime, InputState input)
    {
        if (Finished(deltaTime)) return true;
        if (Progressed(input)) _idle = 0f;
        else _idle += deltaTime;
        return _idle >= Patience;
    }

    protected abstract bool Finished(float deltaTime);

    protected static bool Contains<T>(Trigger<T>? trigger, T target) where T : class
    {
        if (trigger is null) return false;
        for (var i = 0; i < trigger.EnteredCount; i++)
            if (ReferenceEquals(trigger.EnteredAt(i), target)) return true;
        return false;
    }

    /// <summary>
    /// Presses a button with the pointer as a finger would: down on its middle for one frame, then up,
    /// so the button hears a click. With no button, only lets go of a press still down.
    /// </summary>
    protected static void Click(Component? button, InputState input, ref int clickFrames)
    {
        if (clickFrames > 0)
        {
            input.SetPointerButton(0, false);
            clickFrames = 0;
            return;
        }
        if (button?.GetComponent<Pitlane.Engine.UI.RectTransform>() is not { } rect) return;
        input.SetPointer(true, rect.Rect.Center);
        clickFrames = 1;
    }

    /// <summary>True when something moved this frame (an item, a coin of the price).</summary>
    protected abstract bool Progressed(InputState input);

    /// <summary>Whether <paramref name="now"/> differs from the value last seen, which it then becomes.</summary>
    protected static bool Changed(ref int last, int now)
    {
        if (now == last) return false;
        last = now;
        return true;
    }
}

/// <summary>Stand in a zone that hands out items until enough of the wanted kind are carried.</summary>
public sealed class FetchErrand(StackInteractableZone source, int layer, int wanted, PlayerRig player)
    : Errand(SceneSurvey.StandingPoint(source))
{
    private int _start;
    private int _last;

    public override object Subject => source;
    public override Vector3 Goal => SceneSurvey.StandingPoint(source);
    public override bool Inside => Contains(source._trigger, player.Stack);
    public override bool StillValid => !source.IsDestroyed && source.IsActiveAndEnabled;
    public override string Describe() => $"fetch {wanted} of layer {layer} at {source.Name}";

    public override void Arrive() => _start = _last = player.Carried(layer);

    protected override bool Finished(float deltaTime) => player.IsFull || player.Carried(layer) - _start >= wanted;

    protected override bool Progressed(InputState input) => Changed(ref _last, player.Carried(layer));
}

/// <summary>Stand in a zone that takes items (a car's order, a processor's input) while it takes what is carried.</summary>
public sealed class DeliverErrand(ObjectConsumerZone sink, PlayerRig player) : Errand(SceneSurvey.StandingPoint(sink))
{
    private int _last = -1;

    public override object Subject => sink;
    public override Vector3 Goal => SceneSurvey.StandingPoint(sink);
    public override bool Inside => Contains(sink._trigger, player.Stack);
    public override bool StillValid => !sink.IsDestroyed && sink.IsActiveAndEnabled;
    public override string Describe() => $"deliver to {sink.Name}";

    protected override bool Finished(float deltaTime)
    {
        var stack = sink.SelfStack!;
        var data = player.Stack.Data;
        for (var i = 0; i < data.Count; i++)
            if (stack.CanAddToStack(data[i].Layer)) return false;
        return true;
    }

    protected override bool Progressed(InputState input) => Changed(ref _last, player.Stack.Count);
}

/// <summary>Stand in a bin until the items nobody takes are gone.</summary>
public sealed class TrashErrand(TrashZone bin, StackableLayerMask unwanted, PlayerRig player) : Errand(SceneSurvey.StandingPoint(bin))
{
    private int _last = -1;

    public override object Subject => bin;
    public override bool Inside => Contains(bin._trigger, player.Stack);
    public override bool StillValid => !bin.IsDestroyed && bin.IsActiveAndEnabled;
    public override string Describe() => $"dump unwanted items at {bin.Name}";

    protected override bool Finished(float deltaTime)
    {
        var data = player.Stack.Data;
        for (var i = 0; i < data.Count; i++)
            if (unwanted.ContainsLayer(data[i].Layer)) return false;
        return true;
    }

    protected override bool Progressed(InputState input) => Changed(ref _last, player.Stack.Count);
}

/// <summary>
/// Stand on a buy zone while it drains the cash, until it is paid. A free zone is paid with its unlock
/// button, which the autopilot presses with the pointer like a player.
/// </summary>
public sealed class BuyErrand(BuyZonePresenter zone, PlayerRig player) : Errand(SceneSurvey.StandingPoint(zone))
{
    private int _lastCost = -1;
    private int _clickFrames;

    public override object Subject => zone;
    public override bool Inside => Contains(zone._trigger, player.Cash);
    public override bool StillValid => !zone.IsDestroyed && zone.IsActiveAndEnabled;
    public override string Describe() => $"buy {zone.Name} ({zone.CurrentCost} left)";

    // The zone waits half a second before it starts to drain.
    protected override float Patience => zone._buyDelay + 1.5f;

    protected override bool Finished(float deltaTime) => zone.CurrentCost == 0 || (zone is not FreeBuyZonePresenter && player.Cash.Value == 0);

    protected override bool Progressed(InputState input)
    {
        if (zone is FreeBuyZonePresenter free) PressUnlock(free, input);
        return Changed(ref _lastCost, zone.CurrentCost);
    }

    private void PressUnlock(FreeBuyZonePresenter free, InputState input)
    {
        Click(free._unlockButton is { CanClick: true } button ? button : null, input, ref _clickFrames);
    }
}

/// <summary>
/// Stand on a pad of the upgrade panel (a hire on its own stand) and press the offer's button with the
/// pointer until the purchase goes through.
/// </summary>
public sealed class OfferErrand(PanelOffer offer, PlayerRig player) : Errand(SceneSurvey.StandingPoint(offer.Pad))
{
    private int _clickFrames;

    public override object Subject => offer.Button;
    public override bool Inside => offer.Pad.GetComponent<Collider>() is { } c && InBounds(c.Bounds, player.Position);
    public override bool StillValid => !offer.Pad.IsDestroyed && offer.Pad.IsActiveAndEnabled;
    public override string Describe() => $"{offer.Kind} {offer.Name} for {offer.Price}";
    protected override float Patience => 2f;

    protected override bool Finished(float deltaTime) => offer.Bought || player.Cash.Value < offer.Price;

    protected override bool Progressed(InputState input)
    {
        // The panel shows once the player is on the pad; until then the button is not there to press.
        var button = offer.Button;
        Click(button.IsActiveAndEnabled && button.Interactable ? button : null, input, ref _clickFrames);
        return false;
    }

    private static bool InBounds(Aabb b, System.Numerics.Vector3 p) => p.X >= b.Min.X && p.X <= b.Max.X && p.Z >= b.Min.Z && p.Z <= b.Max.Z;
}

/// <summary>Walk over a banknote piece; touching it collects it.</summary>
public sealed class CollectErrand(CashPiece piece) : Errand(piece.Position, reach: 0.3f)
{
    public override object Subject => piece.Node;
    public override Vector3 Goal => piece.IsLying ? piece.Position : base.Goal;
    public override bool StillValid => piece.IsLying;
    public override string Describe() => $"collect cash at {piece.Position}";
    protected override float Patience => 0.3f;
    protected override bool Finished(float deltaTime) => !piece.IsLying;
    protected override bool Progressed(InputState input) => false;
}

/// <summary>Stand still for a moment: nothing worth doing right now.</summary>
public sealed class WaitErrand(Vector3 here, float seconds) : Errand(here, reach: float.PositiveInfinity)
{
    private readonly object _subject = new();
    private readonly float _seconds = seconds;
    private float _left = seconds;

    public override object Subject => _subject;
    public override bool StillValid => true;
    public override string Describe() => $"wait {_seconds:0.#} s";
    protected override float Patience => float.PositiveInfinity;

    protected override bool Finished(float deltaTime) => (_left -= deltaTime) <= 0f;
    protected override bool Progressed(InputState input) => false;
}
