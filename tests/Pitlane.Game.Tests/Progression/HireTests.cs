/*
 * Covers the two ways to hire a porter, the stand's button and the walk-on zone, and the levels
 * bought for them in the porter panel. Each test drives a ProgressionRig and reads cash, activity
 * and saves from it. A restart is played by building a second rig on the first one's store, so
 * what the second rig shows must have come from saved records.
 */
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Progression;

public class HireTests
{
    /// <summary>
    /// One press can climb a whole ladder, so reaching the top costs 40 + 60 = 100 for capacity and
    /// 20 + 30 = 50 for speed.
    /// </summary>
    private static readonly IReadOnlyList<Upgrade> PorterCapacity = ProgressionRig.Ladder((3, 40), (5, 60));
    private static readonly IReadOnlyList<Upgrade> PorterSpeed = ProgressionRig.Ladder((2.5f, 20), (3f, 30));

    [Fact]
    public void The_hire_button_follows_the_cash_and_hires_once()
    {
        // One short of the price of 50, so that the single unit added below is what enables the
        // button.
        var rig = new ProgressionRig(startCash: 49);
        Assert.False(rig.HireButton.Interactable);
        Assert.Equal("50", rig.HireText.Value);
        rig.Cash.Add(1);
        Assert.True(rig.HireButton.Interactable);

        rig.HireButton.Press();
        // The stand hides only after its model has scaled down, which takes several frames;
        // checking straight after the press would be too early.
        rig.Run(20);
        Assert.True(rig.Porters[0].GameObject.ActiveSelf);
        Assert.False(rig.Stand.GameObject.ActiveSelf); // the stand shrank away and hid
        Assert.Equal((false, "HIRED"), (rig.HireButton.Interactable, rig.HireText.Value));
        Assert.Equal(0, rig.Cash.Value);
        Assert.Contains("soft_spent type=Assistant name=porter 1 amount=50", rig.Analytics.Events);
        // Calls the handler directly, past the disabled button: the saved count must stay at 1, so
        // the guard cannot rest on the button alone.
        rig.Stand.OnButtonClick();
        Assert.Equal(1, rig.Stand.Saves.Count);
    }

    [Fact]
    public void The_hire_zone_hires_every_inactive_assistant_the_cash_covers_and_remembers_them()
    {
        // 25 cash at price 10 with three in the pool: the first two are hired, 5 left.
        var rig = new ProgressionRig(startCash: 25, zonePrice: 10, poolSize: 3);
        rig.EnterHireZone();
        // Porter 1 is skipped because it belongs to the stand and is not in the zone's pool.
        Assert.Equal(new[] { true, true, false }, rig.Porters.Skip(1).Select(p => p.GameObject.ActiveSelf));
        Assert.Equal((5, 2), (rig.Cash.Value, rig.HireZone.Hired));

        // A restart puts the same two back to work.
        var again = new ProgressionRig(rig.Store, zonePrice: 10, poolSize: 3);
        // No start cash is given here, so the 5 left over comes from the store: 5 + 20 = 25, and
        // one more hire at 10 leaves 15.
        Assert.Equal(new[] { true, true, false }, again.Porters.Skip(1).Select(p => p.GameObject.ActiveSelf));
        again.Cash.Add(20);
        again.EnterHireZone();
        Assert.Equal((15, 3), (again.Cash.Value, again.HireZone.Hired));
        // The player has to leave the trigger and some frames have to pass, or the next call would
        // not count as a new entry.
        again.Player.Transform.Position = new System.Numerics.Vector3(-10f, 0f, -10f);
        again.Run(3);
        again.EnterHireZone(); // everyone works: nothing is spent
        Assert.Equal(15, again.Cash.Value);
    }

    [Fact]
    public void Hires_and_assistant_levels_survive_a_restart_and_reach_the_assistants()
    {
        var rig = new ProgressionRig(startCash: 500, porterCapacity: PorterCapacity, porterSpeed: PorterSpeed);
        rig.HireButton.Press();
        rig.EnterHireZone();
        rig.PorterMenu.Capacity.Press();
        rig.PorterMenu.Speed.Press();
        // 500 − 50 hire − 30 zone − 100 capacity − 50 speed
        Assert.Equal(270, rig.Cash.Value);
        // The panel is wired to porter 1's bag and agent, yet both porters must have the new
        // values, which reach them through the assistants' presenter.
        foreach (var porter in rig.Porters) Assert.Equal((5, 3f), (porter.Capacity, porter.Agent.Speed));

        var again = new ProgressionRig(rig.Store, porterCapacity: PorterCapacity, porterSpeed: PorterSpeed);
        again.Run(20);
        Assert.All(again.Porters, p => Assert.True(p.GameObject.ActiveSelf));
        foreach (var porter in again.Porters)
        {
            Assert.Equal((5, 3f), (porter.Capacity, porter.Agent.Speed));
            // The carried stack keeps a capacity of its own, so it is checked apart from the
            // porter's property.
            Assert.Equal(5, porter.Bag.Stack.Capacity);
        }
        Assert.Equal((2, 2, "MAX", "MAX"), (again.AssistantsSaves.CapacityLevel, again.AssistantsSaves.SpeedLevel,
            again.PorterMenu.CapacityPrice.Value, again.PorterMenu.SpeedPrice.Value));
        Assert.False(again.Stand.GameObject.ActiveSelf);
        Assert.Equal("HIRED", again.HireText.Value); // a stored hire, too, never shows its price again
        Assert.Equal(270, again.Cash.Value);

        // Reads the record through a fresh object under the rig's key, which proves the values
        // were written and not just held by the presenter.
        var stored = new AssistantsSaves("assistants-saves");
        stored.Load();
        Assert.Equal((2, 5, 2, 3f), (stored.CapacityLevel, stored.StackCapacity, stored.SpeedLevel, stored.Speed));
    }

    [Fact]
    public void Without_stored_levels_the_assistants_keep_the_scene_values()
    {
        // With nothing stored, the values expected are the rig's PorterCapacity and PorterSpeed,
        // and the labels show the first step of each ladder.
        var rig = new ProgressionRig(porterCapacity: PorterCapacity, porterSpeed: PorterSpeed);
        Assert.All(rig.Porters, p => Assert.Equal((2, 2f), (p.Capacity, p.Agent.Speed)));
        Assert.Equal(("$40", "$20"), (rig.PorterMenu.CapacityPrice.Value, rig.PorterMenu.SpeedPrice.Value));
        Assert.All(rig.Porters, p => Assert.False(p.GameObject.ActiveSelf));
    }
}
