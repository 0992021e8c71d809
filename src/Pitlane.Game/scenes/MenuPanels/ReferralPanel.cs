/*
 * Builds the hidden overlay that takes a friend's code, and returns the field, button and notice
 * for other code to read and drive. Unlike the name prompt it is closable, so a player without a
 * code can leave by the X or Escape.
 */
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The welcome after the name is set: a friend's referral code, entered once, and the server's answer.</summary>
internal sealed record ReferralPanel(GameObject Overlay, InputField Field, Button Enter, Text Notice)
{
    public static ReferralPanel Build(Transform screen, LayoutSection l)
    {
        var overlay = PanelKit.Overlay("Referral Panel", screen, l["Card"].Size, "WELCOME", out var card);
        Label(card.Transform, "Referral Text", "Your name is set. Invite friends from SHARE to earn more. A friend's code? Enter it once:", l["Referral Text"]);
        // Standard content type, so codes may hold letters; the kit caps the field at 24
        // characters.
        var field = PanelKit.Field(card.Transform, "Referral Code", "Friend's code", l["Referral Code Field"], ContentType.Standard);
        var enter = Button(card.Transform, "ENTER CODE", l["ENTER CODE Button"], M.Play);
        var notice = Label(card.Transform, "Referral Notice", "", l["Referral Notice"], TextAlignment.MiddleCenter, M.Muted);
        Close(card, overlay);
        return new ReferralPanel(overlay, field, enter, notice);
    }
}
