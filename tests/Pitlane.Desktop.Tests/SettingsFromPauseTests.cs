/*
 * Drives a headless desktop host through its pause menu and settings panel, feeding keys and
 * pointer presses straight into the runtime's input. Input takes effect only when the runtime
 * steps, so each press and each release is followed by a step of its own. The checks follow the
 * layers in order: menu open, panel over it, panel closed, menu closed, with game time held until
 * the last.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;
using Pitlane.Game.Scenes;

namespace Pitlane.Desktop.Tests;

/// <summary>The host's pause menu opens the settings panel; Escape closes the panel first, then the menu.</summary>
public sealed class SettingsFromPauseTests : IDisposable
{
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-pause-settings-").FullName;

    public void Dispose()
    {
        // A directory that cannot be deleted is left behind, so cleanup does not fail a test that
        // passed.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Settings_open_over_the_paused_game_and_escape_steps_back_one_layer_at_a_time()
    {
        var settings = DesktopSettings.Load(_directory, _directory, [], new Dictionary<string, string?>());
        var host = new DesktopHost(new DesktopOptions { Headless = true }, settings, _directory, new MemoryPreferences());
        var runtime = host.Runtime;
        DesktopScenes.Register(runtime);
        host.AddOverlays([]);
        runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        void Step() => runtime.Step(1f / 60f);
        void Escape()
        {
            // The release needs its own step, or the next call would find the key still down and
            // make no new press.
            runtime.Input.SetKey(Key.Escape, true);
            Step();
            runtime.Input.SetKey(Key.Escape, false);
            Step();
        }
        for (var i = 0; i < 5; i++) Step();
        var menu = host.PauseMenu!;

        Escape();
        Assert.True(menu.IsOpen);
        Assert.True(menu.SettingsButton.GameObject.ActiveInHierarchy);
        runtime.Input.SetPointer(true, menu.SettingsButton.RectTransform.Rect.Center);
        Step();
        runtime.Input.SetPointerButton(0, false);
        Step();
        var panel = SettingsPanel.Find(runtime)!;
        Assert.True(panel.IsOpen);
        // Both canvases can cover the same spot, so the higher sorting order decides which is on
        // top.
        Assert.True(panel.GetComponent<Canvas>()!.SortingOrder > menu.GetComponent<Canvas>()!.SortingOrder, "drawn and hit over the menu");
        Assert.True(runtime.Time.IsHeld);

        Escape();
        // One Escape must close one layer: if the menu reacted to the same press, it would be shut
        // here too and time would run again.
        Assert.False(panel.IsOpen);
        Assert.True(menu.IsOpen);
        Assert.True(runtime.Time.IsHeld);

        Escape();
        Assert.False(menu.IsOpen);
        Assert.False(runtime.Time.IsHeld);
    }
}
