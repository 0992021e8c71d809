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
    public static WheelPanel Build(Transform screen)
    {
        var wheelPanel = PanelKit.Overlay("Wheel Panel", screen, new Vector2(1000f, 1300f), "LUCKY WHEEL", out var card);
        var wheelParent = Element("Wheel", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 60f));
        var pointer = Element("Pointer", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 60f + M.WheelRadius + M.PieceSize / 2f + 30f));
        pointer.GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
        var spin = Button(card.Transform, "SPIN", new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 130f), M.Play);
        var headerIcon = Element("Header Icon", card.Transform, new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(80f, -80f)).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        headerIcon.GameObject.SetActive(false);
        var headerText = Label(card.Transform, "Header Amount", "", 34f, new Vector2(0f, 1f), new Vector2(200f, 60f), new Vector2(200f, -80f));
        headerText.GameObject.SetActive(false);
        var popup = Box("Reward Popup", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 520f), new Vector2(0f, 60f), M.Card);
        Label(popup.Transform, "Popup Title", "YOU WON", 56f, new Vector2(0.5f, 1f), new Vector2(700f, 90f), new Vector2(0f, -80f), TextAlignment.MiddleCenter, M.Accent);
        var popupIcon = Element("Popup Icon", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-150f, 40f)).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        var popupText = Label(popup.Transform, "Popup Amount", "", 80f, new Vector2(0.5f, 0.5f), new Vector2(400f, 110f), new Vector2(60f, 40f));
        var claim = Button(popup.Transform, "CLAIM", new Vector2(0.5f, 0f), new Vector2(320f, 110f), new Vector2(-170f, 90f), M.Play);
        var claimAd = Button(popup.Transform, "CLAIM (AD)", new Vector2(0.5f, 0f), new Vector2(320f, 110f), new Vector2(170f, 90f), M.ButtonColor);
        popup.GameObject.SetActive(false);
        var turnCost = Label(card.Transform, "Turn Cost", "0", 30f, new Vector2(1f, 0f), new Vector2(200f, 50f), new Vector2(-130f, 60f), TextAlignment.MiddleRight, M.Muted);
        var close = CloseButton(card);
        return new WheelPanel(wheelPanel, wheelParent, spin, headerIcon, headerText, popup, popupIcon, popupText, claim, claimAd, turnCost, close);
    }

    /// <summary>One piece of the wheel: its coloured disc, the amount and the reward's icon.</summary>
    public static Template PieceTemplate() => new("Wheel Piece", go =>
    {
        var rect = go.GetRectTransform();
        rect.SizeDelta = new Vector2(M.PieceSize, M.PieceSize);
        var bg = go.AddComponent<Image>(i => { i.Icon = "Circle"; i.RaycastTarget = false; });
        var amount = Label(go.Transform, "Amount", "", 50f, new Vector2(0.5f, 0.5f), new Vector2(M.PieceSize, 70f), new Vector2(0f, -20f));
        var icon = Element("Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), new Vector2(0f, 40f)).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
        go.AddComponent<FortuneWheel.PieceObject>(p => { p.backgroundImage = bg; p.rewardAmount = amount; p.rewardIcon = icon; });
    });
}
