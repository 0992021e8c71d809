using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The pieces of an upgrade panel: a dark rounded board with a title and a close control (Escape
/// closes it too), ladder rows (name, progress bar, price button), hire rows and lines of text, built
/// on the <see cref="PanelKit"/>'s elements and boxes.
/// </summary>
internal static class UpgradePanelKit
{
    /// <summary>
    /// Both row kinds use this height, so tops spaced at least 120 apart, such as 130 and 250, keep
    /// rows from overlapping.
    /// </summary>
    public const float RowHeight = 120f;

    public sealed record Row(Button Button, Image Fill, Text Price);

    public static RectTransform Board(Transform screen, string title, Vector2 size, Vector2 offset, Color background)
    {
        var board = PanelKit.Box(title + " Panel", screen, new Vector2(0.5f, 0f), size, offset, background);
        Label(board.Transform, title, new Vector2(0.5f, 1f), new Vector2(700f, 90f), new Vector2(0f, -20f), 56f, TextAlignment.MiddleCenter);
        var close = PanelKit.Box("Close", board.Transform, new Vector2(1f, 1f), new Vector2(CloseSize, CloseSize), new Vector2(-16f, -16f), new Color(1f, 1f, 1f, 0.16f));
        var button = close.GameObject.AddComponent<Button>();
        Label(close.Transform, "X", new Vector2(0.5f, 0.5f), new Vector2(CloseSize, CloseSize), Vector2.Zero, 52f, TextAlignment.MiddleCenter);
        board.GameObject.AddComponent<ClosablePanel>().CloseButton = button;
        return board;
    }

    public const float CloseSize = 96f;

    /// <summary>A line of text <paramref name="top"/> below the board's top edge, shrunk to fit the board's width.</summary>
    public static Text Line(Transform board, string text, float top, float width, float height, float fontSize)
    {
        var line = PanelKit.Element("Line", board, new Vector2(0.5f, 1f), new Vector2(width, height), new Vector2(0f, -top));
        return line.GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Alignment = TextAlignment.MiddleCenter;
            t.BestFit = true;
        });
    }

    /// <summary>A ladder row <paramref name="top"/> below the board's top edge.</summary>
    public static Row Ladder(Transform board, string title, float top, Color accent)
    {
        var row = PanelKit.Element(title, board, new Vector2(0.5f, 1f), new Vector2(920f, RowHeight), new Vector2(0f, -top));
        Label(row.Transform, title, new Vector2(0f, 0.5f), new Vector2(300f, 80f), new Vector2(20f, 0f), 40f);
        var bar = PanelKit.Element("Bar", row.Transform, new Vector2(0f, 0.5f), new Vector2(260f, 36f), new Vector2(330f, 0f));
        bar.GameObject.AddComponent<Image>(i => i.Color = new Color(1f, 1f, 1f, 0.18f));
        var fill = UIElements.CreateElement("Fill", bar.Transform).StretchToParent().GameObject.AddComponent<Image>(i =>
        {
            i.Color = accent;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Horizontal;
            i.FillOrigin = FillOrigins.Left;
        });
        var button = PriceButton(row.Transform, accent, out var price);
        return new Row(button, fill, price);
    }

    /// <summary>A hire row: the title and a button showing the price.</summary>
    public static (Button Button, Text Price) Hire(Transform board, string title, float top, Color accent, float width = 920f)
    {
        var row = PanelKit.Element(title, board, new Vector2(0.5f, 1f), new Vector2(width, RowHeight), new Vector2(0f, -top));
        Label(row.Transform, title, new Vector2(0f, 0.5f), new Vector2(560f, 80f), new Vector2(20f, 0f), 40f);
        var button = PriceButton(row.Transform, accent, out var price);
        return (button, price);
    }

    private static Button PriceButton(Transform row, Color accent, out Text caption)
    {
        var rect = PanelKit.Box("Button", row, new Vector2(1f, 0.5f), new Vector2(280f, 96f), new Vector2(-20f, 0f), accent);
        var button = rect.GameObject.AddComponent<Button>();
        caption = UIElements.CreateElement("Caption", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.FontSize = 46f;
            t.Bold = true;
        });
        return button;
    }

    // The boards' labels are bold at a fixed size, unlike the menu's (which fit their box), so they stay here.
    private static void Label(Transform parent, string text, Vector2 anchor, Vector2 size, Vector2 offset, float fontSize,
        TextAlignment alignment = TextAlignment.MiddleLeft) =>
        PanelKit.Element(text + " Label", parent, anchor, size, offset).GameObject.AddComponent<Text>(t =>
        {
            t.Value = text;
            t.FontSize = fontSize;
            t.Bold = true;
            t.Alignment = alignment;
        });
}
