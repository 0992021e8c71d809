/*
 * Works the settings panel in the registered garage scene: erasing progress, the frame-rate
 * readout and the scene chooser. Garage builds and loads the game on a given store, so a second
 * call with the same store acts as the next start. The tests then open the panel, press buttons by
 * object name through Press, and read the outcome from the objects on screen and from the store.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;
using Pitlane.Game.Tests.Garage;
using Tarvo.IdleGame.Model;

namespace Pitlane.Game.Tests.SceneUtilities;

/// <summary>The scene utilities as the settings panel offers them in the shipped garage.</summary>
public sealed class SettingsUtilitiesTests
{
    /// <summary>
    /// Scene 0 is registered empty so the chooser has somewhere to go besides the garage. The
    /// system info is added once the garage is loaded, and three frames let everything start.
    /// </summary>
    private static HeadlessHost Garage(IPreferences store)
    {
        var host = new HeadlessHost(preferences: store);
        host.Runtime.MakeCurrent();
        GarageScene.Register(host.Runtime);
        host.Runtime.RegisterScene(0, "menu stand-in", _ => { });
        host.Runtime.LoadSceneNow(GarageScene.BuildIndex);
        SystemInfoSetup.AddTo(host.Runtime);
        host.Run(3);
        return host;
    }

    /// <summary>
    /// Fails on a button that is inactive in the hierarchy, so a test cannot press what the player
    /// could not see. The two frames afterwards let the game react before the caller checks.
    /// </summary>
    private static void Press(HeadlessHost host, string name)
    {
        var button = host.Runtime.FindObject(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button {name}");
        Assert.True(button.GameObject.ActiveInHierarchy, $"{name} is not on screen");
        button.Press();
        host.Run(2);
    }

    private static string TextOf(HeadlessHost host, string name) => Find(host, name)!.GetComponent<Text>()!.Value;

    /// <summary>
    /// Searches inactive objects too, because the dialog and the chooser are checked while hidden;
    /// returns null when no object has the name.
    /// </summary>
    private static GameObject? Find(HeadlessHost host, string name) =>
        host.Runtime.FindObjectsOfType<Transform>(includeInactive: true).FirstOrDefault(t => t.Name == name)?.GameObject;

    [Fact]
    public void Erasing_from_the_settings_asks_first_tells_what_goes_and_leaves_a_first_run_garage()
    {
        var store = new MemoryPreferences();
        // One paid zone, 120 cash, 2 sessions and 65 seconds of play: each must turn up in the
        // dialog's details below.
        GarageDriver.PayZones(store, 1);
        store.SetString(SoftCurrency.SaveKey, """{"_value":120}""");
        store.SetInt(StartApplication.SessionCountKey, 2);
        store.SetString(AnalyticsPlayTimeLogger.AllPlayTimeKey, "00:01:05");
        var host = Garage(store);
        SettingsPanel.Open(host.Runtime);
        host.Run(1);

        // Asked from the pause menu, the game clock stands still: the question still grows in.
        host.Runtime.Time.TimeScale = 0f;
        Press(host, "Erase Progress");
        host.Run(30);
        // Full size after 30 frames at time scale 0 shows that the growing does not depend on game
        // time.
        Assert.Equal(System.Numerics.Vector3.One, Find(host, "Erase Box")!.Transform.LocalScale);
        host.Runtime.Time.TimeScale = 1f;
        Assert.Equal(ProgressErasure.Question, TextOf(host, "Erase Title"));
        var details = TextOf(host, "Erase Details");
        foreach (var part in new[] { "$120 cash", "1 paid zone", "2 sessions, 00:01:05 of play", ProgressErasure.Kept })
            Assert.Contains(part, details, StringComparison.Ordinal);

        // Kept: nothing goes.
        Press(host, "Erase Cancel");
        Assert.False(Find(host, "Erase Dialog")!.ActiveSelf);
        Assert.True(store.HasKey(SoftCurrency.SaveKey));

        Press(host, "Erase Progress");
        Press(host, "Erase Confirm");
        host.Run(3);
        // A new SoftCurrency loads the saved amount, so this checks the store, while garage.Cash
        // below checks the running game.
        Assert.Equal(0, Loaded(new SoftCurrency()));
        Assert.False(store.HasKey(StartApplication.SessionCountKey));
        var garage = host.Runtime.FindObjectOfType<GarageRoot>()!.Garage;
        Assert.Equal(0, garage.Cash.Value);
        Assert.Single(garage.Zones, z => z.Presenter.GameObject.ActiveInHierarchy);
        var notice = host.Runtime.FindObject("Erased Text")!.GetComponent<Text>()!.Value;
        Assert.Contains("Progress erased: $120 cash, 1 paid zone", notice, StringComparison.Ordinal);
        // Seconds become frames at 60 a second, with five more so the notice is certainly past its
        // time.
        host.Run((int)(ProgressErasure.NoticeSeconds * 60) + 5);
        Assert.Null(host.Runtime.FindObject("Erased Notice"));
    }

    private static int Loaded(SoftCurrency cash)
    {
        cash.Load();
        return cash.Value;
    }

    [Fact]
    public void The_frame_rate_readout_is_a_setting_kept_across_starts_and_the_scene_chooser_waits_behind_the_debug_setting()
    {
        var store = new MemoryPreferences();
        var host = Garage(store);
        // The readout starts hidden, so the search has to include inactive objects.
        var readout = host.Runtime.FindObjectOfType<SystemInfoDisplay>(includeInactive: true)!;
        Assert.False(readout.GameObject.ActiveInHierarchy);
        SettingsPanel.Open(host.Runtime);
        host.Run(1);
        Assert.False(Find(host, "Scene Chooser")!.ActiveSelf);

        Press(host, "Show FPS");
        host.Run(60);
        Assert.True(readout.GameObject.ActiveInHierarchy);
        Assert.EndsWith(" fps", TextOf(host, "FPS Text"), StringComparison.Ordinal);

        Press(host, "Debug");
        var chooser = host.Runtime.FindObject("Scene Dropdown")!.GetComponent<Dropdown>()!;
        Assert.True(chooser.GameObject.ActiveInHierarchy);
        Assert.Equal(new[] { "CHOOSE", "Scene 0", "Scene 1" }, chooser.Options);
        // "CHOOSE" is entry 0, so value 1 means "Scene 0", the empty scene; loading it is what
        // removes the garage root.
        chooser.Value = 1;
        host.Run(2);
        Assert.Null(host.Runtime.FindObjectOfType<GarageRoot>());

        // The next start shows the readout from the first frame.
        var again = Garage(store);
        Assert.True(again.Runtime.FindObjectOfType<SystemInfoDisplay>()!.GameObject.ActiveInHierarchy);
    }
}
