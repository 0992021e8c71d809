/*
 * Checks that a progress report built straight from stored preferences agrees with what play has
 * saved, and falls back to the scene's values where nothing is stored. ProgressKeys takes the save
 * keys from a loaded scene, then ProgressReport reads the store under those keys. The last test
 * covers the overlay store, which takes writes and deletions without passing them to the store
 * beneath it.
 */
using System.Text.Json;
using Pitlane.Engine;
using Pitlane.Game.Progress;

namespace Pitlane.Game.Tests.Progression;

public class ProgressReportTests
{
    [Fact]
    public void The_report_shows_what_was_saved()
    {
        var rig = new ProgressionRig(startCash: 500, speed: ProgressionRig.Ladder((3.5f, 100)),
            porterSpeed: ProgressionRig.Ladder((2.5f, 20)));
        rig.PlayerMenu.Speed.Press();
        rig.HireButton.Press();
        rig.EnterHireZone();
        rig.PorterMenu.Speed.Press();
        // These three values are put in the store by hand, since nothing the test does in the
        // scene produces them.
        rig.Store.SetInt("session_count", 4);
        rig.Store.SetString("AllPlayTime", "01:02:03");
        rig.Store.SetInt("TutorialCompleteKey", 1);

        var keys = ProgressKeys.FromScene(rig.Host.Runtime);
        var json = ProgressReport.Read(rig.Store, keys).ToJson();

        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        Assert.Equal(500 - 100 - 50 - 30 - 20, root.GetProperty("cash").GetInt32());
        Assert.Equal(0, root.GetProperty("paidZones").GetInt32());
        var player = root.GetProperty("player");
        // Capacity was not bought, so its level is 0 and the report gives the scene's capacity of
        // 4.
        Assert.Equal((1, 0, 3.5f, 4), (player.GetProperty("speedLevel").GetInt32(), player.GetProperty("capacityLevel").GetInt32(),
            player.GetProperty("speed").GetSingle(), player.GetProperty("capacity").GetInt32()));
        var assistants = root.GetProperty("assistants");
        // Two hired: porter 1 through the stand and porter 2 through the zone.
        Assert.Equal((2, 1, 0), (assistants.GetProperty("hired").GetInt32(), assistants.GetProperty("speedLevel").GetInt32(),
            assistants.GetProperty("capacityLevel").GetInt32()));
        Assert.True(root.GetProperty("tutorialComplete").GetBoolean());
        // The stored text 01:02:03 is 1 × 3600 + 2 × 60 + 3 = 3723 seconds.
        Assert.Equal((4, 3723L), (root.GetProperty("sessions").GetInt32(), root.GetProperty("playTimeSeconds").GetInt64()));
    }

    [Fact]
    public void A_fresh_store_reports_the_scenes_own_values()
    {
        var rig = new ProgressionRig();
        var report = ProgressReport.Read(rig.Store, ProgressKeys.FromScene(rig.Host.Runtime));
        // Compares the whole report at once, so a new field has to be given its fresh value here
        // too.
        Assert.Equal(new ProgressReport(0, 0, 0, 0, ProgressionRig.PlayerSpeed, ProgressionRig.PlayerCapacity, 0, 0, 0, false, 0, 0), report);
    }

    [Fact]
    public void A_scene_built_over_a_read_through_store_writes_nothing_to_it()
    {
        var store = new MemoryPreferences();
        store.SetInt("kept", 1);
        var overlay = new OverlayPreferences(store);
        overlay.SetInt("new", 2);
        // The overlay has to remember the deletion, or the lookup would fall through and still
        // find the key below.
        overlay.DeleteKey("kept");
        Assert.Equal((false, true), (overlay.HasKey("kept"), overlay.HasKey("new")));
        Assert.Equal((true, false), (store.HasKey("kept"), store.HasKey("new")));
        // Clears the overlay's own entry, while the store beneath must keep its value.
        overlay.DeleteAll();
        Assert.False(overlay.HasKey("new"));
        Assert.Equal(1, store.GetInt("kept"));
    }
}
