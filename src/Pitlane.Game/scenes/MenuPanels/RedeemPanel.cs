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
    public static RedeemPanel Build(Transform screen)
    {
        var redeem = PanelKit.Overlay("Redeem Panel", screen, new Vector2(960f, 900f), "REDEEM SATS", out var card);
        var view = PanelKit.View("Redeem View", card.Transform);
        var sats = Label(view.Transform, "Redeem Sats", "0 sats", 60f, new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -190f), TextAlignment.MiddleCenter, M.Accent);
        var (fillSlider, _) = PanelKit.Bar(view.Transform, "Daily Bar", new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -300f), M.Accent);
        var fillText = Label(view.Transform, "Daily Text", "0/200", 40f, new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -370f));
        var button = Button(view.Transform, "REDEEM", new Vector2(0.5f, 1f), new Vector2(480f, 130f), new Vector2(0f, -500f), M.Play);
        var cooldown = Element("Cooldown Fill", view.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 16f), new Vector2(0f, -620f))
            .GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = M.Accent; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; i.RaycastTarget = false; });
        var timeLabel = Label(view.Transform, "Cooldown Text", TimeCashOutMnager.FreeText, 34f, new Vector2(0.5f, 1f), new Vector2(880f, 80f), new Vector2(0f, -690f), TextAlignment.MiddleCenter, M.Muted);
        var notice = Box("Notice", card.Transform, new Vector2(0.5f, 0f), new Vector2(880f, 150f), new Vector2(0f, 110f), M.ButtonColor);
        var noticeText = Label(notice.Transform, "Notice Text", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(860f, 140f), Vector2.Zero);
        HideOnPress(notice);
        Close(card, redeem);
        return new RedeemPanel(redeem, view, sats, fillSlider, fillText, button, cooldown, timeLabel, notice, noticeText);
    }
}
