using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Desktop.Overlay;

/// <summary>Builders for the host's own screens (pause menu, notices), which sit over every scene.</summary>
internal static class OverlayKit
{
    public static readonly Color Panel = Color.FromHex("#1E2430");
    public static readonly Color Light = Color.FromHex("#F2F4F8");
    public static readonly Color Accent = Color.FromHex("#F5A623");

    /// <summary>A screen canvas that survives scene loads, over the scenes' own UI.</summary>
    public static GameObject Canvas(Runtime runtime, string name, int sortingOrder)
    {
        var go = new GameObject(runtime, name);
        Pitlane.Game.Scenes.CanvasFit.ScreenCanvas(go, new Vector2(1080f, 1920f), sortingOrder);
        GameObject.DontDestroyOnLoad(go);
        return go;
    }

    /// <summary>A dim layer over the whole screen that takes every press, so nothing of the scene reacts under it.</summary>
    public static void Backdrop(Transform parent)
    {
        var rect = UIElements.CreateElement("Backdrop", parent).StretchToParent();
        rect.GameObject.AddComponent<Image>(i => i.Color = new Color(0f, 0f, 0f, 0.6f));
        rect.GameObject.AddComponent<PointerBlocker>();
    }

    public static RectTransform Element(string name, Transform parent) => UIElements.CreateElement(name, parent);

    public static Image Image(RectTransform rect, Color color, string icon = "") =>
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Color = color;
            i.Icon = icon;
        });

    public static Text Text(RectTransform rect, string value, float size, Color color, TextAlignment alignment, bool bold = false) =>
        rect.GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.Bold = bold;
        });

    public static Button Button(string name, Transform parent, string label, Vector2 size)
    {
        var rect = Element(name, parent);
        rect.SizeDelta = size;
        Image(rect, Accent, "Rounded");
        var button = rect.GameObject.AddComponent<Button>();
        Text(Element("Label", rect.Transform).StretchToParent(), label, 52f, Color.White, TextAlignment.MiddleCenter, bold: true);
        return button;
    }
}
