/*
 * Builds the redemption overlay once, hidden, and hands back the parts that change later. Build
 * hangs the working controls on a view that fills the card, while the notice sits on the card
 * itself, so hiding the view leaves the notice able to show. Nothing here reacts to REDEEM; the
 * holder of the record subscribes to it.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The redemption overlay: the sats to redeem, the daily bar, the REDEEM button, its cooldown and a notice.</summary>
internal sealed record RedeemPanel(GameObject Overlay, GameObject View, Text Sats, Slider DailyBar, Text DailyText, Button Redeem,
    Image Cooldown, Text CooldownText, RectTransform Notice, Text NoticeText)
{
    public static RedeemPanel Build(Transform screen, LayoutSection l)
    {
        var redeem = PanelKit.Overlay("Redeem Panel", screen, l["Card"].Size, "REDEEM SATS", out var card);
        var view = PanelKit.View("Redeem View", card.Transform);
        var sats = Label(view.Transform, "Redeem Sats", "0 sats", l["Redeem Sats"], TextAlignment.MiddleCenter, M.Accent);
        // The bar ignores presses and is not tied to the text below, so code that moves one must
        // also set the other.
        var (fillSlider, _) = PanelKit.Bar(view.Transform, "Daily Bar", l["Daily Bar"], M.Accent);
        var fillText = Label(view.Transform, "Daily Text", "0/200", l["Daily Text"]);
        var button = Button(view.Transform, "REDEEM", l["REDEEM Button"], M.Play);
        // Starts empty and lets presses through, so the fill can't take a press meant for a
        // control under it.
        var cooldown = Element("Cooldown Fill", view.Transform, l["Cooldown Fill"])
            .GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = M.Accent; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; i.RaycastTarget = false; });
        var timeLabel = Label(view.Transform, "Cooldown Text", TimeCashOutMnager.FreeText, l["Cooldown Text"], TextAlignment.MiddleCenter, M.Muted);
        var notice = Box("Notice", card.Transform, l["Notice"], M.ButtonColor);
        var noticeText = Label(notice.Transform, "Notice Text", "", l["Notice Text"]);
        HideOnPress(notice);
        // Works only because the overlay was built closable; Close throws
        // InvalidOperationException otherwise.
        Close(card, redeem);
        return new RedeemPanel(redeem, view, sats, fillSlider, fillText, button, cooldown, timeLabel, notice, noticeText);
    }
}
