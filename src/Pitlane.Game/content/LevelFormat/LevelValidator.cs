/*
 * Walks a level section by section and gathers a LevelError for each broken rule it finds, so one
 * run can show several mistakes. Validate makes a new Check, and Run calls the section methods in
 * an order that matters: early sections fill lookups of part kinds, processed kinds and unlockable
 * ids, and later ones test their references against them. The helpers at the end hold the tests
 * for ranges, colours, rectangles and outlines, and add to the same list through Error. An empty
 * result means that no broken rule was found.
 */
using System.Globalization;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Content.Levels;

/// <summary>
/// The rules a level's entries must keep together: every reference names something that exists,
/// every key is unique, every number is in its range. It reports all broken rules, each with the
/// path of its entry; it tolerates entries the shape pass already reported as missing.
/// </summary>
public static partial class LevelValidator
{
    /// <summary>
    /// The shapes allowed for both floor obstacles and part kinds; OneOf compares them exactly, so
    /// "Box" is refused.
    /// </summary>
    public static readonly string[] Shapes = ["box", "cylinder", "sphere", "capsule", "cone"];
    public static readonly string[] ShopKinds = ["trash"];
    /// <summary>
    /// One bound for two separate numberings: navigation areas run from 0 to it, item layers from 1
    /// to it. Changing it moves both.
    /// </summary>
    public const int MaxLayer = 31;

    /// <summary>
    /// A new Check for each call keeps the ids and errors of one level out of the next.
    /// </summary>
    public static List<LevelError> Validate(LevelFile level, string file) => new Check(file).Run(level);

    private sealed partial class Check(string file)
    {
        /// <summary>
        /// Added to by Error and handed to the caller as it is at the end of Run.
        /// </summary>
        private readonly List<LevelError> _errors = [];
        /// <summary>
        /// Maps an id to the word for what carries it. Processors, trucks, shops, rooms and bays
        /// share this one set of names, because a zone's unlocks gives only an id and must point to
        /// a single thing.
        /// </summary>
        private readonly Dictionary<string, string> _targets = new(StringComparer.Ordinal);
        /// <summary>
        /// Filled by PartKinds and read by Kind, so it must be complete before any section that
        /// names a part kind is checked.
        /// </summary>
        private readonly Dictionary<string, PartKindEntry> _kinds = new(StringComparer.Ordinal);
        /// <summary>
        /// The known part kinds that some processor makes; Bays uses it to find orders that could
        /// not be filled.
        /// </summary>
        private readonly HashSet<string> _processedKinds = new(StringComparer.Ordinal);

        /// <summary>
        /// A null section is passed over, but a missing list becomes an empty one so that its
        /// method still runs; PartKinds, for one, reports an empty list.
        /// </summary>
        public List<LevelError> Run(LevelFile level)
        {
            if (string.IsNullOrWhiteSpace(level.Name)) Error("name", "is empty");
            if (level.Look is { } look)
            {
                // The walk tests each member by itself; LookLimits then compares members with each
                // other and with upper limits.
                Look(look, "look");
                LookLimits(look);
            }
            if (level.Floor is { } floor) Floor(floor);
            if (level.Camera is { } camera) Camera(camera);
            if (level.Tuning is { } tuning) Tuning(tuning);
            if (level.RewardButton is { } reward)
            {
                AtLeast("rewardButton.cash", reward.Cash, 1);
                AtLeast("rewardButton.cooldownSeconds", reward.CooldownSeconds, 0);
                AtLeast("rewardButton.perDay", reward.PerDay, 1);
            }
            if (level.Ui is { } ui)
            {
                Positive("ui.stickRadius", ui.StickRadius);
                Positive("ui.stickRingSize", ui.StickRingSize);
                Positive("ui.stickKnobSize", ui.StickKnobSize);
                PositiveVector("ui.referenceResolution", ui.ReferenceResolution);
                if (ui.NearSigns is { } near)
                {
                    PositiveVector("ui.nearSigns.reach", near.Reach);
                    Each(near.Kinds, "ui.nearSigns.kinds", (kind, at) =>
                    {
                        if (!NearSignsEntry.KnownKinds.Contains(kind))
                            Error(at, $"\"{kind}\" is no kind of sign; known: {string.Join(", ", NearSignsEntry.KnownKinds)}");
                    });
                }
            }
            // Must come before processors, trucks, customers and bays, which look their part kinds
            // up in _kinds. Run later, it would make every such reference look unknown.
            PartKinds(level.PartKinds ?? []);
            // Must come before Bays, which asks whether a processor makes the kind a car orders.
            Processors(level.Processors ?? []);
            Trucks(level.Trucks ?? []);
            Shops(level.Shops ?? []);
            Rooms(level.Rooms ?? []);
            if (level.Customers is { } customers) Customers(customers);
            // Without customers the template list is empty, so each order of a known kind is
            // reported as having no car.
            Bays(level.Bays ?? [], level.Customers?.Templates ?? []);
            // Comes after the five sections that register ids through Target, or a zone's unlocks
            // would seem to point nowhere.
            Chains(level.Chains ?? []);
            Garage(level);
            if (level.Player is { } player) Player(player, level.Floor?.Areas ?? []);
            Reachable(level);
            if (level.Cash is { } cash)
            {
                AtLeast("cash.startingPieces", cash.StartingPieces, 0);
                AtLeast("cash.pieceValue", cash.PieceValue, 1);
                AtLeast("cash.pileCapacity", cash.PileCapacity, 1);
                PositiveVector("cash.triggerSize", cash.TriggerSize);
                PositiveVector("cash.pickupSize", cash.PickupSize);
                PositiveVector("cash.dropGrid", cash.DropGrid);
                Positive("cash.dropSpacing", cash.DropSpacing);
                Positive("cash.pileStep", cash.PileStep);
                Positive("cash.flightTime", cash.FlightTime);
                AtLeast("cash.arcHeight", cash.ArcHeight, 0f);
                Positive("cash.settleTime", cash.SettleTime);
            }
            if (level.Queue is { } queue) Positive("queue.timer", queue.Timer);
            if (level.Assistants is { } assistants) Assistants(assistants, level);
            if (level.Tutorial is { } tutorial) Tutorial(tutorial, level);
            return _errors;
        }

        private void Floor(LevelFloor floor)
        {
            // The pattern fails for a null list as well as an empty one, so both give this
            // message.
            if (floor.Areas is not { Count: > 0 }) Error("floor.areas", "has no walkable area; the player could not stand anywhere");
            Positive("floor.tileSize", floor.TileSize);
            Colour("floor.tileLine", floor.TileLine);
            // Area ids have a set of their own and do not clash with the ids in _targets.
            var ids = new HashSet<string>(StringComparer.Ordinal);
            Each(floor.Areas, "floor.areas", (area, at) =>
            {
                // A missing id counts as "", so the second area without one is reported as a
                // duplicate.
                if (!ids.Add(area.Id ?? "")) Error(at + ".id", $"\"{area.Id}\" is used by another area");
                Rectangle(at, area.Min, area.Max);
                if (area.Area is < 0 or > MaxLayer) Error(at + ".area", $"is {area.Area}; navigation areas are 0 to {MaxLayer}");
                Colour(at + ".color", area.Color);
            });
            Each(floor.Walls, "floor.walls", (wall, at) =>
            {
                // Compares only when both ends are pairs of numbers. A wall from [2, 0] to [2, 0]
                // is reported; one to [2, 3] has a length and passes.
                if (wall.From is { Length: 2 } a && wall.To is { Length: 2 } b && a[0] == b[0] && a[1] == b[1]) Error(at, "starts where it ends");
                Positive(at + ".thickness", wall.Thickness);
                Positive(at + ".height", wall.Height);
            });
            Each(floor.Obstacles, "floor.obstacles", (obstacle, at) =>
            {
                OneOf(at + ".shape", obstacle.Shape, Shapes);
                PositiveVector(at + ".size", obstacle.Size);
                Colour(at + ".color", obstacle.Color);
            });
            Each(floor.Roads, "floor.roads", (road, at) => Rectangle(at, road.Min, road.Max));
        }

        private void Camera(LevelCamera camera)
        {
            if (camera.FieldOfView is <= 1f or >= 179f) Error("camera.fieldOfView", $"is {Num(camera.FieldOfView)}; needs more than 1 and less than 179 degrees");
            if (camera.LandscapeFieldOfView is <= 1f or >= 179f) Error("camera.landscapeFieldOfView", $"is {Num(camera.LandscapeFieldOfView)}; needs more than 1 and less than 179 degrees");
            Colour("camera.background", camera.Background);
            Colour("camera.ambient", camera.Ambient);
            Positive("camera.sunIntensity", camera.SunIntensity);
        }

        private void Tuning(LevelTuning tuning)
        {
            Positive("tuning.interactionTime", tuning.InteractionTime);
            AtLeast("tuning.buyDelay", tuning.BuyDelay, 0f);
            PositiveVector("tuning.zoneSize", tuning.ZoneSize);
            PositiveVector("tuning.buyZoneSize", tuning.BuyZoneSize);
            PositiveVector("tuning.itemSize", tuning.ItemSize);
            PositiveVector("tuning.pileSpacing", tuning.PileSpacing);
            // A number is whole when it equals its own floor: [4, 2] passes, while [4, 2.5] fails
            // because the floor of 2.5 is 2.
            if (tuning.PileGrid is { Length: 2 } grid && (grid[0] < 1f || grid[1] < 1f || grid[0] != MathF.Floor(grid[0]) || grid[1] != MathF.Floor(grid[1])))
                Error("tuning.pileGrid", "needs whole numbers of at least 1");
            // The value matters only while the button is on, so a level with it off may leave any
            // number there.
            if (tuning.DebugCashButton) AtLeast("tuning.debugCashValue", tuning.DebugCashValue, 1);
        }

        private void Player(LevelPlayer player, List<FloorAreaEntry> areas)
        {
            Positive("player.speed", player.Speed);
            Positive("player.acceleration", player.Acceleration);
            Positive("player.angularSpeed", player.AngularSpeed);
            Positive("player.radius", player.Radius);
            AtLeast("player.capacity", player.Capacity, 1);
            Colour("player.color", player.Color);
            // With no areas at all this is skipped, since Floor has already reported that and a
            // second message would add nothing.
            if (player.Start is { Length: 2 } start && areas.Count > 0 && !areas.Any(a => Inside(a.Min, a.Max, start)))
                Error("player.start", $"[{Num(start[0])}, {Num(start[1])}] is on no walkable area");
        }

        /// <summary>Every pad the player must stand on lies on walkable floor.</summary>
        private void Reachable(LevelFile level)
        {
            var areas = level.Floor?.Areas ?? [];
            // Floor has reported the lack of areas; going on would repeat that fault for each pad.
            if (areas.Count == 0) return;
            // One area holding the point is enough. A pad that is null or not a pair of numbers is
            // left alone, so an absent optional point gives no error.
            void Pad(string at, float[]? p)
            {
                if (p is { Length: 2 } && !areas.Any(a => Inside(a.Min, a.Max, p)))
                    Error(at, $"[{Num(p[0])}, {Num(p[1])}] is on no walkable area; the player could never stand on it");
            }
            // These loops index by hand instead of using Each, because Each would report a null
            // entry a second time; here the ?. simply passes it over.
            for (var i = 0; i < (level.Processors?.Count ?? 0); i++)
            {
                Pad($"processors[{i}].input", level.Processors![i]?.Input);
                Pad($"processors[{i}].output", level.Processors[i]?.Output);
            }
            for (var i = 0; i < (level.Trucks?.Count ?? 0); i++) Pad($"trucks[{i}].dock", level.Trucks![i]?.Dock);
            for (var i = 0; i < (level.Shops?.Count ?? 0); i++) Pad($"shops[{i}].pad", level.Shops![i]?.Pad);
            if (level.Cash is { } cash)
            {
                Pad("cash.point", cash.Point);
                Pad("cash.startingHeap", cash.StartingHeap);
                AtLeast("cash.hintHeight", cash.HintHeight, 0f);
            }
            // The path carries both indexes, as in chains[1].zones[0].pad, so the message leads to
            // the exact zone.
            for (var c = 0; c < (level.Chains?.Count ?? 0); c++)
                for (var z = 0; z < (level.Chains![c]?.Zones?.Count ?? 0); z++)
                    Pad($"chains[{c}].zones[{z}].pad", level.Chains[c]!.Zones[z]?.Pad);
            for (var z = 0; z < (level.Assistants?.HireZones?.Count ?? 0); z++)
                Pad($"assistants.hireZones[{z}].pad", level.Assistants!.HireZones[z]?.Pad);
        }

        private void PartKinds(List<PartKindEntry> kinds)
        {
            if (kinds.Count == 0) Error("partKinds", "is empty; nothing could be carried or ordered");
            // Shared by the finished and raw layers of all kinds, so a kind whose layer equals its
            // own rawLayer is refused too.
            var layers = new Dictionary<int, string>();
            Each(kinds, "partKinds", (kind, at) =>
            {
                // With a repeated id the first kind stays in _kinds, and later references resolve
                // to that one.
                if (string.IsNullOrWhiteSpace(kind.Id)) Error(at + ".id", "is empty");
                else if (!_kinds.TryAdd(kind.Id, kind)) Error(at + ".id", $"\"{kind.Id}\" names another part kind too");
                Layer(at + ".layer", kind.Layer, layers);
                Layer(at + ".rawLayer", kind.RawLayer, layers);
                OneOf(at + ".shape", kind.Shape, Shapes);
                Colour(at + ".color", kind.Color);
                Colour(at + ".rawColor", kind.RawColor);
                if (string.IsNullOrWhiteSpace(kind.Name)) Error(at + ".name", "is empty");
                if (string.IsNullOrWhiteSpace(kind.RawName)) Error(at + ".rawName", "is empty");
                // Null or empty means the part has no such condition; only a given value is held
                // to the allowed one.
                if (!string.IsNullOrEmpty(kind.FitsOn)) OneOf(at + ".fitsOn", kind.FitsOn, [PartKindEntry.FitsOnWheels]);
            });
        }

        /// <summary>
        /// The dictionary keeps the path of a layer's first user for the message. If
        /// partKinds[0].layer is 3 and partKinds[1].rawLayer is 3 as well, the second is told that
        /// 3 is already the layer of partKinds[0].layer.
        /// </summary>
        private void Layer(string at, int layer, Dictionary<int, string> used)
        {
            // Layer 0 is every stack's "anything" default; kinds need layers of their own.
            if (layer is < 1 or > MaxLayer) Error(at, $"is {layer}; item layers are 1 to {MaxLayer}");
            else if (!used.TryAdd(layer, at)) Error(at, $"{layer} is already the layer of {used[layer]}");
        }

        private void Processors(List<ProcessorEntry> processors) => Each(processors, "processors", (p, at) =>
        {
            Target(at, p.Id, "processor");
            // Only a known kind is recorded; an unknown one has just been reported by Kind.
            if (Kind(at + ".partKind", p.PartKind)) _processedKinds.Add(p.PartKind);
            PositiveVector(at + ".machineSize", p.MachineSize);
            OneOf(at + ".motion", p.Motion, Tarvo.IdleGame.MachineMotion.Kinds);
            Colour(at + ".color", p.Color);
            AtLeast(at + ".inputCapacity", p.InputCapacity, 1);
            AtLeast(at + ".outputCapacity", p.OutputCapacity, 1);
            AtLeast(at + ".creatingItemCount", p.CreatingItemCount, 1);
            Positive(at + ".timeBetweenItems", p.TimeBetweenItems);
        });

        private void Trucks(List<TruckEntry> trucks) => Each(trucks, "trucks", (t, at) =>
        {
            Target(at, t.Id, "truck");
            Kind(at + ".partKind", t.PartKind);
            AtLeast(at + ".capacity", t.Capacity, 1);
            Positive(at + ".loadTime", t.LoadTime);
            Positive(at + ".driveTime", t.DriveTime);
            Positive(at + ".unloadInterval", t.UnloadInterval);
            Positive(at + ".doorTime", t.DoorTime);
            Colour(at + ".color", t.Color);
        });

        private void Shops(List<ShopEntry> shops) => Each(shops, "shops", (s, at) =>
        {
            Target(at, s.Id, "shop");
            OneOf(at + ".kind", s.Kind, ShopKinds);
            Colour(at + ".color", s.Color);
        });

        /// <summary>
        /// Rooms register through Target like the machines do, which is what lets a zone open one.
        /// </summary>
        private void Rooms(List<RoomEntry> rooms) => Each(rooms, "rooms", (r, at) =>
        {
            Target(at, r.Id, "room");
            Rectangle(at, r.Min, r.Max);
            Colour(at + ".color", r.Color);
            Positive(at + ".doorWidth", r.DoorWidth);
            Positive(at + ".doorTriggerOffset", r.DoorTriggerOffset);
        });

        private void Customers(CustomersEntry customers)
        {
            AtLeast("customers.timeout", customers.Timeout, 0f);
            Positive("customers.dirtFadeTime", customers.DirtFadeTime);
            Positive("customers.startSpeed", customers.StartSpeed);
            Positive("customers.exitSpeed", customers.ExitSpeed);
            Positive("customers.accelerationTime", customers.AccelerationTime);
            PositiveVector("customers.exitZone", customers.ExitZone);
            // The crossing time is worked out only for a zone with three positive numbers; others
            // are left to the vector check above.
            if (customers.ExitZone is { Length: 3 } exitZone && exitZone.All(v => v > 0f))
            {
                // A car crossing from the zone's corner to its middle, at its slowest, must get there
                // before the zone takes it: one taken first never tells its bay it has gone.
                var reach = MathF.Sqrt(exitZone[0] * exitZone[0] + exitZone[2] * exitZone[2]) / 2f;
                // Half the floor diagonal over the speed gives the seconds needed. A zone of [6,
                // 2, 8] has a reach of sqrt(36 + 64) / 2 = 5, so a car at speed 2 takes 2.5
                // seconds, and a DestroyTime of 2.5 or less is reported. The middle number, the
                // height, plays no part. A speed of 0 or below is kept out of the division and was
                // reported above.
                if (customers.StartSpeed > 0f && reach / customers.StartSpeed >= Assets.Source.Spots.ExitSpot.DestroyTime)
                    Error("customers.exitZone", $"is too large: a car at {customers.StartSpeed} would be taken before it reaches its exit point");
            }
            // Holds the part kinds that already have a template, since a kind may have only one.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            Each(customers.Templates, "customers.templates", (t, at) =>
            {
                // Kind runs first, so an unknown kind gets its own message and is never entered in
                // the set.
                if (Kind(at + ".partKind", t.PartKind) && !seen.Add(t.PartKind)) Error(at + ".partKind", $"\"{t.PartKind}\" has another template already");
                // A price of 0 is accepted here, unlike the price of a zone in Chains.
                if (t.Price < 0) Error(at + ".price", $"is negative ({t.Price})");
                AtLeast(at + ".orderCapacity", t.OrderCapacity, 1);
            });
            if (customers.Models is not { Count: > 0 }) Error("customers.models", "is empty; cars need at least one model");
            Each(customers.Models, "customers.models", (m, at) =>
            {
                PositiveVector(at + ".body", m.Body);
                PositiveVector(at + ".cabin", m.Cabin);
                Positive(at + ".wheelRadius", m.WheelRadius);
                Outline(at + ".profile", m.Profile);
                Outline(at + ".glasshouse", m.Glasshouse);
                Share(at + ".glasshouseWidth", m.GlasshouseWidth);
                AtLeast(at + ".bevel", m.Bevel, 0f);
                // The bevel is taken off both sides, hence the doubling: a body 1.8 wide with a
                // bevel of 0.9 has nothing left and is reported. Without a usable body the width
                // counts as float.MaxValue, so the rule stays quiet.
                if (m.Bevel * 2f >= (m.Body is { Length: 3 } b ? b[2] : float.MaxValue)) Error(at + ".bevel", "cuts away the whole width of the body");
                if (m.Colors is not { Count: > 0 }) Error(at + ".colors", "is empty; the model needs at least one paint");
                // Colours are plain strings, and Colour itself reports a null one, so the loop
                // needs no null test on the entry.
                for (var i = 0; i < (m.Colors?.Count ?? 0); i++) Colour($"{at}.colors[{i}]", m.Colors![i]);
            });
            if (customers.Colors is not { Count: > 0 }) Error("customers.colors", "is empty; cars need at least one colour");
            for (var i = 0; i < (customers.Colors?.Count ?? 0); i++) Colour($"customers.colors[{i}]", customers.Colors![i]);
        }

        /// <summary>
        /// Relies on _kinds and _processedKinds being filled. An order needs three things: a known
        /// part kind, a processor that makes it and a customer template that asks for it.
        /// </summary>
        private void Bays(List<BayEntry> bays, List<CustomerTemplateEntry> templates) => Each(bays, "bays", (b, at) =>
        {
            Target(at, b.Id, "bay");
            OneOf(at + ".kind", b.Kind, BayEntry.Kinds);
            Colour(at + ".color", b.Color);
            if (b.Orders is not { Count: > 0 }) Error(at + ".orders", "is empty; no car would come to this bay");
            for (var i = 0; i < (b.Orders?.Count ?? 0); i++)
            {
                var kind = b.Orders![i];
                // An unknown kind would fail the next two tests as well, so it stops here with one
                // message instead of three.
                if (!Kind($"{at}.orders[{i}]", kind)) continue;
                if (!_processedKinds.Contains(kind)) Error($"{at}.orders[{i}]", $"no processor makes \"{kind}\"; its cars would never come");
                if (!templates.Any(t => t?.PartKind == kind)) Error($"{at}.orders[{i}]", $"customers.templates has no car that orders \"{kind}\"");
            }
            if (b.Exit is not { Count: > 0 }) Error(at + ".exit", "is empty; served cars would have nowhere to go");
            // The times a bay needs depend on its kind, so a bay of another kind may leave them at
            // 0. The last argument changes only the message, as in "is 0; a wash bay needs more
            // than 0".
            if (b.Kind == BayEntry.WashBay)
            {
                Positive(at + ".washTime", b.WashTime, "a wash bay needs");
                Positive(at + ".platformTravel", b.PlatformTravel, "a wash bay needs");
            }
            else if (b.Kind is BayEntry.RepairLift or BayEntry.PaintBay or BayEntry.TuningLift)
            {
                // A paint bay is a lift too, so it needs this colour on top of the three lift
                // values below.
                if (b.Kind == BayEntry.PaintBay) Colour(at + ".repaintColor", b.RepaintColor);
                Positive(at + ".liftHeight", b.LiftHeight, "a lift needs");
                Positive(at + ".riseTime", b.RiseTime, "a lift needs");
                Positive(at + ".turnTime", b.TurnTime, "a lift needs");
            }
        });

        /// <summary>
        /// Relies on _targets being complete. The three sets are made outside the loops, so zone
        /// keys and unlocked ids must be unique across all chains, not just within one.
        /// </summary>
        private void Chains(List<ChainEntry> chains)
        {
            var guids = new Dictionary<string, string>(StringComparer.Ordinal);
            var opened = new Dictionary<string, string>(StringComparer.Ordinal);
            var chainIds = new HashSet<string>(StringComparer.Ordinal);
            Each(chains, "chains", (chain, at) =>
            {
                // A missing id counts as "", so two chains without ids clash.
                if (!chainIds.Add(chain.Id ?? "")) Error(at + ".id", $"\"{chain.Id}\" names another chain too");
                if (chain.Zones is not { Count: > 0 }) Error(at + ".zones", "is empty");
                Each(chain.Zones, at + ".zones", (zone, zat) =>
                {
                    // Blank, reserved and repeated keys are tried in that order and only the first
                    // fault is reported; a reserved key is therefore never stored as taken.
                    if (string.IsNullOrWhiteSpace(zone.Guid)) Error(zat + ".guid", "is empty");
                    else if (ReservedKeys.Reason(zone.Guid) is { } reserved) Error(zat + ".guid", reserved);
                    else if (!guids.TryAdd(zone.Guid, zat)) Error(zat + ".guid", $"\"{zone.Guid}\" is also the key of {guids[zone.Guid]}; two zones would share one saved progress");
                    if (string.IsNullOrWhiteSpace(zone.Title)) Error(zat + ".title", "is empty");
                    // Zero has its own message because it is a fault for another reason than a
                    // negative price.
                    if (zone.Price < 0) Error(zat + ".price", $"is negative ({zone.Price})");
                    else if (zone.Price == 0) Error(zat + ".price", "is 0; a zone is bought by paying into it, so it needs a price of at least 1");
                    // The id must be given, must exist in _targets and must not be opened by an
                    // earlier zone. If two zones unlock the same id, the later one is reported
                    // with the path of the first.
                    if (string.IsNullOrEmpty(zone.Unlocks)) Error(zat + ".unlocks", "is empty");
                    else if (!_targets.ContainsKey(zone.Unlocks))
                        Error(zat + ".unlocks", $"points nowhere: no bay, processor, truck, shop or room is called \"{zone.Unlocks}\"");
                    else if (!opened.TryAdd(zone.Unlocks, zat)) Error(zat + ".unlocks", $"\"{zone.Unlocks}\" is already opened by {opened[zone.Unlocks]}");
                });
            });
        }

        // ---- helpers --------------------------------------------------------------------------

        private void Target(string at, string? id, string what)
        {
            // The first holder keeps the id. A truck named "a" after a processor named "a" is told
            // that it is already the id of a processor.
            if (string.IsNullOrWhiteSpace(id)) Error(at + ".id", "is empty");
            else if (!_targets.TryAdd(id, what)) Error(at + ".id", $"\"{id}\" is already the id of a {_targets[id]}");
        }

        /// <summary>
        /// Returns whether the kind is known, so a caller can skip tests that would only repeat the
        /// fault. The null test comes first because ContainsKey throws on a null key.
        /// </summary>
        private bool Kind(string at, string? kind)
        {
            if (kind is not null && _kinds.ContainsKey(kind)) return true;
            Error(at, $"unknown part kind \"{kind}\" (known: {string.Join(", ", _kinds.Keys)})");
            return false;
        }

        /// <summary>
        /// Runs the check on each entry together with its indexed path. A null list is passed over,
        /// while a null entry is reported here, so the checks can count on an entry that is not
        /// null.
        /// </summary>
        private void Each<T>(List<T>? list, string at, Action<T, string> check) where T : class
        {
            if (list is null) return;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is { } entry) check(entry, $"{at}[{i}]");
                else Error($"{at}[{i}]", "is null");
        }

        /// <summary>A side outline: three corners or more, enclosing some area.</summary>
        private void Outline(string at, List<float[]>? points)
        {
            // An absent outline is no error in itself; only one that is given must hold up.
            if (points is null) return;
            if (points.Count < 3) { Error(at, $"has {points.Count} points; an outline needs at least 3"); return; }
            var area = 0f;
            // Sums the cross products of neighbouring corners, which gives twice the enclosed
            // area. The triangle [0, 0], [2, 0], [0, 1] gives 0 + 2 + 0 = 2 for an area of 1; the
            // points [0, 0], [1, 1], [2, 2] lie on a line and give 0.
            for (var i = 0; i < points.Count; i++)
            {
                // The remainder joins the last corner to the first and so closes the outline. A
                // corner that is not a pair of numbers ends the test without a message, as no area
                // can be worked out.
                if (points[i] is not { Length: 2 } a || points[(i + 1) % points.Count] is not { Length: 2 } b) return;
                area += a[0] * b[1] - b[0] * a[1];
            }
            // The sign depends on the direction the corners run in, so the absolute value accepts
            // either. As the sum is doubled, the limit stands for an area of 0.0005.
            if (MathF.Abs(area) < 1e-3f) Error(at, "encloses no area");
        }

        private void Share(string at, float value)
        {
            // NaN fails both comparisons, so the negated form catches it where a test for below 0
            // or above 1 would not.
            if (!(value >= 0f && value <= 1f)) Error(at, $"is {Num(value)}; needs 0 to 1");
        }

        private void Rectangle(string at, float[]? min, float[]? max)
        {
            // One bad axis is enough, and equal values count as bad: [0, 0] to [5, 0] has no depth
            // and is reported. Corners that are not pairs of numbers are skipped.
            if (min is { Length: 2 } a && max is { Length: 2 } b && (a[0] >= b[0] || a[1] >= b[1]))
                Error(at, "min must be below max on both axes");
        }

        private void OneOf(string at, string? value, string[] allowed)
        {
            if (value is null || Array.IndexOf(allowed, value) < 0) Error(at, $"\"{value}\" is not one of {string.Join(", ", allowed)}");
        }

        private void Colour(string at, string? value)
        {
            // The lengths include the # sign, so #1A2B3C and #1A2B3CFF pass and the short form
            // #FFF does not.
            if (value is { Length: 7 or 9 } && value[0] == '#' && value.Skip(1).All(Uri.IsHexDigit)) return;
            Error(at, $"\"{value}\" is not a colour (#RRGGBB or #RRGGBBAA)");
        }

        private void Positive(string at, float value, string who = "needs")
        {
            // The negated comparison catches NaN and the second test catches infinity, which is
            // more than 0 but no usable amount.
            if (!(value > 0f) || !float.IsFinite(value)) Error(at, $"is {Num(value)}; {who} more than 0");
        }

        private void AtLeast(string at, float value, float min)
        {
            // Infinity passes the comparison and needs the second test. The message has two forms:
            // with a minimum of 1, -2 "is negative (-2)" and 0.5 "is 0.5; needs at least 1".
            if (!(value >= min) || !float.IsFinite(value)) Error(at, value < 0 ? $"is negative ({Num(value)})" : $"is {Num(value)}; needs at least {Num(min)}");
        }

        /// <summary>
        /// Chosen when both arguments are whole numbers; these have no NaN or infinity to guard
        /// against.
        /// </summary>
        private void AtLeast(string at, int value, int min)
        {
            if (value >= min) return;
            Error(at, value < 0 ? $"is negative ({value})" : $"is {value}; needs at least {min}");
        }

        /// <summary>
        /// Gives one message for the whole vector however many of its numbers fail. A null vector
        /// is passed over, so callers need no test of their own.
        /// </summary>
        private void PositiveVector(string at, float[]? value)
        {
            if (value is null) return;
            if (value.Any(v => !(v > 0f))) Error(at, "every number must be more than 0");
        }

        /// <summary>
        /// The edges count as inside, so a point on the border of two touching areas belongs to
        /// both. The caller must make sure that p holds two numbers; only the corners are tested
        /// here.
        /// </summary>
        private static bool Inside(float[]? min, float[]? max, float[] p) =>
            min is { Length: 2 } && max is { Length: 2 } && p[0] >= min[0] && p[0] <= max[0] && p[1] >= min[1] && p[1] <= max[1];

        /// <summary>
        /// Adds the file name given to the Check, so callers pass only the path within the level.
        /// </summary>
        private void Error(string path, string reason) => _errors.Add(new LevelError(file, path, reason));

        /// <summary>
        /// The invariant culture keeps the decimal point, so 2.5 reads the same on a machine set to
        /// write 2,5.
        /// </summary>
        private static string Num(float value) => value.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Turns a property name into the spelling used in error paths, as MaxSteer into maxSteer.
        /// The name must not be empty, which holds for the property names passed in.
        /// </summary>
        private static string Camel(string name) => char.ToLowerInvariant(name[0]) + name[1..];
    }
}
