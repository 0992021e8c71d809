using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The follow-and-win overlay: FOLLOW and the check shown once the reward is granted.</summary>
internal sealed record FollowPanel(GameObject Overlay, Button Follow, GameObject Granted)
{
    public static FollowPanel Build(Transform screen)
    {
        var follow = PanelKit.Overlay("Follow Panel", screen, new Vector2(900f, 600f), "FOLLOW & WIN", out var card);
        Label(card.Transform, "Follow Text", "Follow us and earn 10 sats.", 40f, new Vector2(0.5f, 0.5f), new Vector2(840f, 100f), new Vector2(0f, 80f));
        var followLink = Button(card.Transform, "FOLLOW", new Vector2(0.5f, 0.5f), new Vector2(420f, 120f), new Vector2(0f, -80f), M.Play);
        var granted = Element("Granted", card.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(280f, -80f)).GameObject;
        granted.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Play; });
        granted.SetActive(false);
        Close(card, follow);
        return new FollowPanel(follow, followLink, granted);
    }
}
