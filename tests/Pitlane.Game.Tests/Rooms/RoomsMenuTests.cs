/*
 * Checks that the rooms menu shows its upgrades panel when the player enters one of its triggers
 * and hides it on leaving one. Two overlapping triggers and a player moved along the x axis tell
 * the events apart.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Game.Tests.BuyZones;
using Tarvo.IdleGame;

namespace Pitlane.Game.Tests.Rooms;

public class RoomsMenuTests
{
    [Fact]
    public void Entering_any_trigger_shows_the_panel_and_leaving_any_hides_it()
    {
        var scene = new BuyZoneScene();
        GameObject panel = null!;
        scene.Build(() =>
        {
            scene.AddPlayer();
            panel = new GameObject("upgrades panel");
            panel.SetActive(false);
            // The triggers span x -1.75 to 0.25 and -0.25 to 1.75.
            var triggers = new[] { -0.75f, 0.75f }.Select(x =>
            {
                var go = new GameObject("upgrade spot");
                go.Transform.Position = new Vector3(x, 0, 0);
                go.AddComponent<BoxCollider>(c => c.Size = new Vector3(2, 1, 2)); // the two overlap around x = 0
                return go.AddComponent<Trigger>();
            }).ToArray();
            new GameObject("rooms menu").AddComponent<RoomsMenu>(m =>
            {
                m._upgradesPanel = panel;
                m._upgradesTriggers = triggers;
            });
        });

        void StandAt(float x)
        {
            scene.Player.Transform.Position = new Vector3(x, 0, 0);
            scene.Run(0.1f);
        }

        StandAt(-1.5f);
        Assert.True(panel.ActiveSelf);
        StandAt(0f);
        Assert.True(panel.ActiveSelf);
        StandAt(1.5f); // left the first trigger, still in the second
        // Exits are not weighed against the triggers still occupied: leaving the first hides the
        // panel even though the player stands in the second.
        Assert.False(panel.ActiveSelf);
        StandAt(10f);
        Assert.False(panel.ActiveSelf);
        // The player was outside both at x = 10, so coming back is a new entry and shows the panel
        // again.
        StandAt(1.5f);
        Assert.True(panel.ActiveSelf);
    }
}
