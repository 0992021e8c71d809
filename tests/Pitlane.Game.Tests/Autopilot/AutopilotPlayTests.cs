/*
 * Lets AutopilotRun play the game on a headless host and judges the run by the result and the
 * economy record it returns. Each play test registers a scene, loads it, calls Play with a limit
 * in game minutes, and then reads the record, the scene's objects or both. Saved progress must be
 * in the preferences before the scene is loaded; that is how the later garage tests begin with
 * cash and bought zones. One test plays nothing and fills a record by hand to check the CSV and
 * the plot.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Autopilot;
using Pitlane.Game.Scenes;
using Xunit.Abstractions;

namespace Pitlane.Game.Tests.Autopilot;

public class AutopilotPlayTests(ITestOutputHelper output)
{
    /// <summary>
    /// Fresh in-memory preferences keep progress from one test out of the next. The scene has to be
    /// registered before it can be loaded by its index.
    /// </summary>
    private static HeadlessHost Playground()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        CorePlaygroundScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        return host;
    }

    [Fact]
    public void A_few_minutes_on_the_playground_earn_cash_and_unlock_every_zone_in_chain_order()
    {
        var host = Playground();
        var log = new StringWriter();

        var result = new AutopilotRun(host.Runtime, log).Play(minutes: 4);
        output.WriteLine(log.ToString());
        output.WriteLine(result.Summary);

        Assert.True(result.Record.PeakCash > 0);
        Assert.Equal(3, result.Total);
        Assert.Equal(3, result.Unlocked);
        // Compares the whole sequence, so a zone bought out of turn fails even though all three
        // are unlocked.
        Assert.Equal(new[] { "Cabinet Zone", "Room Zone", "Free Zone" }, result.Record.Unlocks.Select(u => u.Name));
        // The four minutes are a limit, not a fixed length.
        Assert.True(result.GameSeconds < 4 * 60, "the run stops once everything is bought");
    }

    [Fact]
    public void A_few_minutes_in_the_garage_earn_beyond_the_starting_cash_and_unlock_zones()
    {
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        Pitlane.Game.Scenes.Garage.GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex);
        var log = new StringWriter();

        var result = new AutopilotRun(host.Runtime, log).Play(minutes: 5);
        output.WriteLine(log.ToString());
        output.WriteLine(result.Summary);

        // Cash only comes in as pieces picked up: the starting heap, then the served cars' payments.
        var cash = Pitlane.Game.Scenes.Garage.GarageScene.ShippedLevel().Cash;
        // Adds up only the rises between neighbouring rows: balances of 100, 40 and 90 give 50.
        // Money earned and spent between two rows does not show, so the sum can be too low but
        // never too high.
        var earned = 0;
        for (var i = 1; i < result.Record.Rows.Count; i++)
            earned += Math.Max(0, result.Record.Rows[i].Cash - result.Record.Rows[i - 1].Cash);
        var spent = result.Record.Unlocks.Sum(u => u.Price);
        // The loop starts at the second row, so the balance of the first is added here. The total
        // must exceed the value of the starting heap, which only payments from served cars can
        // bring about.
        Assert.True(earned + result.Record.Rows[0].Cash > cash.StartingPieces * cash.PieceValue, $"earned {earned}");
        Assert.True(result.Unlocked >= 1, result.Summary);
        // The same proof from the spending side: prices paid beyond the starting heap need income.
        Assert.True(spent > cash.StartingPieces * cash.PieceValue, $"spent {spent}: only the starting cash");
        Assert.Equal(result.Unlocked, result.Record.Unlocks.Count);
    }

    [Fact]
    public void With_the_stick_switched_off_the_autopilot_gets_nowhere()
    {
        // Everything it does goes through the player's input: without the stick, nothing moves.
        var host = Playground();
        // Switched off after loading, when the component exists, and before the run takes its
        // first step.
        host.Runtime.FindObjectOfType<Inputer>()!.Enabled = false;
        var start = host.Runtime.FindObjectOfType<PlayerMovement>()!.Transform.Position;

        var result = new AutopilotRun(host.Runtime, TextWriter.Null).Play(minutes: 1);

        var player = host.Runtime.FindObjectOfType<PlayerMovement>()!.Transform.Position;
        Assert.True(Vector3.Distance(start, player) < 0.05f, $"moved to {player}");
        Assert.Equal(0, result.Unlocked);
        // No cash at any moment also shows that the playground gives none without the player
        // walking to it.
        Assert.Equal(0, result.Record.PeakCash);
    }

    [Fact]
    public void The_report_quotes_event_names_that_would_break_a_csv_row_and_marks_each_unlock_in_the_plot()
    {
        var record = new EconomyRecord();
        // The three calls become rows 1 to 3 of the CSV, below the header: an event, a plain
        // sample with an empty last column, and an unlock at 3.5 s priced 40 that leaves a balance
        // of 0.
        record.Event(0, 0, "start");
        record.Sample(2, 40);
        record.Unlock(new UnlockEntry(1, "Bay, \"north\"", 40, 3.5), 0);

        var csv = record.ToCsv().Split('\n');
        Assert.Equal("seconds,cash,event", csv[0]);
        Assert.Equal("2.00,40,", csv[2]);
        // The comma forces quotes around the field, and the quotes inside it are doubled.
        Assert.Equal("3.50,0,\"unlock Bay, \"\"north\"\"\"", csv[3]);
        var svg = EconomyPlot.Render(record);
        // 3.5 s is 0.058 min, shown as 0.1. The name's quotes must be escaped for the SVG as well.
        Assert.Contains("Bay, &quot;north&quot; (40) at 0.1 min", svg);
        // One dashed line for one unlock: the start event must not draw its own.
        Assert.Single(System.Text.RegularExpressions.Regex.Matches(svg, "stroke-dasharray"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_garage_it_hires_and_climbs_ladders_through_the_panel_when_they_are_the_cheapest_step(bool hires)
    {
        // The first bay bought and cash in hand (enough for the player ladders, the trash, the second lift,
        // hires and a helper step at the shipped prices; a press climbs a ladder as far as the cash goes):
        // the cheapest steps are now the panel's as often as the zones'.
        var store = new MemoryPreferences();
        // Written before the scene loads, because the balance and the zones below are restored
        // from these keys. A zone saved with a remaining cost of 0 comes up as bought.
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, """{"_value":6000}""");
        foreach (var zone in new[] { "garage-zone-tyre-truck", "garage-zone-tyre-press", "garage-zone-repair-lift-1" })
            store.SetString(zone, """{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""");
        var host = new HeadlessHost(preferences: store);
        Pitlane.Game.Scenes.Garage.GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex);
        var log = new StringWriter();

        var result = new AutopilotRun(host.Runtime, log, hires).Play(minutes: 3);
        output.WriteLine(log.ToString());

        var bought = result.Record.Unlocks;
        var upgrades = bought.Where(u => u.Kind == PanelOffer.UpgradeKind).Select(u => u.Name).ToList();
        // The number is the ladder step reached, so these two show that each player ladder was
        // climbed from its start.
        Assert.Contains("SPEED 1", upgrades);
        Assert.Contains("CAPACITY 1", upgrades);
        var player = host.Runtime.FindObjectOfType<Tarvo.IdleGame.PlayerSavePresenter>()!;
        // Read from the player itself, so an upgrade that was only written in the report would not
        // pass.
        Assert.True(player.SpeedLevel >= 1 && player.CapacityLevel >= 1, $"levels {player.SpeedLevel}, {player.CapacityLevel}");
        // Every purchase is in the report, as a row of the CSV too.
        Assert.All(bought, u => Assert.Contains($",{u.Verb} {u.Name}", result.Record.ToCsv()));
        var hired = host.Runtime.FindObjectsOfType<Assets.Source.AI.Assistant>().Select(a => a.Name).ToList();
        if (hires)
        {
            // The first mechanic's stand comes with the second lift: the lift on the way, then the hire.
            var hire = Assert.Single(bought, u => u.Kind == PanelOffer.HireKind && u.Name == "Mechanic mechanic-1");
            // Seconds gives the order: the lift must be bought before the mechanic whose stand it
            // brings.
            Assert.Contains(bought, u => u.Name == "REPAIR LIFT Zone" && u.Seconds < hire.Seconds);
            Assert.Contains(hire.Name, hired);
            // Inactive buttons are searched too, so a stand that is hidden at the end of the run
            // still has its text checked.
            Assert.All(host.Runtime.FindObjectsOfType<AssistantPurchaseButton>(includeInactive: true).Where(s => s.IsHired), s => Assert.Equal("HIRED", s._text!.Value));
            // Once a helper works, the helpers' ladders are worth climbing too.
            Assert.Contains(upgrades, u => u.StartsWith("HELPER", StringComparison.Ordinal));
        }
        else
        {
            Assert.Empty(hired);
            // With nobody hired, the helpers' ladders must be left alone too, not just the hires.
            Assert.DoesNotContain(bought, u => u.Kind == PanelOffer.HireKind || u.Name.StartsWith("HELPER", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_skipped_hire_is_never_bought_and_every_sample_counts_the_cash_collected_so_far()
    {
        var store = new MemoryPreferences();
        store.SetString(Tarvo.IdleGame.Model.SoftCurrency.SaveKey, """{"_value":1000}""");
        foreach (var zone in new[] { "garage-zone-tyre-truck", "garage-zone-tyre-press", "garage-zone-repair-lift-1" })
            store.SetString(zone, """{"_dynamicCost":{"_currentCost":0,"_currentPercent":0}}""");
        var host = new HeadlessHost(preferences: store);
        Pitlane.Game.Scenes.Garage.GarageScene.Register(host.Runtime);
        host.Runtime.LoadSceneNow(Pitlane.Game.Scenes.Garage.GarageScene.BuildIndex);

        // The hire to skip is named as the record names it, role first and then id, like "Mechanic
        // mechanic-1" above.
        var result = new AutopilotRun(host.Runtime, TextWriter.Null, hires: true, skippedHire: "Porter tyre-porter").Play(minutes: 3);

        Assert.DoesNotContain(result.Record.Unlocks, u => u.Name == "Porter tyre-porter");
        // The scene is checked beside the record, so a porter hired without being reported would
        // be found.
        Assert.DoesNotContain("Porter tyre-porter", host.Runtime.FindObjectsOfType<Assets.Source.AI.Assistant>().Select(a => a.Name));
        // Cash is spent along the way, but what was collected only grows; it covers every rise of the balance.
        var samples = result.Record.Rows.Where(r => r.Event.Length == 0).ToList();
        // Each sample is paired with the next. If 30 is collected and 70 spent between them,
        // Earned rises by 30 while Cash falls by 40, which passes; a balance that rises by more
        // than Earned does not.
        Assert.All(samples.Zip(samples.Skip(1)), p => Assert.True(p.Second.Earned >= p.First.Earned && p.Second.Earned - p.First.Earned >= p.Second.Cash - p.First.Cash, $"{p.First} then {p.Second}"));
        // Without this, a run that collected nothing would pass the pairwise check with zeros
        // throughout.
        Assert.True(samples[^1].Earned > 0);
    }
}
