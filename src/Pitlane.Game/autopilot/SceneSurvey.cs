using System.Numerics;
using Pitlane.Engine;
using Tarvo.IdleGame;

namespace Pitlane.Game.Autopilot;

/// <summary>
/// What the floor offers right now, read from the scene's own components: zones that hand out items
/// (producers, truck and processor outputs), zones that take them (cars' orders, processor inputs),
/// processors and what they make, bins, buy zones and cash lying about. Nothing here is laid out by
/// hand, so the same survey reads the playground and the garage. Taken again before every decision.
/// </summary>
public sealed class SceneSurvey
{
    public readonly List<ObjectProducerZone> Producers = new();
    public readonly List<ObjectTransferZone> Transfers = new();
    /// <summary>Takers that are no processor's input: cars waiting for their part, counters.</summary>
    public readonly List<ObjectConsumerZone> Orders = new();
    public readonly List<ObjectConsumerZone> ProcessorInputs = new();
    public readonly List<ObjectProcessor> Processors = new();
    public readonly List<TrashZone> Bins = new();
    public readonly List<BuyZonePresenter> OpenBuyZones = new();
    public readonly List<CashPiece> Cash = new();
    /// <summary>The standing points of the live doors' triggers.</summary>
    public readonly List<Vector3> DoorTriggers = new();

    /// <summary>Every layer some zone or processor deals in.</summary>
    public StackableLayerMask KnownLayers;

    public void Take(Runtime runtime)
    {
        Producers.Clear();
        Transfers.Clear();
        Orders.Clear();
        ProcessorInputs.Clear();
        Processors.Clear();
        Bins.Clear();
        OpenBuyZones.Clear();
        Cash.Clear();
        DoorTriggers.Clear();
        var known = 0;

        foreach (var p in runtime.FindObjectsOfType<ObjectProcessor>())
        {
            if (!p.IsActiveAndEnabled || p.StackPresenter is null || p.Template is null) continue;
            Processors.Add(p);
            known |= 1 << (p.Template.Layer & 31);
        }
        foreach (var zone in runtime.FindObjectsOfType<StackInteractableZone>())
        {
            if (!zone.IsActiveAndEnabled || zone._trigger is not { IsActiveAndEnabled: true }) continue;
            switch (zone)
            {
                case ObjectProducerZone producer when producer._template is not null:
                    Producers.Add(producer);
                    known |= 1 << (producer._template.Layer & 31);
                    break;
                case ObjectTransferZone transfer when transfer.SelfStack is not null:
                    Transfers.Add(transfer);
                    foreach (var item in transfer.SelfStack.Data) known |= 1 << (item.Layer & 31);
                    break;
                case ObjectConsumerZone consumer when consumer.SelfStack is not null:
                    if (IsProcessorInput(consumer.SelfStack)) ProcessorInputs.Add(consumer);
                    else Orders.Add(consumer);
                    break;
                case TrashZone bin:
                    Bins.Add(bin);
                    break;
            }
        }
        KnownLayers = new StackableLayerMask(known);

        foreach (var zone in runtime.FindObjectsOfType<BuyZonePresenter>())
            if (IsOpen(zone)) OpenBuyZones.Add(zone);
        CashPiece.FindAll(runtime, Cash);
        foreach (var door in runtime.FindObjectsOfType<Door>())
        {
            if (!door.IsActiveAndEnabled) continue;
            if (door._triggerIn is { } inside) DoorTriggers.Add(StandingPoint(inside));
            if (door._triggerOut is { } outside) DoorTriggers.Add(StandingPoint(outside));
        }
    }

    /// <summary>A buy zone the player can pay into now: switched on, its volume live, not yet paid.</summary>
    public static bool IsOpen(BuyZonePresenter zone) =>
        zone.IsActiveAndEnabled && zone.CurrentCost > 0
        && zone._trigger?.GetComponent<Collider>() is { IsActiveAndEnabled: true };

    /// <summary>The processor whose input is this stack, if any.</summary>
    public ObjectProcessor? ProcessorFed(StackPresenter stack)
    {
        foreach (var p in Processors)
            if (ReferenceEquals(p.StackPresenter, stack)) return p;
        return null;
    }

    private bool IsProcessorInput(StackPresenter stack) => ProcessorFed(stack) is not null;

    /// <summary>Where to stand to be inside a component's trigger volume: the middle of its collider, on the floor.</summary>
    public static Vector3 StandingPoint(Component volume)
    {
        var collider = volume.GetComponent<Collider>();
        var centre = collider is not null ? collider.Bounds.Center : volume.Transform.Position;
        return new Vector3(centre.X, 0f, centre.Z);
    }

    public static Vector3 StandingPoint(StackInteractableZone zone) => StandingPoint((Component?)zone._trigger ?? zone);

    public static Vector3 StandingPoint(BuyZonePresenter zone) => StandingPoint((Component?)zone._trigger ?? zone);

    /// <summary>Room left in a stack for items of a layer (0 when it does not take them).</summary>
    public static int Room(StackPresenter stack, int layer) =>
        stack.CanAddToStack(layer) ? stack.Capacity - stack.Count : 0;
}
