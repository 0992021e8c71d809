using Assets.Source.Customers;
using Assets.Source.Delivery;
using Assets.Source.Spots;
using Assets.Source.UI;
using Pitlane.Engine;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Examples;

namespace Pitlane.Game.Scenes.Garage;

/// <summary>The pieces of a built garage, for the tools and tests that drive it.</summary>
public sealed class Garage
{
    public required Runtime Runtime { get; init; }
    public required LevelFile Level { get; init; }
    public required GameObject Player { get; init; }
    public required PlayerStackPresenter PlayerStack { get; init; }
    public required NavMeshAgent PlayerAgent { get; init; }
    public required Inputer Inputer { get; init; }
    public required CameraFollower CameraFollower { get; init; }
    public required SoftCurrencyHolder Cash { get; init; }
    public required IReadOnlyList<GarageStation> Processors { get; init; }
    public required IReadOnlyList<GarageDock> Docks { get; init; }
    public required IReadOnlyList<GarageBay> Bays { get; init; }
    public required IReadOnlyList<GarageRoom> Rooms { get; init; }
    public required IReadOnlyList<TrashZone> Trash { get; init; }
    public required MoneySpawner CashPoint { get; init; }
    public required CashTrigger CashTrigger { get; init; }
    public required StartMoney StartingCash { get; init; }
    public required QueueCounter Queue { get; init; }
    /// <summary>Every buy zone in chain order, with what it opens.</summary>
    public required IReadOnlyList<GarageZone> Zones { get; init; }

    public GarageZone Zone(string guid) => Zones.First(z => z.Entry.Guid == guid);
}

/// <summary>A processor with the pads on either side of it.</summary>
public sealed record GarageStation(ProcessorEntry Entry, GameObject Root, ObjectConsumerZone Input, ObjectProcessor Processor, ObjectTransferZone Output);

/// <summary>A delivery truck and the dock pad where its cargo is handed to the player.</summary>
public sealed record GarageDock(TruckEntry Entry, GameObject Root, ObjectTransferZone Zone, DeliveryTruck Truck, DeliveryTruckMover Mover);

public sealed record GarageBay(BayEntry Entry, GameObject Root, Spot Spot, CustomerSpawner Spawner, CustomerInvoker Orders);

public sealed record GarageRoom(RoomEntry Entry, GameObject Interior, Door Door);

public sealed record GarageZone(BuyZoneEntry Entry, BuyZonePresenter Presenter, GameObject Target);
