using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The header card: the player's name, both balances, the profile's balances and the tournament's timer button.</summary>
internal sealed record MenuHeader(RectTransform Card, Text ProfileName, Text Sats, Text Kerit, Text ProfileSats, Text ProfileKerit,
    Button TimerButton, (Text Days, Text Hours, Text Minutes, Text Seconds) Countdown)
{
    public static MenuHeader Build(Transform screen)
    {
        var header = Box("Header", screen, new Vector2(0.5f, 1f), new Vector2(1040f, 250f), new Vector2(0f, -145f), M.Card);
        var profileName = Label(header.Transform, "Player Name", "Guest", 44f, new Vector2(0f, 1f), new Vector2(520f, 60f), new Vector2(40f, -20f), TextAlignment.MiddleLeft);
        var sats = Label(header.Transform, "Sats", "0 sats", 56f, new Vector2(0f, 1f), new Vector2(480f, 75f), new Vector2(40f, -85f), TextAlignment.MiddleLeft, M.Accent);
        var kerit = Label(header.Transform, "Kerit", "0.00 krt", 56f, new Vector2(0f, 1f), new Vector2(480f, 75f), new Vector2(40f, -165f), TextAlignment.MiddleLeft);
        var profileSats = Label(header.Transform, "Profile Sats", "0 sats", 32f, new Vector2(1f, 1f), new Vector2(320f, 50f), new Vector2(-40f, -120f), TextAlignment.MiddleRight, M.Muted);
        var profileKerit = Label(header.Transform, "Profile Kerit", "0 kerit", 32f, new Vector2(1f, 1f), new Vector2(320f, 50f), new Vector2(-40f, -180f), TextAlignment.MiddleRight, M.Muted);
        var timerButton = Button(header.Transform, "", new Vector2(1f, 1f), new Vector2(400f, 80f), new Vector2(-30f, -25f), M.ButtonColor);
        timerButton.GameObject.SetActive(false);
        var countdown = PanelKit.Countdown(timerButton.Transform, 34f);
        return new MenuHeader(header, profileName, sats, kerit, profileSats, profileKerit, timerButton, countdown);
    }
}
