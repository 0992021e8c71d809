using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Overlay;

/// <summary>
/// The pause menu the host lays over every scene: Escape opens it and closes it again. While open,
/// game time stands still and the scene takes no presses. Resume closes it, Settings opens the
/// settings (shown only once something offers them), Main menu loads the menu scene (not shown in the
/// menu itself), Quit ends the game the way the window's close button does.
/// </summary>
public sealed class PauseMenu : Behaviour
{
    /// <summary>The build index of the main menu.</summary>
    public const int MenuScene = DesktopScenes.MainMenu;

    public const string ResumeText = "Resume";
    public const string SettingsText = "Settings";
    public const string MenuText = "Main menu";
    public const string QuitText = "Quit";

    private static readonly Vector2 ButtonSize = new(560f, 130f);
    private const float ButtonGap = 36f;

    private GameObject _panel = null!;
    private Button[] _buttons = [];
    private Action? _openSettings;

    public bool IsOpen { get; private set; }

    public Button ResumeButton { get; private set; } = null!;
    public Button SettingsButton { get; private set; } = null!;
    public Button MenuButton { get; private set; } = null!;
    public Button QuitButton { get; private set; } = null!;

    /// <summary>What the Settings button opens; while null the button is hidden.</summary>
    public Action? OpenSettings
    {
        get => _openSettings;
        set
        {
            _openSettings = value;
            if (IsOpen) Layout();
        }
    }

    /// <summary>True while the settings it opened are showing: their Escape is theirs, not the menu's.</summary>
    public Func<bool>? SettingsShowing { get; set; }

    /// <summary>Builds the menu (closed) on a canvas of its own that survives scene loads.</summary>
    public static PauseMenu Create(Runtime runtime)
    {
        using var scope = runtime.BeginBuild();
        var canvas = OverlayKit.Canvas(runtime, "Pause Menu", sortingOrder: 1000);
        var panel = OverlayKit.Element("Panel", canvas.Transform).StretchToParent();
        OverlayKit.Backdrop(panel.Transform);
        var title = OverlayKit.Element("Title", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(800f, 140f), new Vector2(0f, 420f));
        OverlayKit.Text(title, "Paused", 84f, OverlayKit.Light, TextAlignment.MiddleCenter, bold: true);
        var menu = canvas.AddComponent<PauseMenu>();
        menu._panel = panel.GameObject;
        menu.ResumeButton = OverlayKit.Button("Resume", panel.Transform, ResumeText, ButtonSize);
        menu.SettingsButton = OverlayKit.Button("Settings", panel.Transform, SettingsText, ButtonSize);
        menu.MenuButton = OverlayKit.Button("Main Menu", panel.Transform, MenuText, ButtonSize);
        menu.QuitButton = OverlayKit.Button("Quit", panel.Transform, QuitText, ButtonSize);
        menu._buttons = [menu.ResumeButton, menu.SettingsButton, menu.MenuButton, menu.QuitButton];
        panel.GameObject.SetActive(false);
        return menu;
    }

    protected override void Awake()
    {
        ResumeButton.Clicked += Close;
        SettingsButton.Clicked += () => _openSettings?.Invoke();
        MenuButton.Clicked += () =>
        {
            Close();
            GameObject.Runtime.LoadScene(MenuScene);
        };
        QuitButton.Clicked += () => GameObject.Runtime.Quit();
    }

    protected override void OnEnable() => GameObject.Runtime.SceneLoaded += OnSceneLoaded;

    protected override void OnDisable()
    {
        GameObject.Runtime.SceneLoaded -= OnSceneLoaded;
        Close();
    }

    protected override void Update()
    {
        // A focused text field has the keyboard: its Escape never gets here.
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (SettingsShowing?.Invoke() == true) return;
        // A panel of the scene that shows (or closed on this press) takes the Escape.
        if (!IsOpen && ClosablePanel.AnyShowingThisFrame(GameObject.Runtime)) return;
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        GameObject.Runtime.Time.Hold(this);
        Layout();
        _panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        GameObject.Runtime.Time.Release(this);
        _panel.SetActive(false);
    }

    // A scene loaded from anywhere (the menu's own button, a game control) starts running.
    private void OnSceneLoaded(int buildIndex) => Close();

    /// <summary>Shows the buttons that apply here and stacks them without gaps.</summary>
    private void Layout()
    {
        var runtime = GameObject.Runtime;
        SettingsButton.GameObject.SetActive(_openSettings is not null);
        MenuButton.GameObject.SetActive(runtime.ActiveSceneIndex != MenuScene && runtime.HasScene(MenuScene));
        var y = 200f;
        foreach (var b in _buttons)
        {
            if (!b.GameObject.ActiveSelf) continue;
            b.RectTransform.Place(new Vector2(0.5f, 0.5f), ButtonSize, new Vector2(0f, y));
            y -= ButtonSize.Y + ButtonGap;
        }
    }
}
