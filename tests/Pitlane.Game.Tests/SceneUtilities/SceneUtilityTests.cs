/*
 * Tests three scene helpers in headless games: the scene chooser, the progress reset and the
 * frame-rate tools. The chooser and frame-rate tests build just the components they need and step
 * a few frames before reading the result. The reset test uses a whole progression rig on a
 * database file, because it must show that saved values are gone from the store as well as from
 * the running scene.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Progression;

namespace Pitlane.Game.Tests.SceneUtilities;

public class SceneUtilityTests
{
    [Fact]
    public void The_level_chooser_offers_the_build_s_scene_numbers_from_its_count_and_loads_the_one_an_entry_names()
    {
        var host = new HeadlessHost();
        var loaded = new List<int>();
        // The gap between 2 and 10 tells a scene's number apart from its position in the list.
        foreach (var i in new[] { 0, 1, 2, 10 }) host.Runtime.RegisterScene(i, $"scene {i}", _ => { });
        host.Runtime.SceneLoaded += loaded.Add;
        Dropdown dropdown = null!;
        host.Build(_ =>
        {
            var canvas = new GameObject("canvas").AddComponent<Canvas>();
            dropdown = UIElements.CreateElement("levels", canvas.Transform).GameObject.AddComponent<Dropdown>(d => d.Options.Add("Choose"));
            new GameObject("chooser").AddComponent<SceneChoser>(c =>
            {
                c._dropdown = dropdown;
                // A count of 1 starts the entries at scene 1, so scene 0 is registered but not
                // offered.
                c._count = 1;
            });
        });
        host.Run(1);
        Assert.Equal(new[] { "Choose", "Scene 1", "Scene 2", "Scene 10" }, dropdown.Options);

        // "Choose" takes position 0, so position 3 is "Scene 10" and must load scene 10, not scene
        // 3.
        dropdown.Value = 3;
        host.Run(1);
        Assert.Equal(new[] { 10 }, loaded);
    }

    [Fact]
    public void A_progress_reset_wipes_every_saved_value_and_keeps_the_account()
    {
        var dir = Directory.CreateTempSubdirectory("pitlane-reset-").FullName;
        try
        {
            var deviceIdFile = Path.Combine(dir, "device-id");
            File.WriteAllText(deviceIdFile, "3f6c1d0e-device");
            // Declared inside the try so that the store is closed before the finally block deletes
            // its directory.
            using var store = new SqlitePreferences(Path.Combine(dir, "prefs.db"));
            Button reset = null!;
            var rig = new ProgressionRig(store, startCash: 200, hirePrice: 50, sceneExtras: () =>
            {
                reset = UIElements.CreateElement("reset", null).GameObject.AddComponent<Button>();
                new GameObject("reset control").AddComponent<ResetButton>(r => r._button = reset);
            });
            // Hiring costs 50 of the 200 cash and leaves a saved stand key, giving the reset
            // something to wipe.
            rig.HireButton.Press();
            rig.Run(30);
            // Written straight to the store, outside the rig's own holders, to show that the reset
            // reaches keys the scene does not manage.
            store.SetInt("session_count", 3);
            Assert.True(store.HasKey("hire-stand-1"));
            // A reload runs sceneExtras again and assigns a new button to reset, so keeping the
            // old one lets the test detect the reload.
            var firstReset = reset;

            reset.Press();
            rig.Run(2);

            Assert.NotSame(firstReset, reset); // the scene was reloaded
            Assert.Equal(0, rig.Cash.Value);
            Assert.All(rig.Porters, p => Assert.False(p.GameObject.ActiveSelf));
            Assert.True(rig.Stand.GameObject.ActiveSelf);
            // The departing scene's holders save on their way out; none of that may survive the reset.
            Assert.False(store.HasKey("hire-stand-1"));
            Assert.False(store.HasKey("session_count"));
            Assert.False(store.HasKey(Tarvo.IdleGame.Model.SoftCurrency.SaveKey));
            Assert.Equal("3f6c1d0e-device", File.ReadAllText(deviceIdFile));

            // A second rig on the same store acts as the next start: no hired porter or cash may
            // come back from what was saved.
            var fresh = new ProgressionRig(store);
            Assert.All(fresh.Porters, p => Assert.False(p.GameObject.ActiveSelf));
            Assert.Equal(0, fresh.Cash.Value);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_frame_rate_readout_settles_on_the_steady_rate_and_the_locker_caps_at_60()
    {
        var host = new HeadlessHost();
        Text fps = null!, resolution = null!;
        host.Build(_ =>
        {
            fps = new GameObject("fps").AddComponent<Text>();
            resolution = new GameObject("resolution").AddComponent<Text>();
            new GameObject("info").AddComponent<SystemInfoDisplay>(d =>
            {
                d._fpsText = fps;
                d._resolutionText = resolution;
            });
            new GameObject("locker").AddComponent<FPSLocker>();
        });
        host.Run(60);
        Assert.Equal("60 fps", fps.Value);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.StartsWith("540 x 960", resolution.Value);
    }
}
