/*
 * Checks when the hint over the starting cash is shown, hidden or not built. One test walks the
 * player onto the heap in a fresh garage; the other writes the preferences store first and then
 * builds a GarageDriver over it, because the hint's state there comes from what was saved earlier.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.Garage;

/// <summary>The hint over the shipped garage's starting cash.</summary>
public sealed class StartingCashHintTests
{
    private static StartMoneyStack? Hint(GarageDriver garage) => garage.Host.Runtime.FindObjectOfType<StartMoneyStack>(includeInactive: true);

    [Fact]
    public void On_a_first_run_the_hint_shows_over_the_heap_until_the_player_steps_onto_it()
    {
        var garage = new GarageDriver();
        var hint = Hint(garage)!;
        var image = hint._image!;
        Assert.True(hint.GameObject.ActiveInHierarchy);
        Assert.True(image.Enabled);
        Assert.True(garage.WalkTo(GarageDriver.Floor(garage.Level.Cash.StartingHeap)), $"stuck at {garage.PlayerPosition}");
        garage.Wait(0.2f);
        Assert.False(image.Enabled);
        Assert.True(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void Once_the_record_says_the_tutorial_is_done_the_hint_is_gone_and_once_the_heap_is_taken_it_is_not_built()
    {
        // The first driver only supplies the level and its save key; the second, over the same
        // store, meets the saved flag.
        var store = new MemoryPreferences();
        var level = new GarageDriver(store).Level;
        var saves = new PlayerSaves(level.Assistants!.PlayerSaves);
        saves.SetTutorialComplete();
        saves.Save();
        Assert.False(Hint(new GarageDriver(store))!.GameObject.ActiveSelf);

        // A stored count equal to StartingPieces means no piece of the heap is left.
        var taken = new MemoryPreferences();
        taken.SetInt(StartMoney.StartDeactivatingMoneyKey, level.Cash.StartingPieces);
        Assert.Null(Hint(new GarageDriver(taken)));
    }
}
