/*
 * Checks what the player's save presenter carries over a restart: the tutorial flag, which also
 * hides the starting cash hint, and the current level with the agent's area mask. Both tests
 * change the state in one rig and read it back in a second rig on the same store.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Progression;

public class PlayerSaveTests
{
    [Fact]
    public void The_tutorial_flag_survives_a_restart_and_the_starting_cash_hint_goes_away()
    {
        StartMoneyStack hint = null!;
        // Runs on each scene build and reassigns the captured variable, so the last assertion
        // looks at the second scene's hint.
        void Hint()
        {
            var go = new GameObject("start money hint");
            go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2f));
            var image = UIElements.CreateElement("hint image", go.Transform).GameObject.AddComponent<Image>();
            hint = go.AddComponent<StartMoneyStack>(h =>
            {
                // The lookup succeeds because the rig calls its extras after the presenter has
                // been added.
                h._playerSave = GameObject.FindObjectOfType<PlayerSavePresenter>();
                h._image = image;
            });
        }

        var rig = new ProgressionRig(sceneExtras: Hint);
        Assert.True(hint.GameObject.ActiveSelf);
        rig.PlayerSaves.SetTutorialComplete();

        var again = new ProgressionRig(rig.Store, sceneExtras: Hint);
        Assert.True(again.PlayerSaves.IsTutorialCompleted);
        Assert.False(hint.GameObject.ActiveSelf);
    }

    [Fact]
    public void Only_the_current_levels_unlock_moves_the_player_on()
    {
        var rig = new ProgressionRig();
        // A fresh save is at level 1, so unlocking level 2 is ignored: the mask stays at -1 and no
        // record is written.
        rig.PlayerSaves.OnLevelUnlocked(0b111, 2);
        Assert.Equal((1, -1), (rig.PlayerSaves.Saves.CurrentLevel, rig.PlayerAgent.AreaMask));
        Assert.False(rig.Store.HasKey("player-saves"));

        rig.PlayerSaves.OnLevelUnlocked(0b111, 1);
        var again = new ProgressionRig(rig.Store);
        Assert.Equal((2, 0b111), (again.PlayerSaves.Saves.CurrentLevel, again.PlayerAgent.AreaMask));
    }
}
