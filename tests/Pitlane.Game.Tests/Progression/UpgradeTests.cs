/*
 * Covers the upgrade panel from press to save: a press spends cash, raises the level, passes the
 * value to the stack or agent, updates label and fill, and stores the result. The tests use the
 * rig's player panel, with ladders chosen so that cash runs out at a known step. They also cover
 * steps that must not be sold, because their value is no gain or their price is not positive.
 */
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Progression;

public class UpgradeTests
{
    /// <summary>
    /// The whole capacity ladder costs 100 + 200 + 400 = 700 and the whole speed ladder 80 + 160 =
    /// 240, which the cash amounts below rely on.
    /// </summary>
    private static readonly IReadOnlyList<Upgrade> Capacity = ProgressionRig.Ladder((6, 100), (8, 200), (10, 400));
    private static readonly IReadOnlyList<Upgrade> Speed = ProgressionRig.Ladder((3.5f, 80), (4f, 160));

    [Fact]
    public void A_fresh_save_shows_the_first_prices_and_empty_fills()
    {
        var rig = new ProgressionRig(capacity: Capacity, speed: Speed);
        var panel = rig.PlayerMenu;
        Assert.Equal(("$100", "$80"), (panel.CapacityPrice.Value, panel.SpeedPrice.Value));
        Assert.Equal((0f, 0f), (panel.CapacityFill.FillAmount, panel.SpeedFill.FillAmount));
        Assert.Equal((1, 4, 3f), (rig.PlayerSaves.Saves.CurrentLevel, rig.PlayerSaves.Saves.StackCapacity, rig.PlayerSaves.Saves.Speed));
        Assert.False(rig.Store.HasKey("player-saves")); // the scene's defaults are adopted in memory only
    }

    /// <summary>
    /// With 350 cash the first two steps cost 100 + 200, leaving 50. The third costs 400, so the
    /// press stops at level 2 and the label shows that price.
    /// </summary>
    [Theory]
    // cash, presses → capacity level, capacity, cash left, label
    [InlineData(350, 1, 2, 8, 50, "$400")]   // steps 1 and 2 in one press, not 3
    [InlineData(700, 1, 3, 10, 0, "MAX")]    // the whole ladder in one press
    [InlineData(700, 3, 3, 10, 0, "MAX")]    // presses at the top change nothing
    [InlineData(99, 2, 0, 4, 99, "$100")]    // nothing affordable
    public void A_capacity_press_buys_every_affordable_step_in_order(int cash, int presses, int level, int capacity, int left, string label)
    {
        var rig = new ProgressionRig(startCash: cash, capacity: Capacity, speed: Speed);
        for (var i = 0; i < presses; i++) rig.PlayerMenu.Capacity.Press();

        Assert.Equal((level, capacity, left, label), (rig.PlayerSaves.CapacityLevel, rig.PlayerStack.Capacity, rig.Cash.Value, rig.PlayerMenu.CapacityPrice.Value));
        // The fill is the share of the three steps bought, compared to four decimals: level 2
        // gives 0.6667.
        Assert.Equal(level / 3f, rig.PlayerMenu.CapacityFill.FillAmount, 4);
        Assert.Equal(capacity, rig.PlayerStack.Stack.Capacity);
        // One event is expected per step bought, not per press, so a press that climbs three
        // levels reports three.
        Assert.Equal(level, rig.Analytics.Events.Count(e => e.StartsWith("soft_spent type=Upgrade name=Capacity")));
        // With no step bought there is no saved record to read back.
        if (level == 0) return;
        var stored = new PlayerSaves("player-saves");
        stored.Load();
        Assert.Equal((level, capacity), (stored.CapacityLevel, stored.StackCapacity));
    }

    [Fact]
    public void The_speed_ladder_bought_to_its_top_survives_a_restart()
    {
        var rig = new ProgressionRig(startCash: 1000, capacity: Capacity, speed: Speed);
        rig.PlayerMenu.Speed.Press();
        // One press takes both steps: 1000 - 80 - 160 = 760.
        Assert.Equal((2, 4f, 760, "MAX"), (rig.PlayerSaves.SpeedLevel, rig.PlayerAgent.Speed, rig.Cash.Value, rig.PlayerMenu.SpeedPrice.Value));
        Assert.Equal(1f, rig.PlayerMenu.SpeedFill.FillAmount);

        var again = new ProgressionRig(rig.Store, capacity: Capacity, speed: Speed);
        Assert.Equal((2, 4f, 760, "MAX"), (again.PlayerSaves.SpeedLevel, again.PlayerAgent.Speed, again.Cash.Value, again.PlayerMenu.SpeedPrice.Value));
        // At the restored top a further press must cost nothing.
        again.PlayerMenu.Speed.Press();
        Assert.Equal(760, again.Cash.Value);
    }

    [Fact]
    public void A_step_whose_value_is_not_above_the_current_one_is_skipped_and_blocks_the_ladder()
    {
        // The first step offers 4, which the player already has. The second would be a gain and is
        // affordable, but a press does not jump over the first, so the label stays at its price of
        // 10.
        var rig = new ProgressionRig(startCash: 1000, capacity: ProgressionRig.Ladder((4, 10), (9, 10)));
        rig.PlayerMenu.Capacity.Press();
        Assert.Equal((0, 4, 1000, "$10"), (rig.PlayerSaves.CapacityLevel, rig.PlayerStack.Capacity, rig.Cash.Value, rig.PlayerMenu.CapacityPrice.Value));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void An_upgrade_priced_at_zero_or_less_is_refused_before_anything_changes(int price)
    {
        // The capacity ladder has a proper second step, 8 for 100, which the cash would cover. It
        // must stay unsold too, as the refused first step comes before it.
        var rig = new ProgressionRig(startCash: 500, capacity: ProgressionRig.Ladder((6, price), (8, 100)), speed: ProgressionRig.Ladder((5f, price)));
        rig.PlayerMenu.Capacity.Press();
        rig.PlayerMenu.Speed.Press();
        // Announced anyway (by a scene control or an event), the presenter refuses it too.
        rig.PlayerSaves.OnCapacityChanged(1, 6, price);
        rig.PlayerSaves.OnSpeedChanged(1, 5f, price);
        // The assistants' presenter is called directly as well and must hold to the same rule as
        // the player's.
        rig.AssistantsSaves.OnCapacityChanged(1, 6, price);
        rig.AssistantsSaves.OnSpeedChanged(1, 5f, price);

        Assert.Equal((0, 0, 4, 3f, 500), (rig.PlayerSaves.CapacityLevel, rig.PlayerSaves.SpeedLevel, rig.PlayerStack.Capacity, rig.PlayerAgent.Speed, rig.Cash.Value));
        Assert.Equal((0, 0, 2, 2f), (rig.AssistantsSaves.CapacityLevel, rig.AssistantsSaves.SpeedLevel, rig.Porters[0].Capacity, rig.Porters[0].Agent.Speed));
        Assert.False(rig.Store.HasKey("player-saves"));
        Assert.False(rig.Store.HasKey("assistants-saves"));
        Assert.DoesNotContain(rig.Analytics.Events, e => e.StartsWith("soft_spent"));
        // The label still shows the refused price as authored, for example "$-5".
        Assert.Equal("$" + price, rig.PlayerMenu.CapacityPrice.Value);
    }
}
