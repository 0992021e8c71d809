/*
 * Builds the settings screen in code and keeps the settings object, the stored preferences and the
 * running systems in step with its controls. Open reuses the runtime's panel or has Build make an
 * inactive one, then Show loads a fresh GameSettings and draws it before activating the object.
 * Clicks and slider moves all pass through Change, which edits that object, saves it, applies it
 * and redraws. Closing by the button, Escape or Close ends in OnClosed, which notes the frame and
 * raises Closed. The erase question is a second overlay on the same canvas, and its reset control
 * calls ProgressErasure.Announce as the reset begins.
 */
using System.Globalization;
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Feel;

/// <summary>
/// The settings panel: sound and music volume with their mutes, frame cap, vsync, shadows,
/// particles, windowed or fullscreen, the frame-rate readout and the debug tools (the scene chooser),
/// and erasing all progress behind a confirmation. Every change is stored and applied at once. Any screen
/// opens it with <see cref="Open"/> (the garage's gear, the menu, a pause menu); Escape or "CLOSE"
/// shuts it. While open it covers the screen, so presses on it never reach the touch stick.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    public const string ObjectName = "Settings Panel";

    internal Slider? _sound;
    internal Slider? _music;
    internal Text? _soundMute;
    internal Text? _musicMute;
    internal Text? _frameCap;
    internal Text? _vsync;
    internal Text? _shadows;
    internal Text? _particles;
    internal Text? _display;
    /// <summary>
    /// This text, _debug and _sceneChooser may be left null, because Refresh checks them before
    /// use. The other texts are dereferenced there without a check, so they must be set before the
    /// first Show.
    /// </summary>
    internal Text? _showFps;
    internal Text? _debug;
    internal GameObject? _sceneChooser;
    /// <summary>
    /// This and _eraseDetails are assigned by Build after the component is added. Only AskToErase
    /// and CancelErase read them, so OnValidate does not ask for them.
    /// </summary>
    internal GameObject? _eraseDialog;
    internal Text? _eraseDetails;

    /// <summary>
    /// The working copy that the controls edit. Show replaces it with a newly loaded object, so a
    /// reference kept from an earlier opening no longer follows the panel.
    /// </summary>
    private GameSettings _settings = new();
    /// <summary>
    /// True only while Refresh writes the slider values, so that the slider handlers can tell a
    /// redraw from a player's drag.
    /// </summary>
    private bool _refreshing;
    /// <summary>
    /// The frame count at the last close, or -1 before the first one. ShowingThisFrame compares it
    /// with the current frame.
    /// </summary>
    private int _closedFrame = -1;

    /// <summary>Raised when the panel closes (a pause menu shows itself again).</summary>
    public event Action? Closed;

    /// <summary>
    /// Hands out the working copy itself. Editing it directly neither saves, applies nor redraws
    /// anything; that happens in Change.
    /// </summary>
    public GameSettings Settings => _settings;

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>
    /// Open, or closed during this frame: another overlay reading Escape this frame must leave it to
    /// the panel, whichever of the two runs first.
    /// </summary>
    public bool ShowingThisFrame => IsOpen || _closedFrame == GameObject.Runtime.Time.FrameCount;

    /// <summary>Opens the panel of the running scene, building it first if the scene has none.</summary>
    public static SettingsPanel Open(Runtime runtime)
    {
        // A closed panel still exists as an inactive object, so a second Open finds it and does
        // not build another canvas.
        var panel = Find(runtime) ?? Build(runtime);
        panel.Show();
        return panel;
    }

    /// <summary>
    /// Inactive objects must be included: a closed panel is switched off and would otherwise be
    /// missed, and Open would build a duplicate.
    /// </summary>
    public static SettingsPanel? Find(Runtime runtime) => runtime.FindObjectOfType<SettingsPanel>(includeInactive: true);

    public void Show()
    {
        // Loading on each opening picks up values stored elsewhere since the last one. Nothing is
        // saved or applied here, so merely opening the panel leaves the store as it was.
        _settings = GameSettings.Load(GameObject.Runtime.Preferences, CurrentAsDefaults());
        // Drawn before activation, so the panel does not appear with blank captions or the values
        // of its last opening.
        Refresh();
        GameObject.SetActive(true);
    }

    /// <summary>Closes the panel as its CLOSE control and Escape do (through its closable panel).</summary>
    public void Close()
    {
        // Closing a closed panel does nothing, so Closed is not raised a second time.
        if (!IsOpen) return;
        // Build subscribes OnClosed to this component's Closed event, so this branch must not call
        // OnClosed itself. The fallback has no such event and calls it directly.
        if (GetComponent<ClosablePanel>() is { } closable) closable.Close();
        else
        {
            GameObject.SetActive(false);
            OnClosed();
        }
    }

    private void OnClosed()
    {
        // Recorded before the event is raised, so a handler that reads ShowingThisFrame already
        // gets true although the panel is closing.
        _closedFrame = GameObject.Runtime.Time.FrameCount;
        Closed?.Invoke();
    }

    protected override void OnValidate()
    {
        Require(_sound, "_sound");
        Require(_music, "_music");
        Require(_frameCap, "_frameCap");
    }

    /// <summary>
    /// The slider handlers are attached only while the panel is enabled, and OnDisable removes the
    /// same two. Without that pairing, each reopening would add another handler and one drag would
    /// be saved several times.
    /// </summary>
    protected override void OnEnable()
    {
        _sound!.ValueChanged += OnSoundVolume;
        _music!.ValueChanged += OnMusicVolume;
    }

    protected override void OnDisable()
    {
        _sound!.ValueChanged -= OnSoundVolume;
        _music!.ValueChanged -= OnMusicVolume;
    }

    // The runtime's current state stands in for anything never stored (the host's vsync and cap).
    private GameSettings CurrentAsDefaults()
    {
        // ShowFps and Debug are not copied from any system, so when they were never stored they
        // keep GameSettings' own default, off. A display with a null frame cap is offered as 60.
        var audio = GameObject.Runtime.GetSystem<Engine.Audio.AudioSystem>();
        var display = GameObject.Runtime.GetSystem<DisplaySettings>();
        return new GameSettings
        {
            SoundVolume = audio.SoundVolume,
            MusicVolume = audio.MusicVolume,
            SoundMuted = audio.SoundMuted,
            MusicMuted = audio.MusicMuted,
            FrameCap = display.FrameCap ?? 60,
            VSync = display.VSync,
            Shadows = display.Shadows,
            Particles = display.Particles,
            Fullscreen = display.Fullscreen,
        };
    }

    private void OnSoundVolume(float v)
    {
        // Refresh assigns the slider's value, and Change calls Refresh. Without this guard, a
        // value set by a redraw would be taken for a drag, then saved and applied again.
        if (_refreshing) return;
        Change(s => s.SoundVolume = v);
    }

    private void OnMusicVolume(float v)
    {
        if (_refreshing) return;
        Change(s => s.MusicVolume = v);
    }

    internal void ToggleSoundMute() => Change(s => s.SoundMuted = !s.SoundMuted);
    internal void ToggleMusicMute() => Change(s => s.MusicMuted = !s.MusicMuted);
    /// <summary>
    /// Steps 30, 60, 120, no cap, then 30 again. A cap outside the list, say 144 set by the host,
    /// has index -1, so the next one is entry 0, which is 30.
    /// </summary>
    internal void NextFrameCap() => Change(s => s.FrameCap = s.NextFrameCap());
    internal void ToggleVSync() => Change(s => s.VSync = !s.VSync);
    internal void ToggleShadows() => Change(s => s.Shadows = !s.Shadows);
    internal void ToggleParticles() => Change(s => s.Particles = !s.Particles);
    internal void ToggleFullscreen() => Change(s => s.Fullscreen = !s.Fullscreen);
    internal void ToggleShowFps() => Change(s => s.ShowFps = !s.ShowFps);
    internal void ToggleDebug() => Change(s => s.Debug = !s.Debug);

    /// <summary>Asks first, telling what would be erased; the dialog's "ERASE" is the reset control.</summary>
    internal void AskToErase()
    {
        // Written afresh each time the question is asked, since progress may have changed since
        // the last time, and before the dialog shows so that old text is not seen.
        _eraseDetails!.Value = ProgressErasure.Describe(GameObject.Runtime);
        _eraseDialog!.SetActive(true);
    }

    internal void CancelErase()
    {
        // Takes the same route as the KEEP button, which Build makes the close button of this
        // component. Plain deactivation serves a dialog without one.
        if (_eraseDialog!.GetComponent<ClosablePanel>() is { } closable) closable.Close();
        else _eraseDialog.SetActive(false);
    }

    /// <summary>
    /// The single path for a player's change. The edit comes first because the save, the apply and
    /// the redraw all read _settings. A slider drag runs the whole path for every value the slider
    /// reports.
    /// </summary>
    private void Change(Action<GameSettings> change)
    {
        change(_settings);
        _settings.Save(GameObject.Runtime.Preferences);
        _settings.Apply(GameObject.Runtime);
        Refresh();
    }

    private void Refresh()
    {
        // Only the two slider assignments need the flag; the captions below have no change
        // handlers.
        _refreshing = true;
        _sound!.Value = _settings.SoundVolume;
        _music!.Value = _settings.MusicVolume;
        _refreshing = false;
        _soundMute!.Value = _settings.SoundMuted ? "MUTED" : "ON";
        _musicMute!.Value = _settings.MusicMuted ? "MUTED" : "ON";
        _frameCap!.Value = _settings.FrameCap == 0 ? "NO CAP" : _settings.FrameCap.ToString(CultureInfo.InvariantCulture) + " FPS";
        _vsync!.Value = OnOff(_settings.VSync);
        _shadows!.Value = OnOff(_settings.Shadows);
        _particles!.Value = OnOff(_settings.Particles);
        _display!.Value = _settings.Fullscreen ? "FULLSCREEN" : "WINDOWED";
        if (_showFps is not null) _showFps.Value = OnOff(_settings.ShowFps);
        if (_debug is not null) _debug.Value = OnOff(_settings.Debug);
        // The chooser's row is shown or hidden as the debug setting changes. The rows around it
        // have fixed positions, so hiding it leaves a gap and does not move the erase button up.
        _sceneChooser?.SetActive(_settings.Debug);
    }

    private static string OnOff(bool on) => on ? "ON" : "OFF";

    // ---- building ------------------------------------------------------------------------------

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Window = Color.FromHex("#243447");
    private static readonly Color Control = Color.FromHex("#3D7CC9");
    private static readonly Color Track = Color.FromHex("#17222E");
    /// <summary>
    /// Fills the sliders and also backs the CLOSE button, whose caption is therefore dark where the
    /// other buttons have white ones.
    /// </summary>
    private static readonly Color Fill = Color.FromHex("#FFD23F");
    private static readonly Color Danger = Color.FromHex("#C0392B");

    /// <summary>The scene chooser, a testing tool shown only with the debug setting on.</summary>
    private static GameObject SceneChooserRow(Transform window, float y)
    {
        var row = UIElements.CreateElement("Scene Chooser", window).Place(new Vector2(0.5f, 1f), new Vector2(820f, 110f), new Vector2(0f, y));
        Label(row.Transform, "Scene Chooser Label", "SCENE", new Vector2(0f, 0.5f), new Vector2(300f, 110f), new Vector2(0f, 0f), 50f, TextAlignment.MiddleLeft);
        var box = UIElements.CreateElement("Scene Dropdown", row.Transform).Place(new Vector2(1f, 0.5f), new Vector2(380f, 110f), Vector2.Zero);
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Control;
        });
        var caption = Caption(box.Transform, "", Color.White);
        var dropdown = box.GameObject.AddComponent<Dropdown>(d =>
        {
            // The first entry is a prompt, not a scene.
            d.Options.Add("CHOOSE");
            d.CaptionText = caption;
            d.OptionFontSize = 44f;
        });
        row.GameObject.AddComponent<SceneChoser>(c =>
        {
            c._dropdown = dropdown;
            c._count = 0;
        });
        // Starts hidden; Refresh shows the row if the loaded settings have Debug on.
        row.GameObject.SetActive(false);
        return row.GameObject;
    }

    /// <summary>"Erase all progress?", what would go, and the two answers; the erase answer carries the reset control.</summary>
    private static (GameObject Dialog, Text Details, Button Cancel) EraseDialog(Transform root)
    {
        // Stretched over the whole canvas, so the dim covers the settings window as well as the
        // scene behind it.
        var dialog = UIElements.CreateElement("Erase Dialog", root).StretchToParent();
        dialog.GameObject.AddComponent<Image>(i => i.Color = Dim);
        var box = UIElements.CreateElement("Erase Box", dialog.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(880f, 760f));
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Window;
        });
        // The question grows in each time it is asked.
        box.GameObject.AddComponent<MenuScaler>(m => m._scaleTime = 0.2f);
        Label(box.Transform, "Erase Title", ProgressErasure.Question, new Vector2(0.5f, 1f), new Vector2(800f, 110f), new Vector2(0f, -40f), 62f, TextAlignment.MiddleCenter);
        var details = UIElements.CreateElement("Erase Details", box.Transform).Place(new Vector2(0.5f, 1f), new Vector2(780f, 360f), new Vector2(0f, -170f))
            .GameObject.AddComponent<Text>(t =>
            {
                t.FontSize = 40f;
                t.Alignment = TextAlignment.UpperLeft;
                // The length varies: ProgressErasure.Describe can list up to seven items between
                // its heading and its closing line. Nine lines at size 40 already take the full
                // 360 of height before any spacing, so the text must be able to shrink.
                t.BestFit = true;
            });
        (Button, RectTransform) Answer(string name, string caption, Color colour, float x)
        {
            // Both answers hang from the box's bottom centre, with x as the offset. At -200 and
            // 200, with a width of 360, they span -380 to -20 and 20 to 380, leaving 40 between
            // them.
            var rect = UIElements.CreateElement(name, box.Transform).Place(new Vector2(0.5f, 0f), new Vector2(360f, 130f), new Vector2(x, 50f));
            rect.GameObject.AddComponent<Image>(i =>
            {
                i.Icon = "Rounded";
                i.Color = colour;
            });
            var button = rect.GameObject.AddComponent<Button>();
            Caption(rect.Transform, caption, Color.White);
            return (button, rect);
        }
        var (cancel, _) = Answer("Erase Cancel", "KEEP", Control, -200f);
        var (confirm, confirmRect) = Answer("Erase Confirm", "ERASE", Danger, 200f);
        // The reset control sits on the ERASE button's own object, which is why Answer returns the
        // rectangle along with the button.
        var reset = confirmRect.GameObject.AddComponent<ResetButton>(r => r._button = confirm);
        // Announce lists what is being lost by reading the store, so it has to run while the
        // progress is still there. Called after the erasure, it would report that nothing was
        // saved.
        reset.Resetting += ProgressErasure.Announce;
        dialog.GameObject.SetActive(false);
        return (dialog.GameObject, details, cancel);
    }

    /// <summary>Builds the panel, switched off, on its own screen canvas above everything else.</summary>
    public static SettingsPanel Build(Runtime runtime)
    {
        using var scope = runtime.BeginBuild();
        var canvasObject = new GameObject(runtime, ObjectName, null);
        // Above the host's pause menu (1000), which opens it, and under its notices (1100).
        var canvas = CanvasFit.ScreenCanvas(canvasObject, new Vector2(1080f, 1920f), sortingOrder: 1050);
        // Every press on the panel, backdrop included, is the panel's: none reaches the touch stick.
        canvasObject.AddComponent<PointerBlocker>();
        var root = canvas.Transform;

        var dim = UIElements.CreateElement("Settings Dim", root).StretchToParent();
        dim.GameObject.AddComponent<Image>(i => i.Color = Dim);

        var window = UIElements.CreateElement("Settings Window", root).Place(new Vector2(0.5f, 0.5f), new Vector2(920f, 1820f));
        window.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Window;
        });
        Label(window.Transform, "Settings Title", "SETTINGS", new Vector2(0.5f, 1f), new Vector2(800f, 120f), new Vector2(0f, -40f), 76f, TextAlignment.MiddleCenter);

        // Offset of the current row from the window's top edge. Eleven rows step down by 128, each
        // 110 high with 18 between, from -180 for sound to -1460 for the erase button, which ends
        // at -1570. CLOSE begins at -1630 in the 1820 high window, so one more row, -1588 to
        // -1698, would run into it.
        var y = -180f;
        const float row = 128f;
        var sound = SliderRow(window.Transform, "Sound", y);
        var soundMute = RowButton(window.Transform, "Sound Mute", y, 200f);
        y -= row;
        var music = SliderRow(window.Transform, "Music", y);
        var musicMute = RowButton(window.Transform, "Music Mute", y, 200f);
        y -= row;
        var frameCap = ToggleRow(window.Transform, "Frame Cap", "FRAME CAP", y);
        y -= row;
        var vsync = ToggleRow(window.Transform, "VSync", "VSYNC", y);
        y -= row;
        var shadows = ToggleRow(window.Transform, "Shadows", "SHADOWS", y);
        y -= row;
        var particles = ToggleRow(window.Transform, "Particles", "PARTICLES", y);
        y -= row;
        var display = ToggleRow(window.Transform, "Display", "DISPLAY", y);
        y -= row;
        var showFps = ToggleRow(window.Transform, "Show FPS", "FPS READOUT", y);
        y -= row;
        var debug = ToggleRow(window.Transform, "Debug", "DEBUG TOOLS", y);
        y -= row;
        // Keeps its slot in the layout even while the debug setting hides it.
        var chooser = SceneChooserRow(window.Transform, y);
        y -= row;
        var erase = UIElements.CreateElement("Erase Progress", window.Transform)
            .Place(new Vector2(0.5f, 1f), new Vector2(820f, 110f), new Vector2(0f, y));
        erase.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Danger;
        });
        var eraseButton = erase.GameObject.AddComponent<Button>();
        Caption(erase.Transform, "ERASE PROGRESS", Color.White);


        var close = UIElements.CreateElement("Settings Close", window.Transform)
            .Place(new Vector2(0.5f, 0f), new Vector2(480f, 140f), new Vector2(0f, 50f));
        close.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Fill;
        });
        var closeButton = close.GameObject.AddComponent<Button>();
        Caption(close.Transform, "CLOSE", Color.FromHex("#243447"));
        // Which release this is, for a player's report: in the margin under CLOSE.
        Label(window.Transform, "Settings Version", "VERSION " + Application.Version, new Vector2(0.5f, 0f), new Vector2(800f, 40f), new Vector2(0f, 6f), 28f, TextAlignment.MiddleCenter);

        // The references that OnValidate requires are set in this callback, so the rows have to be
        // built before the component is added.
        var panel = canvasObject.AddComponent<SettingsPanel>(p =>
        {
            p._sound = sound;
            p._music = music;
            p._soundMute = soundMute.Caption;
            p._musicMute = musicMute.Caption;
            p._frameCap = frameCap.Caption;
            p._vsync = vsync.Caption;
            p._shadows = shadows.Caption;
            p._particles = particles.Caption;
            p._display = display.Caption;
            p._showFps = showFps.Caption;
            p._debug = debug.Caption;
            p._sceneChooser = chooser;
        });
        var (dialog, details, cancel) = EraseDialog(root);
        panel._eraseDialog = dialog;
        panel._eraseDetails = details;
        // Button handlers are attached once here, unlike the sliders' in OnEnable. They need the
        // panel instance, so they come after it is created.
        showFps.Button.Clicked += panel.ToggleShowFps;
        debug.Button.Clicked += panel.ToggleDebug;
        eraseButton.Clicked += panel.AskToErase;
        // Escape closes the panel shown last, one per press: the erase question first, then the panel,
        // and never a menu panel under them in the same press.
        dialog.AddComponent<ClosablePanel>().CloseButton = cancel;
        soundMute.Button.Clicked += panel.ToggleSoundMute;
        musicMute.Button.Clicked += panel.ToggleMusicMute;
        frameCap.Button.Clicked += panel.NextFrameCap;
        vsync.Button.Clicked += panel.ToggleVSync;
        shadows.Button.Clicked += panel.ToggleShadows;
        particles.Button.Clicked += panel.ToggleParticles;
        display.Button.Clicked += panel.ToggleFullscreen;
        // Placed on the panel's own object so that Close finds it with GetComponent.
        var closable = canvasObject.AddComponent<ClosablePanel>();
        closable.CloseButton = closeButton;
        closable.Closed += panel.OnClosed;
        // Left switched off: Open follows with Show, and any other caller of Build must do the
        // same to load the settings and make the panel visible.
        canvasObject.SetActive(false);
        return panel;
    }

    private static Slider SliderRow(Transform window, string name, float y)
    {
        Label(window, name + " Label", name.ToUpperInvariant(), new Vector2(0f, 1f), new Vector2(250f, 110f), new Vector2(50f, y), 50f, TextAlignment.MiddleLeft);
        // The track is 70 high in a 110 row, so it is lowered by 20 to sit centred. It spans 310
        // to 650 across, between the label, which ends at 300, and the 200 wide mute button, which
        // starts at 670.
        var track = UIElements.CreateElement(name + " Volume", window).Place(new Vector2(0f, 1f), new Vector2(340f, 70f), new Vector2(310f, y - 20f));
        track.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Track;
        });
        var fill = UIElements.CreateElement(name + " Fill", track.Transform).StretchToParent();
        fill.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Fill;
            // The slider component is on the track, so the fill drawn over it must let presses
            // through.
            i.RaycastTarget = false;
        });
        return track.GameObject.AddComponent<Slider>(s => s.FillRect = fill);
    }

    private static (Button Button, Text Caption) ToggleRow(Transform window, string name, string title, float y)
    {
        Label(window, name + " Label", title, new Vector2(0f, 1f), new Vector2(420f, 110f), new Vector2(50f, y), 50f, TextAlignment.MiddleLeft);
        // The label spans 50 to 470 and a 380 wide button starts at 490 in the 920 wide window, so
        // a wider button would need a narrower label.
        return RowButton(window, name, y, 380f);
    }

    private static (Button Button, Text Caption) RowButton(Transform window, string name, float y, float width)
    {
        var rect = UIElements.CreateElement(name, window).Place(new Vector2(1f, 1f), new Vector2(width, 110f), new Vector2(-50f, y));
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Control;
        });
        var button = rect.GameObject.AddComponent<Button>();
        // The caption starts empty and is returned to the caller, because Refresh writes the
        // current state into it.
        return (button, Caption(rect.Transform, "", Color.White));
    }

    private static Text Caption(Transform parent, string value, Color color)
    {
        var caption = UIElements.CreateElement("Caption", parent).StretchToParent();
        return caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = 48f;
            t.Bold = true;
            t.Color = color;
            // Captions change length with the state, such as ON and FULLSCREEN, and buttons differ
            // in width, so the text may shrink to fit.
            t.BestFit = true;
        });
    }

    /// <summary>
    /// For fixed text that is not updated later, so nothing is returned. It does not shrink to fit
    /// as Caption does; the size passed in has to hold the value at the given font size.
    /// </summary>
    private static void Label(Transform parent, string name, string value, Vector2 anchor, Vector2 size, Vector2 position, float fontSize, TextAlignment alignment)
    {
        var rect = UIElements.CreateElement(name, parent).Place(anchor, size, position);
        rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Alignment = alignment;
        });
    }
}
