/*
 * Builds the header card with placeholder figures and returns its labels, which the menu scene
 * gives to two components: one for the balances and countdown, one for the profile.
 */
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
    public static MenuHeader Build(Transform screen, LayoutSection l)
    {
        var header = Box("Header", screen, l["Header"], M.Card);
        // "Guest" and the zero amounts below are only what shows until those components write real
        // values.
        var profileName = Label(header.Transform, "Player Name", "Guest", l["Player Name"], TextAlignment.MiddleLeft);
        var sats = Label(header.Transform, "Sats", "0 sats", l["Sats"], TextAlignment.MiddleLeft, M.Accent);
        var kerit = Label(header.Transform, "Kerit", "0.00 krt", l["Kerit"], TextAlignment.MiddleLeft);
        var profileSats = Label(header.Transform, "Profile Sats", "0 sats", l["Profile Sats"], TextAlignment.MiddleRight, M.Muted);
        var profileKerit = Label(header.Transform, "Profile Kerit", "0 kerit", l["Profile Kerit"], TextAlignment.MiddleRight, M.Muted);
        // The caption is empty because the countdown labels, added as children below, are what the
        // button displays.
        var timerButton = Button(header.Transform, "", l["Timer Button"], M.ButtonColor);
        // Hidden from the start, which hides the countdown with it; the object goes to
        // fetchBalance as LeaderboardTimerBtn.
        timerButton.GameObject.SetActive(false);
        var countdown = PanelKit.Countdown(timerButton.Transform, l["Countdown"].Font);
        return new MenuHeader(header, profileName, sats, kerit, profileSats, profileKerit, timerButton, countdown);
    }
}
