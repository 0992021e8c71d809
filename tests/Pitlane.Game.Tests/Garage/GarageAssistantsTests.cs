/*
 * Plays the shipped garage headless to check how assistants are shown, hired, paid for, put to
 * work and kept after a restart. Most tests write purchases into a MemoryPreferences store, let
 * Open build the scene from it, warp the player onto a pad, run a few frames and look at the
 * scene. Opening the same store a second time stands for the restart. Two tests work on the level
 * data alone: one expects the shipped level to pass the checks, the other breaks one entry at a
 * time and expects the validator to name its path.
 */
using Assets.Source.AI;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using Pitlane.Game.Progress;
using Pitlane.Game.Scenes.Garage;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Garage;

public class GarageAssistantsTests
{
    /// <summary>
    /// Save keys of the first zones in buying order. The tutorial test pays for the first few with
    /// Take, so the order matters: 2 means the truck and the press are paid and the lift is not.
    /// </summary>
    private static readonly string[] TyreChain = ["garage-zone-tyre-truck", "garage-zone-tyre-press", "garage-zone-repair-lift-1"];

    /// <summary>
    /// Each call makes a new host and scene, so what a second call on the same store shows has come
    /// through that store. Two frames run before the scene is handed back.
    /// </summary>
    private static (HeadlessHost Host, Scenes.Garage.Garage Garage) Open(IPreferences store)
    {
        var host = new HeadlessHost(preferences: store);
        RecordingAnalytics.Install();
        var garage = GarageScene.BuildScene(host.Runtime, GarageScene.ShippedLevel());
        host.Run(2);
        return (host, garage);
    }

    /// <summary>The HIRE button on the stand's own card.</summary>
    private static Button Hire(Runtime runtime, string title) =>
        runtime.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Transform.Parent!.Name == "HIRE" && b.Transform.Parent.Parent!.Name == title + " Panel");

    /// <summary>
    /// Closed cards are left out because the search skips inactive objects. Ordinal sorting keeps
    /// the result independent of the order in which panels are found.
    /// </summary>
    private static string[] PanelsShown(Runtime runtime) =>
        runtime.FindObjectsOfType<ClosablePanel>().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_hire_stand_opens_its_own_card_and_not_the_upgrades_and_its_close_control_or_escape_closes_it()
    {
        var store = new MemoryPreferences();
        // Every zone paid: every stand stands (some come with a bay or a machine).
        GarageDriver.PayZones(store, 16);
        var (host, garage) = Open(store);
        var level = garage.Level.Assistants!;
        Assert.Empty(PanelsShown(host.Runtime));
        foreach (var stand in level.HireStands)
        {
            // Pads hold x and z in that order, and y is the floor's 0. Warping skips the walk, and
            // the five frames give the pad time to notice the player.
            garage.PlayerAgent.Warp(new System.Numerics.Vector3(stand.Pad[0], 0f, stand.Pad[1]));
            host.Run(5);
            Assert.Equal([stand.Title + " Panel"], PanelsShown(host.Runtime));
            // Closed with its own control, it stays closed while the player stays; stepping on again opens it.
            var card = host.Runtime.FindObjectsOfType<ClosablePanel>().Single();
            card.CloseButton!.Press();
            host.Run(5);
            Assert.Empty(PanelsShown(host.Runtime));
            // This point has to lie clear of the stand's pad: the card opens again only when the
            // player steps on anew.
            garage.PlayerAgent.Warp(new System.Numerics.Vector3(0f, 0f, -4f));
            host.Run(5);
            garage.PlayerAgent.Warp(new System.Numerics.Vector3(stand.Pad[0], 0f, stand.Pad[1]));
            host.Run(5);
            Assert.Equal([stand.Title + " Panel"], PanelsShown(host.Runtime));
            host.Key(Key.Escape, true);
            host.Run(1);
            // Escape is let go before the next stand, or it would still be held down when that
            // stand's card opens.
            host.Key(Key.Escape, false);
            Assert.Empty(PanelsShown(host.Runtime));
        }
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(level.UpgradePad[0], 0f, level.UpgradePad[1]));
        host.Run(5);
        Assert.Equal(["UPGRADES Panel"], PanelsShown(host.Runtime));
    }

    [Fact]
    public void A_hire_stand_shows_the_worker_it_hires_in_its_overalls_standing_idle()
    {
        // Everything bought, nobody hired: every stand stands, each with its worker waiting.
        var store = new MemoryPreferences();
        // PayZones takes zones from the first chain and Take stops at its end, so a count as large
        // as all chains together pays that whole chain.
        GarageDriver.PayZones(store, GarageScene.ShippedLevel().Chains.Sum(c => c.Zones.Count));
        var (host, garage) = Open(store);
        host.Run(120);
        var player = host.Runtime.FindObject("Player")!.GetComponent<CharacterFigure>()!;
        var stands = garage.Level.Assistants!.HireStands;
        Assert.NotEmpty(stands);
        foreach (var stand in stands)
        {
            // The waiting figure sits three levels below its stand, so the stand is recognised by
            // the name of the figure's great-grandparent. Another level in that hierarchy would
            // break this search.
            var waiting = host.Runtime.FindObjectsOfType<CharacterFigure>()
                .Single(f => f.Name == "Waiting Worker" && f.Transform.Parent!.Parent!.Parent!.Name == "Hire Stand " + stand.Guid);
            // A stand hires either a porter or a mechanic, and an empty Porter means a mechanic.
            // The hired figure is still inactive at this point, so the search below has to include
            // inactive objects.
            var name = string.IsNullOrEmpty(stand.Porter) ? "Mechanic " + stand.Mechanic : "Porter " + stand.Porter;
            var hired = host.Runtime.FindObjectsOfType<CharacterFigure>(includeInactive: true).Single(f => f.Name == name);
            Assert.Equal(hired.ShirtColor, waiting.ShirtColor);
            Assert.Equal(hired.TrousersColor, waiting.TrousersColor);
            Assert.NotEqual(player.TrousersColor, waiting.TrousersColor); // overalls, not the player's trousers
            Assert.Equal(0f, waiting.LegAngle);
            Assert.False(waiting.IsCarrying);
        }
    }

    [Fact]
    public void A_stand_that_comes_with_a_purchase_stands_only_once_it_is_bought_and_a_hire_stored_before_still_works()
    {
        // The first mechanic's stand comes with the second lift, the fifth zone.
        var level = LevelLoader.LoadShippedGarage().Level!;
        var stand = level.Assistants!.HireStands.Single(s => s.Mechanic == "mechanic-1");
        Assert.Equal(level.Chains[0].Zones[4].Unlocks, stand.OpensWith);
        // Only active buttons are found, so a stand that is built but still switched off counts as
        // not standing.
        bool Stands(Runtime runtime) => runtime.FindObjectsOfType<AssistantPurchaseButton>().Any(b => b.GUID == stand.Guid);

        var store = new MemoryPreferences();
        // Four paid zones leave the fifth, the lift, as the next one on sale.
        GarageDriver.PayZones(store, 4);
        var (host, garage) = Open(store);
        Assert.False(Stands(host.Runtime));
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(stand.Pad[0], 0f, stand.Pad[1]));
        host.Run(5);
        Assert.Empty(PanelsShown(host.Runtime));

        // The lift bought in play: the stand is there at once, and its card opens.
        garage.Cash.Add(garage.Level.Chains[0].Zones[4].Price);
        var lift = garage.Level.Chains[0].Zones[4].Pad;
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(lift[0], 0f, lift[1]));
        Assert.True(host.RunUntil(() => Stands(host.Runtime), 60 * 20), "the stand did not come with the lift");
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(stand.Pad[0], 0f, stand.Pad[1]));
        host.Run(5);
        Assert.Equal([stand.Title + " Panel"], PanelsShown(host.Runtime));

        // A save whose mechanic was hired before its stand waited for the lift keeps the mechanic at work.
        var old = new MemoryPreferences();
        GarageDriver.PayZones(old, 3);
        // A _count of 1 marks the mechanic as hired. Only three zones are paid in this store, so
        // the lift that brings the stand is missing and the hire has to count without it.
        old.SetString(stand.Guid, """{"_stats":{"_speed":0,"_capacity":0,"_capacityLevel":0,"_speedLevel":0,"_count":1}}""");
        var (again, _) = Open(old);
        Assert.True(again.Runtime.FindObjectsOfType<Mechanic>(includeInactive: true).Single(m => m.Name == "Mechanic mechanic-1").GameObject.ActiveSelf);
    }

    [Fact]
    public void The_shipped_level_with_its_assistants_passes_the_checks()
    {
        var result = LevelLoader.LoadShippedGarage();
        Assert.Empty(result.Errors);
        // Every assistant is sold in one place: a hire stand or a hire zone's pool.
        var a = result.Level!.Assistants!;
        var sold = a.HireStands.Select(s => string.IsNullOrEmpty(s.Mechanic) ? s.Porter : s.Mechanic).Concat(a.HireZones.SelectMany(z => z.Pool)).ToList();
        // Both lists are sorted and compared whole, so an assistant sold twice fails the check
        // just as one sold nowhere does.
        Assert.Equal(a.Mechanics.Select(m => m.Id).Concat(a.Porters.Select(p => p.Id)).Order(), sold.Order());
        Assert.Equal(4, a.Mechanics.Count);
    }

    [Fact]
    public void Walking_onto_the_room_crew_s_hire_zone_hires_its_pool_in_order_as_far_as_the_cash_goes_and_it_stays_hired()
    {
        var store = new MemoryPreferences();
        GarageDriver.PayZones(store, 16);
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, """{"_value":450}""");
        var (host, garage) = Open(store);
        var zone = host.Runtime.FindObjectsOfType<Assets.Source.AI.BuyAssistant>(includeInactive: true).Single();
        var entry = garage.Level.Assistants!.HireZones.Single();
        // Cutting the "Mechanic " prefix leaves the ids. They are compared in order, because the
        // zone hires from the front of its pool.
        Assert.Equal(entry.Pool, zone.Assistants.Select(x => x.Name["Mechanic ".Length..]));
        Assert.All(zone.Assistants, x => Assert.False(x.GameObject.ActiveSelf));

        // 450 covers the first of the pool at 300, not the second.
        garage.PlayerAgent.Warp(GarageDriver.Floor(entry.Pad));
        host.Run(5);
        // 450 - 300 leaves 150, too little for the second mechanic, who stays away while the
        // player stands on the pad.
        Assert.Equal((true, false, 150), (zone.Assistants[0].GameObject.ActiveSelf, zone.Assistants[1].GameObject.ActiveSelf, garage.Cash.Value));
        // The player leaves the pad and comes back, so the second hire is made on a new visit.
        garage.PlayerAgent.Warp(GarageDriver.Floor(garage.Level.Player.Start));
        host.Run(5);
        // 150 + 300 makes 450 again; the second mechanic takes 300, so the cash ends at 150 as
        // before.
        garage.Cash.Add(300);
        garage.PlayerAgent.Warp(GarageDriver.Floor(entry.Pad));
        host.Run(5);
        Assert.True(zone.Assistants[1].GameObject.ActiveSelf);
        Assert.Equal(150, garage.Cash.Value);

        var (_, again) = Open(store);
        var kept = again.Runtime.FindObjectsOfType<Assets.Source.AI.BuyAssistant>(includeInactive: true).Single();
        // Two hires were made above and the check covers the whole pool, so it holds only while
        // the pool has two members.
        Assert.All(kept.Assistants, x => Assert.True(x.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_mechanic_hired_in_the_garage_serves_a_bay_and_stays_hired_with_its_levels_after_a_restart()
    {
        var store = new MemoryPreferences();
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, """{"_value":2000}""");
        // Up to the second lift, which the first mechanic's stand comes with.
        GarageDriver.PayZones(store, 5);
        var (host, garage) = Open(store);
        var mechanic = host.Runtime.FindObjectsOfType<Mechanic>(includeInactive: true).Single(m => m.Name == "Mechanic mechanic-1");
        Assert.False(mechanic.GameObject.ActiveSelf);

        // The card shows only while the player stands on the stand.
        Hire(host.Runtime, "MECHANIC").Press();
        // The press on the hidden card must not cost anything either: the cash check further down
        // allows for a single hire out of the 2000.
        Assert.False(mechanic.GameObject.ActiveSelf);
        var stand = garage.Level.Assistants!.HireStands.Single(s => s.Mechanic == "mechanic-1");
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(stand.Pad[0], 0f, stand.Pad[1]));
        host.Run(5);
        Hire(host.Runtime, "MECHANIC").Press();
        Assert.True(mechanic.GameObject.ActiveSelf);
        // The stand is gone with its hire, and its card with it, though the player still stands there.
        host.Run(60);
        Assert.Empty(PanelsShown(host.Runtime));
        var assistants = garage.Level.Assistants!;
        var cash = 2000 - assistants.HireStands.Single(s => s.Mechanic == "mechanic-1").Price;
        Assert.Equal(cash, garage.Cash.Value);
        // The helpers' ladders are on the upgrade pad.
        garage.PlayerAgent.Warp(new System.Numerics.Vector3(assistants.UpgradePad[0], 0f, assistants.UpgradePad[1]));
        host.Run(5);
        // The helpers' bag ladder: one press climbs it all while the cash lasts.
        host.Runtime.FindObjectsOfType<Button>(includeInactive: true).Single(b => b.Transform.Parent!.Name == "HELPER BAG").Press();
        var ladder = assistants.AssistantCapacityLadder;
        // If the ladder cost more than the cash left, one press would stop partway and the next
        // check would fail for the wrong reason.
        Assert.True(ladder.Sum(s => s.Price) <= cash, "the test's cash no longer covers the helpers' bag ladder");
        // The top step's value is the bag size the mechanic must now have, and the cash must have
        // dropped by the sum of the steps' prices.
        Assert.Equal(((int)ladder[^1].Value, cash - ladder.Sum(s => s.Price)), (mechanic.Capacity, garage.Cash.Value));

        // Tyres waiting at the press's output: the mechanic brings them to the cars on the lifts.
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        var tyre = press.Processor.Template!;
        // Tyres go straight onto the output stack, without waiting for the press to make them, and
        // there are as many as one full bag holds.
        for (var i = 0; i < (int)ladder[^1].Value; i++) press.Output.SelfStack!.AddToStack(tyre.Instantiate(press.Output.Transform.Position).Stackable);
        // Both lifts are bought, and which of them gets a tyre-wanting car first is up to the arrivals:
        // the mechanic may serve either with the first of its tyres.
        var lifts = garage.Bays.Where(b => b.Entry.Id is "repair-lift-1" or "repair-lift-2").ToList();
        Assert.Equal(2, lifts.Count);
        var served = 0;
        // The player is still on the upgrade pad and carries nothing to the lifts, so a car fixed
        // at either one is the mechanic's work.
        foreach (var lift in lifts) lift.Spot.Fixed += () => served++;
        // The limit is 5400 frames, 90 s of play. On failure the message tells where the mechanic
        // got stuck and what each lift was waiting for.
        Assert.True(host.RunUntil(() => served > 0, 60 * 90),
            $"{mechanic.StateMachine?.CurrentState?.GetType().Name} at {mechanic.Transform.Position} carrying {mechanic.Count}/{mechanic.Capacity}; "
            + string.Join("; ", lifts.Select(b => $"{b.Entry.Id} order {b.Spot.HasOrder} {b.Spot.Type}")));

        var (again, _) = Open(store);
        var restarted = again.Runtime.FindObjectsOfType<Mechanic>(includeInactive: true).Single(m => m.Name == "Mechanic mechanic-1");
        Assert.True(restarted.GameObject.ActiveSelf);
        Assert.Equal((int)ladder[^1].Value, restarted.Capacity);
        // After the restart the button is still in the scene but cannot be pressed, so the same
        // mechanic cannot be bought twice.
        Assert.False(Hire(again.Runtime, "MECHANIC").Interactable);
        var report = ProgressReport.Read(store, ProgressKeys.FromScene(again.Runtime));
        // One mechanic hired, the bag at level 2 after the single press on its ladder, and the
        // five zones paid at the start.
        Assert.Equal((1, 2, 5), (report.Hired, report.AssistantsCapacityLevel, report.PaidZones));
    }

    [Fact]
    public void The_shipped_tyre_porter_carries_crates_from_the_truck_to_the_press_round_after_round()
    {
        var store = new MemoryPreferences();
        // A zone whose stored current cost is 0 has nothing left to pay and opens as bought.
        foreach (var zone in TyreChain) store.SetString(zone, """{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""");
        store.SetString("garage-hire-tyre-porter", """{"_stats":{"_speed":0,"_capacity":0,"_capacityLevel":0,"_speedLevel":0,"_count":1}}""");
        var (host, garage) = Open(store);
        var porter = host.Runtime.FindObjectsOfType<Porter>(includeInactive: true).Single(p => p.Name == "Porter tyre-porter");
        Assert.True(porter.GameObject.ActiveSelf);
        var machine = porter.GetComponent<Assets.Source.AI.StatesMachine.StateMachine>()!;
        var press = garage.Processors.Single(p => p.Entry.Id == "tyre-press");
        var crates = garage.Docks.Single(d => d.Entry.Id == "tyre-truck").Zone.SelfStack!;
        // The player stays off the pads; whatever reaches the press's input was brought by the porter.
        var delivered = 0;
        press.Input.SelfStack!.AddedToStorage += () => delivered++;
        // The machine's states in the order the level writes them out.
        var built = porter.GetComponents<Assets.Source.AI.StatesMachine.State>();
        // A state component is matched to its name by position, so both lists must have the same
        // length and order; the count is checked before any name is looked up.
        var names = garage.Level.Assistants!.Porters[0].Machine.States.Select(s => s.Name).ToArray();
        Assert.Equal(names.Length, built.Length);
        var states = new List<string>();
        Assert.True(host.RunUntil(() =>
        {
            var index = Array.IndexOf(built, machine.Current);
            // A name is added only when it differs from the last one, so a state held for many
            // frames gives one entry. An index of -1, when the current state is not among the
            // porter's components, is skipped.
            if (index >= 0 && (states.Count == 0 || states[^1] != names[index])) states.Add(names[index]);
            return delivered >= 4;
        }, 60 * 90), $"delivered {delivered}; porter at {porter.Transform.Position} carrying {porter.Count}; crates at the dock {crates.Count}");
        // Several rounds: out to the dock, back with a crate or two, out again.
        Assert.True(states.Count >= 5, string.Join(" ", states));
        // Five entries show two trips to the press and the start of a third. The length is checked
        // first so that a short run fails with its list of states.
        Assert.Equal(["fetch", "bring", "fetch", "bring", "fetch"], states.Take(5));
        Assert.Equal(0, garage.PlayerStack.Count);
    }

    // The bay zone's arrow waits for its zone to go on sale: before that it would point at bare floor.
    [Theory]
    [InlineData(0, false, "Parts Zone Arrow")]
    [InlineData(2, false, "Bay Zone Arrow")]
    [InlineData(3, false, "Delivery Arrow")]
    [InlineData(3, true, "")]
    public void The_garage_tutorial_points_at_the_first_step_not_yet_done(int zonesPaid, bool complete, string arrows)
    {
        var store = new MemoryPreferences();
        // zonesPaid counts from the front of the chain, so 3 pays for the truck, the press and the
        // first lift.
        foreach (var zone in TyreChain.Take(zonesPaid)) store.SetString(zone, """{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""");
        if (complete) store.SetInt("TutorialCompleteKey", 1);
        var (host, _) = Open(store);
        var shown = host.Runtime.FindObjectsOfType<Arrow>().Select(a => a.Name);
        // The names are joined before comparing, so a second arrow shown at the same time would
        // fail the match too.
        Assert.Equal(arrows, string.Join(", ", shown));
    }

    /// <summary>
    /// Each case pairs a fault, which the switch below puts into the level, with the path it must
    /// be reported at. A new case needs its own branch there: without one the level stays intact
    /// and no error comes back.
    /// </summary>
    [Theory]
    [InlineData("price 0", "assistants.capacityLadder[0].price")]
    [InlineData("unknown mechanic", "assistants.hireStands[0].mechanic")]
    [InlineData("unknown bay", "assistants.mechanics[0].bays[0]")]
    [InlineData("key of a zone", "assistants.playerSaves")]
    [InlineData("level gap", "assistants.speedLadder[1].level")]
    [InlineData("tutorial bay", "tutorial.spotZone")]
    [InlineData("porter walks nowhere", "assistants.porters[0].machine.states[0].target")]
    [InlineData("stand hires two", "assistants.hireStands[0]")]
    [InlineData("unknown porter", "assistants.hireStands[2].porter")]
    public void Faults_in_the_assistants_entries_are_reported_with_their_path(string fault, string path)
    {
        // Each case loads the level for itself, since the switch changes it in place.
        var level = LevelLoader.LoadShippedGarage().Level!;
        var a = level.Assistants!;
        switch (fault)
        {
            case "price 0": a.CapacityLadder[0].Price = 0; break;
            case "unknown mechanic": a.HireStands[0].Mechanic = "nobody"; break;
            case "unknown bay": a.Mechanics[0].Bays[0] = "car-park"; break;
            // The player's levels would then be saved under the same key as the tyre truck's zone.
            case "key of a zone": a.PlayerSaves = "garage-zone-tyre-truck"; break;
            case "level gap": a.SpeedLadder[1].Level = 3; break;
            // The press's zone sells a machine, not a bay, so the tutorial cannot use it as its
            // bay step.
            case "tutorial bay": level.Tutorial!.SpotZone = "garage-zone-tyre-press"; break;
            case "porter walks nowhere": a.Porters[0].Machine.States[0].Target = "car-park"; break;
            // The stand's mechanic stays set, so neither field is wrong alone and the path names
            // the stand as a whole.
            case "stand hires two": a.HireStands[0].Porter = "oil-porter"; break;
            case "unknown porter": a.HireStands[2].Porter = "nobody"; break;
        }
        var errors = LevelValidator.Validate(level, "garage.json");
        // The whole list of paths is compared, so a fault that sets off a second error elsewhere
        // fails the test as well.
        Assert.Equal(new[] { path }, errors.Select(e => e.Path));
    }
}
