using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The lucky wheel's overlay: the rim, the wheel's parent (the pie pieces come from <see cref="PieceTemplate"/>),
/// the hub, the fixed pointer above the top piece, SPIN, the featured prize, the reward popup with CLAIM
/// and CLAIM (AD), the turn cost and the X.
/// </summary>
internal sealed record WheelPanel(GameObject Overlay, RectTransform Wheel, Button Spin, Image HeaderIcon, Text HeaderText,
    RectTransform Popup, Image PopupIcon, Text PopupText, Button Claim, Button ClaimAd, Text TurnCost, ClosablePanel Closing)
{
    public static WheelPanel Build(Transform screen, LayoutSection l)
    {
        var wheelPanel = PanelKit.Overlay("Wheel Panel", screen, l["Card"].Size, "LUCKY WHEEL", out var card);
        var w = l["Wheel"];
        var diameter = 2f * M.WheelRadius;
        // Drawn in this order: the rim under the pieces, the hub and the pointer over them.
        Disc("Rim", card.Transform, w.Anchor, diameter + 2f * M.WheelRimWidth, w.At, M.Accent);
        Disc("Rim Shadow", card.Transform, w.Anchor, diameter + 8f, w.At, M.Card);
        var wheelParent = Element("Wheel", card.Transform, w.Anchor, new Vector2(diameter, diameter), w.At);
        Disc("Hub", card.Transform, w.Anchor, M.WheelHub, w.At, M.Accent);
        Disc("Hub Cap", card.Transform, w.Anchor, M.WheelHub * 0.55f, w.At, M.Card);
        // The pointer: a wedge whose tip rests on the rim, over the top piece, fixed while the wheel turns.
        var p = l["Pointer"];
        var pointer = Element("Pointer", card.Transform, w.Anchor, p.Size, new Vector2(p.At.X, w.At.Y + M.WheelRadius - p.Gap));
        pointer.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Color = M.Offline;
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillClockwise = false;
            i.RadialStartDegrees = 90f - M.PointerDegrees / 2f;
            i.FillAmount = M.PointerDegrees / 360f;
            i.RaycastTarget = false;
        });
        var spin = Button(card.Transform, "SPIN", l["SPIN Button"], M.Play);
        var headerIcon = Element("Header Icon", card.Transform, l["Header Icon"]).GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; });
        headerIcon.GameObject.SetActive(false);
        var headerText = Label(card.Transform, "Header Amount", "", l["Header Amount"], TextAlignment.MiddleLeft, M.Muted);
        headerText.GameObject.SetActive(false);
        var popup = Box("Reward Popup", card.Transform, l["Reward Popup"], M.Card);
        Label(popup.Transform, "Popup Title", "YOU WON", l["Popup Title"], TextAlignment.MiddleCenter, M.Accent);
        var popupIcon = Element("Popup Icon", popup.Transform, l["Popup Icon"]).GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; });
        var popupText = Label(popup.Transform, "Popup Amount", "", l["Popup Amount"]);
        var claim = Button(popup.Transform, "CLAIM", l["CLAIM Button"], M.Play);
        var claimAd = Button(popup.Transform, "CLAIM (AD)", l["CLAIM (AD) Button"], M.ButtonColor);
        popup.GameObject.SetActive(false);
        var turnCost = Label(card.Transform, "Turn Cost", "0", l["Turn Cost"], TextAlignment.MiddleRight, M.Muted);
        var closing = Close(card, wheelPanel);
        return new WheelPanel(wheelPanel, wheelParent, spin, headerIcon, headerText, popup, popupIcon, popupText, claim, claimAd, turnCost, closing);
    }

    private static void Disc(string name, Transform parent, Vector2 anchor, float size, Vector2 at, Color color) =>
        Element(name, parent, anchor, new Vector2(size, size), at).GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = color; i.RaycastTarget = false; });

    /// <summary>
    /// One piece of the wheel: its pie sector (an eighth of the wheel, turned by <see cref="WheelView"/>),
    /// the amount over its unit and the reward's icon, both placed along the sector's middle.
    /// </summary>
    public static Template PieceTemplate(LayoutSection l) => new("Wheel Piece", go =>
    {
        var rect = go.GetRectTransform();
        var diameter = 2f * M.WheelRadius;
        rect.SizeDelta = new Vector2(diameter, diameter);
        var bg = go.AddComponent<Image>(i =>
        {
            i.Icon = "Circle";
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillClockwise = false;
            i.FillAmount = 1f / 8f;
            i.RaycastTarget = false;
        });
        var a = l["Amount"];
        var amount = Label(go.Transform, "Amount", "", a.Font, new Vector2(0.5f, 0.5f), a.Size, Vector2.Zero);
        var icon = Element("Icon", go.Transform, new Vector2(0.5f, 0.5f), l["Icon"].Size, Vector2.Zero).GameObject.AddComponent<Image>(i =>
        {
            i.Color = M.Accent;
            i.RaycastTarget = false;
        });
        go.AddComponent<FortuneWheel.PieceObject>(p => { p.backgroundImage = bg; p.rewardAmount = amount; p.rewardIcon = icon; });
    });
}
