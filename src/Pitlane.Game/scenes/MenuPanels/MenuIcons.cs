using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The menu's icons, drawn from code out of the shapes the UI has: discs, rings, rounded and plain boxes
/// and pie wedges. Each icon is a few shapes in the unit square of its box (0,0 bottom left, 1,1 top
/// right), so it scales with the slot it is given. Nothing here takes presses.
/// </summary>
internal static class MenuIcons
{
    public const string Play = "play", Wheel = "wheel", Trophy = "trophy", Heart = "heart", Coin = "coin",
        Withdraw = "withdraw", Podium = "podium", Share = "share", Star = "star", Tyre = "tyre";

    /// <summary>Draws <paramref name="icon"/> in a box at <paramref name="slot"/> of <paramref name="parent"/>, in <paramref name="ink"/> on <paramref name="paper"/>.</summary>
    public static RectTransform Draw(string icon, Transform parent, PanelSlot slot, Color ink, Color paper)
    {
        var box = PanelKit.Element(icon + " Icon", parent, slot);
        var t = box.Transform;
        switch (icon)
        {
            case Play:
                // A wedge whose tip points right.
                Wedge(t, 0.92f, 0.5f, 0.8f, 180f, 64f, ink);
                break;
            case Wheel:
                Disc(t, 0f, 0f, 1f, 1f, ink);
                for (var k = 0; k < 4; k++) Wedge(t, 0.5f, 0.5f, 0.42f, 22.5f + 90f * k, 45f, paper);
                Shape(t, "Ring", 0f, 0f, 1f, 1f, ink);
                Disc(t, 0.38f, 0.38f, 0.62f, 0.62f, ink);
                break;
            case Trophy:
                Shape(t, "Ring", 0.02f, 0.5f, 0.34f, 0.86f, ink);
                Shape(t, "Ring", 0.66f, 0.5f, 0.98f, 0.86f, ink);
                Wedge(t, 0.5f, 0.86f, 0.34f, 270f, 180f, ink);
                Box(t, 0.16f, 0.8f, 0.84f, 0.92f, ink);
                Box(t, 0.44f, 0.22f, 0.56f, 0.56f, ink);
                Shape(t, "Rounded", 0.24f, 0.06f, 0.76f, 0.24f, ink);
                break;
            case Heart:
                Disc(t, 0.06f, 0.42f, 0.54f, 0.9f, ink);
                Disc(t, 0.46f, 0.42f, 0.94f, 0.9f, ink);
                Wedge(t, 0.5f, 0.04f, 0.66f, 90f, 92f, ink);
                break;
            case Coin:
                // A stack of coins seen from the side, and one coin face on.
                for (var k = 0; k < 3; k++) Shape(t, "Rounded", 0.04f, 0.06f + 0.19f * k, 0.62f, 0.22f + 0.19f * k, ink);
                Disc(t, 0.46f, 0.4f, 0.98f, 0.92f, ink);
                Shape(t, "Ring", 0.56f, 0.5f, 0.88f, 0.82f, paper);
                break;
            case Withdraw:
                // An arrow up out of a tray.
                Box(t, 0.08f, 0.06f, 0.92f, 0.16f, ink);
                Box(t, 0.08f, 0.06f, 0.18f, 0.42f, ink);
                Box(t, 0.82f, 0.06f, 0.92f, 0.42f, ink);
                Box(t, 0.42f, 0.26f, 0.58f, 0.66f, ink);
                Wedge(t, 0.5f, 0.98f, 0.4f, 270f, 64f, ink);
                break;
            case Podium:
                Box(t, 0.06f, 0.06f, 0.36f, 0.46f, ink);
                Box(t, 0.36f, 0.06f, 0.64f, 0.66f, ink);
                Box(t, 0.64f, 0.06f, 0.94f, 0.34f, ink);
                Disc(t, 0.4f, 0.72f, 0.6f, 0.92f, ink);
                break;
            case Share:
                // A speech bubble with three dots.
                Shape(t, "Rounded", 0.04f, 0.3f, 0.96f, 0.92f, ink);
                Wedge(t, 0.24f, 0.06f, 0.3f, 75f, 40f, ink);
                for (var k = 0; k < 3; k++) Disc(t, 0.22f + 0.22f * k, 0.53f, 0.34f + 0.22f * k, 0.67f, paper);
                break;
            case Star:
                // Five points, each a narrow wedge from its tip back toward the middle, over a disc.
                for (var k = 0; k < 5; k++)
                {
                    var a = (90f + 72f * k) * MathF.PI / 180f;
                    Wedge(t, 0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a), 0.5f, 90f + 72f * k + 180f, 38f, ink);
                }
                Disc(t, 0.3f, 0.3f, 0.7f, 0.7f, ink);
                break;
            case Tyre:
                Disc(t, 0f, 0f, 1f, 1f, ink);
                Disc(t, 0.05f, 0.05f, 0.95f, 0.95f, Color.FromHex("#1B1D21"));
                Disc(t, 0.24f, 0.24f, 0.76f, 0.76f, Color.FromHex("#9EA7AD"));
                for (var k = 0; k < 5; k++)
                {
                    var a = (90f + 72f * k) * MathF.PI / 180f;
                    var (x, y) = (0.5f + 0.17f * MathF.Cos(a), 0.5f + 0.17f * MathF.Sin(a));
                    Disc(t, x - 0.05f, y - 0.05f, x + 0.05f, y + 0.05f, Color.FromHex("#5C6770"));
                }
                Disc(t, 0.42f, 0.42f, 0.58f, 0.58f, ink);
                break;
            default:
                throw new ArgumentException($"no menu icon '{icon}'", nameof(icon));
        }
        return box;
    }

    private static Image Shape(Transform parent, string shape, float x0, float y0, float x1, float y1, Color color)
    {
        var rect = UIElements.CreateElement("Shape", parent);
        rect.AnchorMin = new Vector2(x0, y0);
        rect.AnchorMax = new Vector2(x1, y1);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect.GameObject.AddComponent<Image>(i => { i.Icon = shape; i.Color = color; i.RaycastTarget = false; });
    }

    private static void Disc(Transform parent, float x0, float y0, float x1, float y1, Color color) => Shape(parent, "Circle", x0, y0, x1, y1, color);

    private static void Box(Transform parent, float x0, float y0, float x1, float y1, Color color) => Shape(parent, "", x0, y0, x1, y1, color);

    /// <summary>A pie wedge with its tip at (x, y), <paramref name="radius"/> long, opening <paramref name="degrees"/> around <paramref name="toward"/>.</summary>
    private static void Wedge(Transform parent, float x, float y, float radius, float toward, float degrees, Color color)
    {
        var image = Shape(parent, "Circle", x - radius, y - radius, x + radius, y + radius, color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillClockwise = false;
        image.RadialStartDegrees = toward - degrees / 2f;
        image.FillAmount = degrees / 360f;
    }
}
