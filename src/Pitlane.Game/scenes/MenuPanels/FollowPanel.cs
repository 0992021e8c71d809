/*
 * Builds the follow overlay hidden behind its menu button and returns the three parts that the
 * menu scene wires to its link opener.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The follow-and-win overlay: FOLLOW and the check shown once the reward is granted.</summary>
internal sealed record FollowPanel(GameObject Overlay, Button Follow, GameObject Granted)
{
    public static FollowPanel Build(Transform screen, LayoutSection l)
    {
        var follow = PanelKit.Overlay("Follow Panel", screen, l["Card"].Size, "FOLLOW & WIN", out var card);
        // The amount is read from the shared reward contract, so the text follows a change there.
        Label(card.Transform, "Follow Text", "Follow us and earn " + Pitlane.Contracts.FollowReward.Sats + " sats.", l["Follow Text"]);
        var followLink = Button(card.Transform, "FOLLOW", l["FOLLOW Button"], M.Play);
        var granted = Element("Granted", card.Transform, l["Granted"]).GameObject;
        granted.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Play; });
        // Starts hidden; the menu scene hands it to OpenUrl as its check image.
        granted.SetActive(false);
        Close(card, follow);
        return new FollowPanel(follow, followLink, granted);
    }
}
