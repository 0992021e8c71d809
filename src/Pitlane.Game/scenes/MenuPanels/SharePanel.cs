/*
 * Builds the hidden share overlay and returns its two buttons without handlers, so whoever holds
 * the record decides what each press shares.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The share overlay: the player's own referral code, and sharing it or the game.</summary>
internal sealed record SharePanel(GameObject Overlay, Button ShareCode, Button ShareLink, Text MyCode)
{
    public static SharePanel Build(Transform screen, LayoutSection l)
    {
        var sharePanel = PanelKit.Overlay("Share Panel", screen, l["Card"].Size, "SHARE & EARN", out var card);
        var shareCode = Button(card.Transform, "SHARE MY CODE", l["SHARE MY CODE Button"], M.Play);
        var shareLink = Button(card.Transform, "SHARE THE GAME", l["SHARE THE GAME Button"], M.ButtonColor);
        // Starts blank and is returned so that the player's code can be written in later; until
        // then the card shows no code.
        var myCode = Label(card.Transform, "My Referral Code", "", l["My Referral Code"], TextAlignment.MiddleCenter, M.Muted);
        Close(card, sharePanel);
        return new SharePanel(sharePanel, shareCode, shareLink, myCode);
    }
}
