using System.Numerics;
using Pitlane.Desktop.Overlay;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;

namespace Pitlane.Desktop.Tests;

/// <summary>The pause menu the host lays over every scene, driven with the keys and clicks a player uses.</summary>
public class PauseMenuTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        DesktopScenes.Register(_host.Runtime);
        _menu = PauseMenu.Create(_host.Runtime);
    }

    // The main menu's backend controller is a process-wide single instance: it must not outlive this
    // runtime and stand in for the controller of a later test's menu.
    public void Dispose()
    {
        // Iterates over a copy, because destroying a root changes the collection being walked.
        foreach (var root in _host.Runtime.RootObjects.ToList()) EngineObject.DestroyImmediate(root);
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so a second Press of the same key counts
    /// as a new press.
    /// </summary>
    private void Press(Key key)
    {
        _host.Key(key, true);
        _host.Step();
        _host.Key(key, false);
        _host.Step();
    }

    private void Click(Button button) => _host.Click(button.RectTransform.Rect.Center);

    /// <summary>
    /// ActiveInHierarchy is also false when a parent is hidden, so the answer means something only
    /// while the menu is open.
    /// </summary>
    private bool Shows(Button button) => button.GameObject.ActiveInHierarchy;

    [Fact]
    public void Escape_pauses_any_scene_and_takes_the_scene_s_presses_until_resumed()
    {
        _host.Runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        _host.Run(5);
        var ui = _host.Runtime.GetSystem<UISystem>();

        Press(Key.Escape);
        Assert.True(_menu.IsOpen);
        Assert.True(_host.Runtime.Time.IsHeld);
        // A press beside the buttons lands on the backdrop, not on the scene's touch stick.
        _host.PointerDown(new Vector2(20f, 20f));
        _host.Step();
        Assert.True(ui.PointerCapturedByUI);
        _host.PointerUp();
        _host.Step();

        Press(Key.Escape);
        Assert.False(_menu.IsOpen);
        Assert.False(_host.Runtime.Time.IsHeld);

        Press(Key.Escape);
        Click(_menu.ResumeButton);
        Assert.False(_menu.IsOpen);
        Assert.False(_host.Runtime.Time.IsHeld);
    }

    [Fact]
    public void Main_menu_loads_scene_0_with_the_menu_closed_and_is_not_offered_there()
    {
        _host.Runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        _host.Step();
        Press(Key.Escape);
        Assert.True(Shows(_menu.MenuButton));
        Click(_menu.MenuButton);
        _host.Step();

        Assert.Equal(PauseMenu.MenuScene, _host.Runtime.ActiveSceneIndex);
        Assert.False(_menu.IsOpen);
        Assert.False(_host.Runtime.Time.IsHeld);
        // The menu greets each start with its earn-sats panel. An open panel takes the press first:
        // Escape closes it and leaves the pause menu shut; the next press opens the pause menu.
        Assert.Equal(["Earn Sats Panel"], PanelsShowing());
        Press(Key.Escape);
        Assert.Equal([], PanelsShowing());
        Assert.False(_menu.IsOpen);
        Press(Key.Escape);
        Assert.True(_menu.IsOpen); // the menu survived the load
        Assert.False(Shows(_menu.MenuButton));
    }

    private string[] PanelsShowing() =>
        _host.Runtime.FindObjectsOfType<ClosablePanel>().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Settings_shows_only_once_something_offers_them_and_quit_ends_the_game()
    {
        _host.Runtime.LoadSceneNow(CorePlaygroundScene.BuildIndex);
        _host.Step();
        Press(Key.Escape);
        Assert.False(Shows(_menu.SettingsButton));
        Assert.True(Shows(_menu.QuitButton));

        var opened = 0;
        _menu.OpenSettings = () => opened++;
        // No step runs in between: assigning the handler must show the button at once, even with
        // the menu already open.
        Assert.True(Shows(_menu.SettingsButton));
        Click(_menu.SettingsButton);
        Assert.Equal(1, opened);

        var quits = 0;
        // Counts the quit callbacks, so a quit that is flagged but not announced, or announced
        // twice, fails.
        new GameObject(_host.Runtime, "watch").AddComponent<QuitWatch>().Quit = () => quits++;
        Click(_menu.QuitButton);
        Assert.True(_host.Runtime.QuitRequested);
        Assert.Equal(1, quits);
    }

    private sealed class QuitWatch : Behaviour
    {
        public Action? Quit;

        protected override void OnApplicationQuit() => Quit?.Invoke();
    }
}
