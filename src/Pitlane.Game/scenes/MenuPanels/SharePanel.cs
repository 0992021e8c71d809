using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The share overlay: share the referral code or the game.</summary>
internal sealed record SharePanel(GameObject Overlay, Button ShareCode, Button ShareLink)
{
    public static SharePanel Build(Transform screen)
    {
        var sharePanel = PanelKit.Overlay("Share Panel", screen, new Vector2(900f, 700f), "SHARE & EARN", out var card);
        var shareCode = Button(card.Transform, "SHARE MY CODE", new Vector2(0.5f, 0.5f), new Vector2(600f, 120f), new Vector2(0f, 60f), M.Play);
        var shareLink = Button(card.Transform, "SHARE THE GAME", new Vector2(0.5f, 0.5f), new Vector2(600f, 120f), new Vector2(0f, -110f), M.ButtonColor);
        Close(card, sharePanel);
        return new SharePanel(sharePanel, shareCode, shareLink);
    }
}
