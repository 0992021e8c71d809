using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The builders screen panels are made of: placed elements, boxes, labels, buttons, fields, bars,
/// countdowns and full-screen overlays with a card, in the menu's palette. Placed elements pivot on
/// their anchor: positions are the offsets of the anchored corner.
/// </summary>
public static class PanelKit
{
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        UIElements.CreateElement(name, parent).Place(anchor, size, position);

    public static RectTransform Element(string name, Transform parent, PanelSlot slot) => Element(name, parent, slot.Anchor, slot.Size, slot.At);

    /// <summary>An element filling its parent: a view of a card that is shown or hidden as a whole.</summary>
    public static GameObject View(string name, Transform parent) =>
        UIElements.CreateElement(name, parent).StretchToParent().GameObject;

    public static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var rect = Element(name, parent, anchor, size, position);
        rect.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; });
        return rect;
    }

    public static RectTransform Box(string name, Transform parent, PanelSlot slot, Color color) => Box(name, parent, slot.Anchor, slot.Size, slot.At, color);

    /// <summary>Makes a box hide itself when pressed (notices, messages, toasts) and starts it hidden.</summary>
    public static void HideOnPress(RectTransform box)
    {
        box.GameObject.AddComponent<Button>().Clicked += () => box.GameObject.SetActive(false);
        box.GameObject.SetActive(false);
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null) =>
        Element(name, parent, anchor, box, position).GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            // A one-line box shrinks a long value to fit; a box with room for more lines wraps it at full size.
            t.BestFit = box.Y < size * 2.4f;
        });

    public static Text Label(Transform parent, string name, string value, PanelSlot slot,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null) =>
        Label(parent, name, value, slot.Font, slot.Anchor, slot.Size, slot.At, alignment, color);

    public static Button Button(Transform parent, string label, PanelSlot slot, Color color) => Button(parent, label, slot.Anchor, slot.Size, slot.At, color);

    public static Button Button(Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var rect = Element(label.Length > 0 ? label + " Button" : "Button", parent, anchor, size, position);
        var image = rect.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; });
        var button = rect.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        UIElements.CreateElement("Label", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.Value = label;
            t.FontSize = Math.Min(56f, size.Y * 0.45f);
            t.Bold = true;
            t.BestFit = true;
        });
        return button;
    }

    public static InputField Field(Transform parent, string name, string placeholder, PanelSlot slot, ContentType type) =>
        Field(parent, name, placeholder, slot.Anchor, slot.Size, slot.At, type);

    public static InputField Field(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position, ContentType type)
    {
        var rect = Box(name + " Field", parent, anchor, size, position, M.FieldBack);
        var text = UIElements.CreateElement("Text", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t => { t.FontSize = 44f; t.Alignment = TextAlignment.MiddleCenter; });
        var hint = UIElements.CreateElement("Placeholder", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t => { t.FontSize = 40f; t.Color = M.Muted; t.Value = placeholder; });
        return rect.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.PlaceholderComponent = hint;
            f.Placeholder = placeholder; // the field writes its own placeholder into the hint
            f.ContentType = type;
            f.CharacterLimit = 24;
        });
    }

    public static (Slider Slider, GameObject Root) Bar(Transform parent, string name, PanelSlot slot, Color color) =>
        Bar(parent, name, slot.Anchor, slot.Size, slot.At, color);

    public static (Slider Slider, GameObject Root) Bar(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var back = Box(name, parent, anchor, size, position, M.BarBack);
        var fill = UIElements.CreateElement("Fill", back.Transform).StretchToParent();
        fill.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; i.RaycastTarget = false; });
        var slider = back.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Interactable = false; });
        return (slider, back.GameObject);
    }

    public static (Text Days, Text Hours, Text Minutes, Text Seconds) Countdown(Transform parent, float size)
    {
        Text Part(string name, float x) => Label(parent, name, "00 :", size, new Vector2(0.5f, 0.5f), new Vector2(110f, 70f), new Vector2(x, 0f));
        return (Part("Days", -150f), Part("Hours", -50f), Part("Minutes", 50f), Part("Seconds", 150f));
    }

    /// <summary>
    /// A full-screen shade with a card in the middle; hidden until opened. A closable overlay (the usual
    /// kind) closes on Escape, the newest first, and the pause menu leaves that press to it; one that
    /// must be answered stays until it is.
    /// </summary>
    public static GameObject Overlay(string name, Transform screen, Vector2 cardSize, string? title, out RectTransform card, bool closable = true)
    {
        var shade = UIElements.CreateElement(name, screen).StretchToParent();
        shade.GameObject.AddComponent<Image>(i => i.Color = M.Shade); // catches presses meant for the menu below
        card = Box("Card", shade.Transform, new Vector2(0.5f, 0.5f), cardSize, Vector2.Zero, M.Card);
        if (title is not null) Title(card, title);
        if (closable) shade.GameObject.AddComponent<ClosablePanel>();
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    public static void Title(RectTransform card, string title) =>
        Label(card.Transform, "Title", title, 60f, new Vector2(0.5f, 1f), new Vector2(card.SizeDelta.X - 220f, 100f), new Vector2(0f, -80f), TextAlignment.MiddleCenter, M.Accent);

    /// <summary>The card's X in its top right corner.</summary>
    public static Button CloseButton(RectTransform card) =>
        Button(card.Transform, "X", new Vector2(1f, 1f), new Vector2(100f, 100f), new Vector2(-70f, -70f), M.Offline);

    /// <summary>The card's X, which closes the overlay as Escape does.</summary>
    public static ClosablePanel Close(RectTransform card, GameObject overlay)
    {
        var panel = overlay.GetComponent<ClosablePanel>() ?? throw new InvalidOperationException(overlay.Name + " is not closable");
        panel.CloseButton = CloseButton(card);
        return panel;
    }
}
