using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The lucky wheel's overlay: the wheel's parent (the pieces come from <see cref="PieceTemplate"/>), the
/// pointer, SPIN, the header reward, the reward popup with CLAIM and CLAIM (AD), the turn cost and the X.
/// </summary>
internal sealed record WheelPanel(GameObject Overlay, RectTransform Wheel, Button Spin, Image HeaderIcon, Text HeaderText,
    RectTransform Popup, Image PopupIcon, Text PopupText, Button Claim, Button ClaimAd, Text TurnCost, Button Close)
{
    public static WheelPanel Build(Transform screen, LayoutSection l)
    {
        var wheelPanel = PanelKit.Overlay("Wheel Panel", screen, l["Card"].Size, "LUCKY WHEEL", out var card);
        var wheelParent = Element("Wheel", card.Transform, l["Wheel"]);
        // The pointer stands its gap above the top piece of the wheel.
        var p = l["Pointer"];
        var pointer = Element("Pointer", card.Transform, p.Anchor, p.Size, new Vector2(p.At.X, l["Wheel"].At.Y + M.WheelRadius + M.PieceSize / 2f + p.Gap));
        pointer.GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
        var spin = Button(card.Transform, "SPIN", l["SPIN Button"], M.Play);
        var headerIcon = Element("Header Icon", card.Transform, l["Header Icon"]).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        headerIcon.GameObject.SetActive(false);
        var headerText = Label(card.Transform, "Header Amount", "", l["Header Amount"]);
        headerText.GameObject.SetActive(false);
        var popup = Box("Reward Popup", card.Transform, l["Reward Popup"], M.Card);
        Label(popup.Transform, "Popup Title", "YOU WON", l["Popup Title"], TextAlignment.MiddleCenter, M.Accent);
        var popupIcon = Element("Popup Icon", popup.Transform, l["Popup Icon"]).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        var popupText = Label(popup.Transform, "Popup Amount", "", l["Popup Amount"]);
        var claim = Button(popup.Transform, "CLAIM", l["CLAIM Button"], M.Play);
        var claimAd = Button(popup.Transform, "CLAIM (AD)", l["CLAIM (AD) Button"], M.ButtonColor);
        popup.GameObject.SetActive(false);
        var turnCost = Label(card.Transform, "Turn Cost", "0", l["Turn Cost"], TextAlignment.MiddleRight, M.Muted);
        var close = CloseButton(card);
        return new WheelPanel(wheelPanel, wheelParent, spin, headerIcon, headerText, popup, popupIcon, popupText, claim, claimAd, turnCost, close);
    }

    /// <summary>One piece of the wheel: its coloured disc, the amount and the reward's icon.</summary>
    public static Template PieceTemplate(LayoutSection l) => new("Wheel Piece", go =>
    {
        var rect = go.GetRectTransform();
        rect.SizeDelta = new Vector2(M.PieceSize, M.PieceSize);
        var bg = go.AddComponent<Image>(i => { i.Icon = "Circle"; i.RaycastTarget = false; });
        var a = l["Amount"];
        var amount = Label(go.Transform, "Amount", "", a.Font, a.Anchor, new Vector2(M.PieceSize, a.Size.Y), a.At);
        var icon = Element("Icon", go.Transform, l["Icon"]).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        go.AddComponent<FortuneWheel.PieceObject>(p => { p.backgroundImage = bg; p.rewardAmount = amount; p.rewardIcon = icon; });
    });
}
