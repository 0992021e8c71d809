/*
 * Checks that the player's settings go from the panel to the running audio and display systems,
 * into the preference store, and back again after a restart. Most tests press the real buttons
 * through a headless playground driver, then read both the systems and the captions, so a caption
 * that disagrees with its system fails too. The restart is imitated by closing one store and
 * opening another on the same file in a temporary directory. The remaining tests work on the panel
 * or on the loaded settings directly, without a driver.
 */
using Pitlane.Engine;
using Pitlane.Engine.Audio;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;
using Pitlane.Game.Tests.Playground;

namespace Pitlane.Game.Tests.Feel;

public sealed class SettingsPanelTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// directory and never reads settings saved by another.
    /// </summary>
    private readonly string _directory = Directory.CreateTempSubdirectory("pitlane-settings-").FullName;

    public void Dispose()
    {
        // Cleanup only: a directory that cannot be removed because of an I/O error must not fail a
        // test that has already passed.
        try { Directory.Delete(_directory, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Each call opens the same file in the test's directory, which is what lets a second store see
    /// what the first one saved.
    /// </summary>
    private SqlitePreferences OpenStore() => new(Path.Combine(_directory, SqlitePreferences.FileName));

    private static string Caption(PlaygroundDriver d, string control) =>
        d.Host.Runtime.FindObject(control)!.GetComponentInChildren<Text>()!.Value;

    /// <summary>
    /// Clicks at a share of the slider's width, measured from its left edge and at mid-height: 0.25
    /// on a slider 200 wide lands 50 from the left.
    /// </summary>
    private static void ClickAlong(PlaygroundDriver d, string slider, float fraction)
    {
        var rect = d.Host.Runtime.FindObject(slider)!.GetComponent<RectTransform>()!.Rect;
        d.Host.Click(new System.Numerics.Vector2(rect.X + rect.Width * fraction, rect.Center.Y));
    }

    [Fact]
    public void Choices_made_on_the_panel_apply_at_once_and_survive_a_restart()
    {
        using (var store = OpenStore())
        {
            var first = new PlaygroundDriver(store);
            var runtime = first.Host.Runtime;
            first.Tap("Settings Button");
            var panel = SettingsPanel.Find(runtime)!;
            Assert.True(panel.IsOpen);
            Assert.Equal("ON", Caption(first, "Sound Mute"));

            // One tap moves each choice one step from its default: sound on to muted, cap 60 to
            // 120, shadows on to off, windowed to fullscreen.
            first.Tap("Sound Mute");
            first.Tap("Frame Cap");
            first.Tap("Shadows");
            first.Tap("Display");
            ClickAlong(first, "Music Volume", 0.25f);
            first.Host.Step();

            var audio = runtime.GetSystem<AudioSystem>();
            var display = runtime.GetSystem<DisplaySettings>();
            Assert.True(audio.SoundMuted);
            // A range, because the value comes from a click position on the slider and need not be
            // exactly 0.25.
            Assert.InRange(audio.MusicVolume, 0.2f, 0.3f);
            Assert.Equal(120, display.FrameCap);
            Assert.False(display.Shadows);
            Assert.True(display.Fullscreen);
            // Particles was not tapped, so it shows that the other buttons leave it alone.
            Assert.True(display.Particles);
            Assert.Equal(["MUTED", "120 FPS", "OFF", "FULLSCREEN"],
                new[] { "Sound Mute", "Frame Cap", "Shadows", "Display" }.Select(c => Caption(first, c)));

            first.Tap("Settings Close");
            Assert.False(panel.IsOpen);
        }

        using (var store = OpenStore())
        {
            // A fresh process: the composition root applies what is stored before the first frame.
            var runtime = new Runtime { Preferences = store };
            // Checked on a bare runtime with no scene or panel, so the values can only have come
            // from the store.
            GameSettings.Load(store).Apply(runtime);
            Assert.True(runtime.GetSystem<AudioSystem>().SoundMuted);
            Assert.InRange(runtime.GetSystem<AudioSystem>().MusicVolume, 0.2f, 0.3f);
            Assert.Equal(120, runtime.GetSystem<DisplaySettings>().FrameCap);
            Assert.False(runtime.GetSystem<DisplaySettings>().Shadows);
            Assert.True(runtime.GetSystem<DisplaySettings>().Fullscreen);

            var second = new PlaygroundDriver(store);
            second.Tap("Settings Button");
            Assert.Equal("MUTED", Caption(second, "Sound Mute"));
            Assert.Equal("120 FPS", Caption(second, "Frame Cap"));
            Assert.Equal("ON", Caption(second, "Particles"));
        }
    }

    [Fact]
    public void While_open_the_panel_takes_every_press_and_escape_closes_it()
    {
        var driver = new PlaygroundDriver();
        var touches = 0;
        driver.Scene.Inputer.TouchStarted += () => touches++;
        driver.Tap("Settings Button");
        var before = driver.PlayerPosition;
        // The walk is expected to fail: with the panel open the driver's presses never reach the
        // scene's input, so 60 frames pass without a step taken.
        Assert.False(driver.WalkTo(before + new System.Numerics.Vector3(0f, 0f, 3f), maxFrames: 60));
        Assert.Equal(0, touches);
        Assert.Equal(before, driver.PlayerPosition);

        // The key is held for one frame and released for the next, so the press is seen as a
        // complete one before the panel is checked.
        driver.Host.Key(Key.Escape, true);
        driver.Host.Step();
        driver.Host.Key(Key.Escape, false);
        driver.Host.Step();
        Assert.False(SettingsPanel.Find(driver.Host.Runtime)!.IsOpen);
        // The same kind of walk now succeeds, which proves that closing the panel gives the input
        // back.
        Assert.True(driver.WalkTo(before + new System.Numerics.Vector3(0f, 0f, 2f)));
    }

    [Fact]
    public void The_panel_opens_in_a_scene_that_has_none_and_frame_caps_go_round()
    {
        var host = new HeadlessHost();
        var panel = SettingsPanel.Open(host.Runtime);
        host.Step();
        Assert.True(panel.IsOpen);
        // A second call must return the existing panel, not build another over it.
        Assert.Same(panel, SettingsPanel.Open(host.Runtime));
        var caps = new List<int>();
        // As many steps as there are caps make one full round: from 60 to 120, 0, 30 and back to
        // 60.
        for (var i = 0; i < GameSettings.FrameCaps.Length; i++)
        {
            panel.NextFrameCap();
            caps.Add(host.Runtime.GetSystem<DisplaySettings>().FrameCap!.Value);
        }
        Assert.Equal([120, 0, 30, 60], caps);
        // The fallback of -1 is not a cap in the round, so reading 60 proves the value was written
        // and not merely defaulted.
        Assert.Equal(60, host.Runtime.Preferences.GetInt(GameSettings.FrameCapKey, -1));
    }

    [Fact]
    public void The_panel_names_the_version_the_host_set()
    {
        // The version is static and outlives the test, so the old value is put back in the finally
        // block even when an assertion throws.
        var before = Application.Version;
        Application.Version = "9.8.7 (abc1234)";
        try
        {
            var host = new HeadlessHost();
            var panel = SettingsPanel.Open(host.Runtime);
            host.Step();
            var label = panel.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.GameObject.Name == "Settings Version");
            Assert.Equal("VERSION 9.8.7 (abc1234)", label.Value);
        }
        finally
        {
            Application.Version = before;
        }
    }

    /// <summary>
    /// Too high goes to 1, too low to 0, and a value in range is kept. NaN has its own case because
    /// Math.Clamp would hand it back unchanged.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-3f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Stored_volumes_out_of_range_are_clamped(float stored, float applied)
    {
        var prefs = new MemoryPreferences();
        prefs.SetFloat(GameSettings.SoundVolumeKey, stored);
        // 12345 is not among the offered caps; it is replaced by 60 and not moved to the nearest
        // one.
        prefs.SetInt(GameSettings.FrameCapKey, 12345);
        var settings = GameSettings.Load(prefs);
        Assert.Equal(applied, settings.SoundVolume);
        Assert.Equal(60, settings.FrameCap);
    }
}
