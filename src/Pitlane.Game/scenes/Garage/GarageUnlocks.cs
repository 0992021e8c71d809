using Assets.Source.Delivery;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// Rooms, chains of buy zones and the stored progress they replay.
internal sealed partial class GarageBuilder
{
    /// <summary>Buy zones standing at load (the first of each chain and every one after a paid zone).</summary>
    private readonly HashSet<string> _zonesShown = new(StringComparer.Ordinal);
    /// <summary>Targets whose zone is shown and paid: they stand from the first frame.</summary>
    private readonly HashSet<string> _openTargets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _lockedTargets = new(StringComparer.Ordinal);
    /// <summary>Where each target stands, for the outline its zone shows while it is for sale.</summary>
    private readonly Dictionary<string, (Vector3 Centre, Vector3 Size, float Yaw)> _footprints = new(StringComparer.Ordinal);

    private void ReadProgress()
    {
        foreach (var chain in level.Chains)
        {
            var shown = true;
            foreach (var zone in chain.Zones)
            {
                if (!shown) break;
                _zonesShown.Add(zone.Guid);
                var record = new BuyZone(zone.Price, zone.Guid);
                record.Load();
                var paid = record.CurrentCost == 0;
                if (paid) _openTargets.Add(zone.Unlocks);
                shown = paid;
            }
            foreach (var zone in chain.Zones) _lockedTargets.Add(zone.Unlocks);
        }
    }

    /// <summary>True for a target no zone sells, and for one whose zone was paid.</summary>
    private bool IsOpenAtLoad(string id) => !_lockedTargets.Contains(id) || _openTargets.Contains(id);

    private void BuildRooms()
    {
        foreach (var entry in level.Rooms)
        {
            var interior = TargetRoot(entry.Id, "Room " + entry.Id);
            foreach (var lamp in entry.Lamps)
            {
                SceneKit.Shape("Lamp Post", PrimitiveShape.Cylinder, Floor(lamp) + V3(Look.Rooms.LampPost.At), V3(Look.Rooms.LampPost.Size), Colour(Look.Machine), interior.Transform);
                SceneKit.Shape("Lamp", PrimitiveShape.Sphere, Floor(lamp) + V3(Look.Rooms.Lamp.At), V3(Look.Rooms.Lamp.Size), Colour(Look.Rooms.LampColor), interior.Transform, shadows: false);
            }
            var door = BuildDoor(entry);
            door.Enabled = _openTargets.Contains(entry.Id);
            _rooms.Add(new GarageRoom(entry, interior, door));
            _footprints[entry.Id] = (Floor(entry.Door, 0.75f), new Vector3(entry.DoorWidth, 1.5f, 0.5f), 0f);
        }
    }

    private Door BuildDoor(RoomEntry room)
    {
        var at = Floor(room.Door);
        var half = room.DoorWidth / 2f;
        var wall = level.Floor.Walls.Count > 0 ? level.Floor.Walls[0] : null;
        var height = wall?.Height ?? 1.2f;
        var thickness = wall?.Thickness ?? 0.3f;
        // The hinge turns; the panel hangs from it across the doorway and blocks the way while shut.
        var hinge = new GameObject(room.Title + " Door");
        hinge.Transform.Position = at - new Vector3(half, 0f, 0f);
        var panel = SceneKit.Shape("Door Panel", PrimitiveShape.Box, new Vector3(half, height / 2f, 0f), new Vector3(room.DoorWidth, height, 0.15f), Colour(Look.Door), hinge.Transform);
        panel.AddComponent<NavMeshObstacle>(o => o.Size = new Vector3(1f, 1f, thickness / 0.15f));
        var rooms = Look.Rooms;
        SceneKit.Shape("Door Window", PrimitiveShape.Box, new Vector3(half, height * rooms.WindowRise, -rooms.WindowOut), new Vector3(room.DoorWidth * rooms.WindowWidth, height * rooms.WindowHeight, rooms.WindowDepth), Colour(rooms.WindowColor), hinge.Transform, shadows: false);

        var size = new Vector3(room.DoorWidth, 1.5f, 1.2f);
        var outside = new GameObject(room.Title + " Door Out");
        outside.Transform.Position = at - new Vector3(0f, 0f, room.DoorTriggerOffset);
        var triggerOut = SceneKit.TriggerVolume<Trigger>(outside, size);
        var inside = new GameObject(room.Title + " Door In");
        inside.Transform.Position = at + new Vector3(0f, 0f, room.DoorTriggerOffset);
        var triggerIn = SceneKit.TriggerVolume<Trigger>(inside, size);
        return hinge.AddComponent<Door>(d =>
        {
            d._triggerIn = triggerIn;
            d._triggerOut = triggerOut;
        });
    }

    private void BuildChains()
    {
        foreach (var chain in level.Chains)
        {
            BuyZonePresenter? next = null;
            // Built back to front, so each zone knows the one it opens.
            for (var i = chain.Zones.Count - 1; i >= 0; i--)
            {
                var entry = chain.Zones[i];
                var zone = BuildZone(entry, next);
                next = zone;
            }
        }
        _zones.Sort((a, b) => Order(a.Entry).CompareTo(Order(b.Entry)));
    }

    private int Order(BuyZoneEntry entry)
    {
        var n = 0;
        foreach (var chain in level.Chains)
            foreach (var zone in chain.Zones)
            {
                if (ReferenceEquals(zone, entry)) return n;
                n++;
            }
        return n;
    }

    private BuyZonePresenter BuildZone(BuyZoneEntry entry, BuyZonePresenter? next)
    {
        var target = _targets[entry.Unlocks];
        var room = _rooms.FirstOrDefault(r => r.Entry.Id == entry.Unlocks);
        var go = new GameObject(entry.Title + " Zone");
        go.Transform.Position = Floor(entry.Pad);
        var size = V3(Tuning.BuyZoneSize);
        var trigger = SceneKit.TriggerVolume<SoftCurrencyHolderTrigger>(go, size);

        var look = new GameObject(entry.Title + " Zone View", go.Transform);
        SceneKit.ScalingFloorMark(entry.Title + " Zone Mark", look.Transform, size, Colour(Look.BuyZone), Marks);
        Ghost(entry.Unlocks, look.Transform);
        var text = PriceSign(entry, look.Transform, size);
        var view = look.AddComponent<BuyZoneView>(v => v._currentCost = text);

        BuyZonePresenter presenter;
        if (room is not null)
        {
            var roomZone = go.AddComponent<RoomBuyZone>(z => z._doors.Add(room.Door));
            roomZone._unlockable = go.AddComponent<UnlockableMapZone>(u => u._mapRoot = target);
            presenter = roomZone;
        }
        else
        {
            var normal = go.AddComponent<NormalBuyZonePresenter>();
            var shop = go.AddComponent<UnlockableShopZone>(u => u._shopAndFactoryRoot = target);
            normal._unlockable = shop;
            presenter = normal;
            // A truck bought here stays parked out of play until the purchase, then sets off for its first load.
            if (_docks.FirstOrDefault(d => d.Entry.Id == entry.Unlocks) is { } dock)
            {
                dock.Truck.GameObject.SetActive(false);
                target.AddComponent<DeliveryTrackActivator>(a =>
                {
                    a._unlockableShopZone = shop;
                    a._deliveryTruck = dock.Truck;
                });
            }
        }
        presenter._guid = entry.Guid;
        presenter._totalCost = entry.Price;
        presenter._trigger = trigger;
        presenter._view = view;
        presenter._buyDelay = Tuning.BuyDelay;
        presenter._nextZone = next;

        var paidAtLoad = _openTargets.Contains(entry.Unlocks);
        // What was bought before this run stands already; only a purchase made now is celebrated.
        if (!paidAtLoad) go.AddComponent<UnlockReveal>(r =>
        {
            r._zone = presenter;
            r._target = target.Transform;
            r._startColor = Colour(Look.Accents.Reveal);
            r._look = Look.Reveal;
            r._at = _footprints.TryGetValue(entry.Unlocks, out var f) ? f.Centre : Floor(entry.Pad);
            // Only roots that stand where their thing stands can bounce in place.
            r._punch = target.Transform.Position != Vector3.Zero;
        });
        else look.SetActive(false);
        go.SetActive(_zonesShown.Contains(entry.Guid));
        _zones.Add(new GarageZone(entry, presenter, target));
        return presenter;
    }

    /// <summary>A see-through outline of what the zone sells, standing where it will stand.</summary>
    private void Ghost(string targetId, Transform parent)
    {
        if (!_footprints.TryGetValue(targetId, out var footprint)) return;
        var ghost = new GameObject("Ghost", parent);
        ghost.Transform.Position = footprint.Centre;
        ghost.Transform.Rotation = VectorMath.Euler(0f, footprint.Yaw, 0f);
        SceneKit.Shape("Ghost Body", PrimitiveShape.Box, Vector3.Zero, footprint.Size, Color.White.WithAlpha(0.22f), ghost.Transform, shadows: false);
    }

    /// <summary>
    /// The zone's sign: what it opens and what is left to pay, floating over the pad, high enough that
    /// the player standing on the pad (and what the player carries) never covers it.
    /// </summary>
    private Text PriceSign(BuyZoneEntry entry, Transform parent, Vector3 padSize)
    {
        var panel = SceneKit.WorldPanel("Price Sign", parent, new Vector3(0f, padSize.Y + Look.Details.PriceSignHeight, padSize.Z * 0.6f), new Vector2(250f, 124f), level.Camera.Pitch);
        var background = UIElements.CreateElement("Background", panel.Transform).StretchToParent();
        background.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Panel);
            i.RaycastTarget = false;
        });
        var title = UIElements.CreateElement("Zone Title", panel.Transform).Place(new Vector2(0.5f, 1f), new Vector2(236f, 46f), new Vector2(0f, -6f));
        title.GameObject.AddComponent<Text>(t =>
        {
            t.Value = entry.Title;
            t.FontSize = 34f;
            t.Bold = true;
            t.BestFit = true;
        });
        var row = UIElements.CreateElement("Price Row", panel.Transform).Place(new Vector2(0.5f, 0f), new Vector2(190f, 68f), new Vector2(0f, 6f));
        var text = SceneKit.CoinAmount("Cost", row.Transform, coinSize: 48f, coinLeft: 6f, textLeft: 64f, fontSize: 54f, Colour(Look.Coin));
        text.Value = entry.Price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return text;
    }
}
