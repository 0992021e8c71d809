using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Feel;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The frame-rate readout (frame rate and resolution at the top, between the cash and the menu, above the game's own
/// screens) and the game's frame cap of 60, built once per run and kept across scene loads. The
/// readout shows while the setting asks for it; the player's own frame cap wins over the game's.
/// </summary>
public static class SystemInfoSetup
{
    public const string ObjectName = "System Info";

    public static SystemInfoDisplay AddTo(Runtime runtime)
    {
        if (runtime.FindObjectOfType<SystemInfoDisplay>(includeInactive: true) is { } kept) return kept;
        using var scope = runtime.BeginBuild();
        var root = new GameObject(runtime, ObjectName, null);
        root.AddComponent<FPSLocker>();
        var canvas = CanvasFit.ScreenCanvas(root, new Vector2(1080f, 1920f), sortingOrder: 1200);
        var box = UIElements.CreateElement("Readout", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(330f, 110f), new Vector2(0f, -12f));
        box.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = new Color(0f, 0f, 0f, 0.55f);
            i.RaycastTarget = false;
        });
        Text Line(string name, float y, float size) => UIElements.CreateElement(name, box.Transform)
            .Place(new Vector2(0f, 1f), new Vector2(310f, 50f), new Vector2(12f, y)).GameObject.AddComponent<Text>(t =>
            {
                t.FontSize = size;
                t.Bold = true;
                t.Alignment = TextAlignment.MiddleLeft;
            });
        var fps = Line("FPS Text", -6f, 40f);
        var resolution = Line("Resolution Text", -56f, 30f);
        var display = box.GameObject.AddComponent<SystemInfoDisplay>(d =>
        {
            d._fpsText = fps;
            d._resolutionText = resolution;
        });
        GameObject.DontDestroyOnLoad(root);
        Show(runtime, GameSettings.Load(runtime.Preferences).ShowFps);
        return display;
    }

    /// <summary>Shows or hides the readout, if this run has one.</summary>
    public static void Show(Runtime runtime, bool on)
    {
        if (runtime.FindObjectOfType<SystemInfoDisplay>(includeInactive: true) is { } display) display.GameObject.SetActive(on);
    }
}
