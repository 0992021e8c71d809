/*
 * Checks a level's assistant entries and its tutorial entry, reporting each problem through Error
 * with the path of the member at fault. Assistants works in a fixed order: it collects
 * saved-progress keys, bays and made part kinds, then fills the mechanic and porter name sets, and
 * only then checks the hire stands and hire zones that refer to those names. Stands and zones
 * share one record of who is already hired. Ladder and Key are helpers that turn outside rules
 * into level errors; Tutorial stands apart and builds its own zone lookup.
 */
using Assets.Source.AI.StatesMachine;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Content.Levels;

public static partial class LevelValidator
{
    private sealed partial class Check
    {
        /// <summary>
        /// The help and progression entries: ladders climb 1, 2, 3 … at positive prices, every key of the
        /// saved progress is unique, every mechanic serves known bays and has an output stack for every
        /// kind those bays order, and every stand hires a mechanic of the level (one stand each).
        /// </summary>
        private void Assistants(AssistantsEntry a, LevelFile level)
        {
            const string at = "assistants";
            var keys = new Dictionary<string, string>(StringComparer.Ordinal);
            // Zone keys go in before any Key call, so a save or hire key equal to one is reported
            // at its own path as clashing with "a buy zone". TryAdd lets repeated zone keys pass
            // silently at this point.
            foreach (var chain in level.Chains ?? [])
            foreach (var zone in chain?.Zones ?? [])
                if (zone?.Guid is { Length: > 0 } guid) keys.TryAdd(guid, "a buy zone");
            // From here the first holder of a key keeps it and the later one gets the error: if
            // both saves are "p", the error lands on assistantSaves and names
            // assistants.playerSaves.
            Key(at + ".playerSaves", a.PlayerSaves, keys);
            Key(at + ".assistantSaves", a.AssistantSaves, keys);
            Ladder(at + ".capacityLadder", a.CapacityLadder);
            Ladder(at + ".speedLadder", a.SpeedLadder);
            Ladder(at + ".assistantCapacityLadder", a.AssistantCapacityLadder);
            Ladder(at + ".assistantSpeedLadder", a.AssistantSpeedLadder);
            Positive(at + ".searchTime", a.SearchTime);
            Positive(at + ".processorRange", a.ProcessorRange);
            Positive(at + ".consumerRange", a.ConsumerRange);
            Positive(at + ".defaultPositionRange", a.DefaultPositionRange);

            var bays = new Dictionary<string, BayEntry>(StringComparer.Ordinal);
            foreach (var bay in level.Bays ?? [])
                if (bay?.Id is not null) bays.TryAdd(bay.Id, bay);
            var made = new HashSet<string>((level.Processors ?? []).Where(p => p?.PartKind is not null).Select(p => p.PartKind), StringComparer.Ordinal);
            var mechanics = new HashSet<string>(StringComparer.Ordinal);
            // Must run before the porters, stands and zones, which look names up in the set filled
            // here. A blank id is reported but not added.
            Each(a.Mechanics, at + ".mechanics", (m, mat) =>
            {
                if (string.IsNullOrWhiteSpace(m.Id)) Error(mat + ".id", "is empty");
                else if (!mechanics.Add(m.Id)) Error(mat + ".id", $"\"{m.Id}\" names another mechanic too");
                Positive(mat + ".speed", m.Speed);
                AtLeast(mat + ".capacity", m.Capacity, 1);
                AtLeast(mat + ".delay", m.Delay, 0f);
                Colour(mat + ".color", m.Color);
                if (m.Bays is not { Count: > 0 }) Error(mat + ".bays", "is empty; the mechanic would have no work");
                // Holds the orders of known bays only, so an unknown bay name gives its own error
                // and adds no kinds. Distinct then gives one error per kind: orders A, B, A with
                // only A made report B once.
                var orders = new List<string>();
                for (var i = 0; i < (m.Bays?.Count ?? 0); i++)
                {
                    if (!bays.TryGetValue(m.Bays![i], out var bay)) Error($"{mat}.bays[{i}]", $"no bay is called \"{m.Bays[i]}\"");
                    else orders.AddRange(bay.Orders ?? []);
                }
                // The mechanic fetches from the output stacks of the processors of its bays' kinds.
                foreach (var kind in orders.Distinct(StringComparer.Ordinal).Where(o => !made.Contains(o)))
                    Error(mat + ".bays", $"its bays order \"{kind}\" but no processor makes it; the mechanic would have no output stack for it");
            });

            // Porters and mechanics may not share an id, because the hire record below is keyed by
            // the bare id and could not tell them apart.
            var porters = new HashSet<string>(StringComparer.Ordinal);
            var names = new LevelPorterNames(level);
            Each(a.Porters ?? [], at + ".porters", (p, pat) =>
            {
                if (string.IsNullOrWhiteSpace(p.Id)) Error(pat + ".id", "is empty");
                else if (!porters.Add(p.Id) || mechanics.Contains(p.Id)) Error(pat + ".id", $"\"{p.Id}\" names another assistant too");
                Positive(pat + ".speed", p.Speed);
                AtLeast(pat + ".capacity", p.Capacity, 1);
                Colour(pat + ".color", p.Color);
                if (p.Machine is null) Error(pat + ".machine", "is missing");
                else
                    foreach (var error in PorterMachineBuilder.Validate(p.Machine, names))
                    {
                        // Splits at the first ": " only, so "x: y: z" becomes path "x" and reason
                        // "y: z". The validator's texts must contain that separator; without it
                        // the index is -1 and the slice throws.
                        var colon = error.IndexOf(": ", StringComparison.Ordinal);
                        Error(pat + ".machine." + error[..colon], error[(colon + 2)..]);
                    }
            });

            // Maps an assistant's id to the path that first sells it, across stands and zones
            // alike.
            var hired = new Dictionary<string, string>(StringComparer.Ordinal);
            Each(a.HireStands, at + ".hireStands", (s, sat) =>
            {
                Key(sat + ".guid", s.Guid, keys);
                if (string.IsNullOrWhiteSpace(s.Title)) Error(sat + ".title", "is empty");
                if (s.Price <= 0) Error(sat + ".price", $"is {s.Price}; a hire needs a positive price");
                var mechanic = !string.IsNullOrEmpty(s.Mechanic);
                var porter = !string.IsNullOrEmpty(s.Porter);
                // Equal flags mean both names are given or neither is. Past this branch exactly
                // one is set, which the null-forgiving reads below rely on.
                if (mechanic == porter) Error(sat, "names neither or both of a mechanic and a porter; a stand hires one assistant");
                else if (mechanic && !mechanics.Contains(s.Mechanic!)) Error(sat + ".mechanic", $"no mechanic is called \"{s.Mechanic}\"");
                else if (porter && !porters.Contains(s.Porter!)) Error(sat + ".porter", $"no porter is called \"{s.Porter}\"");
                else
                {
                    var who = mechanic ? s.Mechanic! : s.Porter!;
                    if (!hired.TryAdd(who, sat)) Error(sat + (mechanic ? ".mechanic" : ".porter"), $"\"{who}\" is already hired at {hired[who]}");
                }
                // An empty value is accepted as no target. _targets is only read here, so it must
                // be filled before this method runs.
                if (!string.IsNullOrEmpty(s.OpensWith) && !_targets.ContainsKey(s.OpensWith))
                    Error(sat + ".opensWith", $"points nowhere: no bay, processor, truck, shop or room is called \"{s.OpensWith}\"");
            });

            // A hire zone's pool: assistants of the level, each sold in one place only.
            Each(a.HireZones ?? [], at + ".hireZones", (z, zat) =>
            {
                Key(zat + ".guid", z.Guid, keys);
                if (string.IsNullOrWhiteSpace(z.Title)) Error(zat + ".title", "is empty");
                if (z.Price <= 0) Error(zat + ".price", $"is {z.Price}; a hire needs a positive price");
                if (z.Pool is not { Count: > 0 }) Error(zat + ".pool", "is empty; the zone would sell nobody");
                // An id listed twice in one pool is caught too, since its second TryAdd fails and
                // the error names this same zone.
                for (var i = 0; i < (z.Pool?.Count ?? 0); i++)
                {
                    var who = z.Pool![i];
                    var path = $"{zat}.pool[{i}]";
                    if (!mechanics.Contains(who) && !porters.Contains(who)) Error(path, $"no mechanic or porter is called \"{who}\"");
                    else if (!hired.TryAdd(who, zat)) Error(path, $"\"{who}\" is already hired at {hired[who]}");
                }
            });
        }

        private void Ladder(string at, List<LadderStepEntry>? steps)
        {
            // A missing ladder adds no error here; the loader's shape pass reports missing members
            // that are not optional.
            if (steps is null) return;
            // A null step becomes zeros instead of being dropped, so later steps keep their
            // positions in the list.
            var upgrades = steps.Select(s => new Upgrade(s?.Level ?? 0, s?.Value ?? 0f, s?.Price ?? 0)).ToList();
            foreach (var error in UpgradeLadder.Validate(upgrades, at))
            {
                var colon = error.IndexOf(": ", StringComparison.Ordinal);
                // The path needs no prefix, unlike a porter machine's, because Validate was
                // already given it.
                Error(error[..colon], error[(colon + 2)..]);
            }
        }

        /// <summary>
        /// Adds the key to the shared dictionary as it checks, so call order decides which of two
        /// equal keys is blamed. Blank and reserved keys are reported without being recorded.
        /// </summary>
        private void Key(string at, string? key, Dictionary<string, string> keys)
        {
            if (string.IsNullOrWhiteSpace(key)) Error(at, "is empty");
            else if (ReservedKeys.Reason(key) is { } reserved) Error(at, reserved);
            else if (!keys.TryAdd(key, at)) Error(at, $"\"{key}\" is also the key of {keys[key]}; two records would share one saved progress");
        }
    
        /// <summary>The tutorial names zones, a truck, a processor and a bay of the level; its parts shop and bay are bought by those zones.</summary>
        private void Tutorial(TutorialEntry t, LevelFile level)
        {
            const string at = "tutorial";
            // Duplicate keys are the chains' check to report; the first zone of a key stands for it here.
            var zones = new Dictionary<string, BuyZoneEntry>(StringComparer.Ordinal);
            foreach (var zone in (level.Chains ?? []).SelectMany(c => c?.Zones ?? []))
                if (zone?.Guid is not null) zones.TryAdd(zone.Guid, zone);
            // A dictionary lookup throws on null, hence the fallback to an empty string.
            foreach (var (path, guid) in new[] { (at + ".partsZone", t.PartsZone), (at + ".spotZone", t.SpotZone) })
                if (!zones.ContainsKey(guid ?? "")) Error(path, $"no buy zone has the key \"{guid}\"");
            // Runs only when the spot zone was found, so a wrong key gives one error, not two. The
            // parts zone is checked for existence alone.
            if (zones.TryGetValue(t.SpotZone ?? "", out var spotZone) && spotZone.Unlocks != t.Bay)
                Error(at + ".spotZone", $"opens \"{spotZone.Unlocks}\", not the tutorial's bay \"{t.Bay}\"");
            if (!(level.Trucks ?? []).Any(x => x?.Id == t.Truck)) Error(at + ".truck", $"no truck is called \"{t.Truck}\"");
            if (!(level.Processors ?? []).Any(x => x?.Id == t.Processor)) Error(at + ".processor", $"no processor is called \"{t.Processor}\"");
            if (!(level.Bays ?? []).Any(x => x?.Id == t.Bay)) Error(at + ".bay", $"no bay is called \"{t.Bay}\"");
            Positive(at + ".arrowHeight", t.ArrowHeight);
            Positive(at + ".zoneArrowHeight", t.ZoneArrowHeight);
            Colour(at + ".arrowColor", t.ArrowColor);
        }
    }
}
