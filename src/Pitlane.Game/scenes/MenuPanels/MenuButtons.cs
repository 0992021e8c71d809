using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The title, the PLAY control and the grid of the menu's buttons, two to a row.</summary>
internal sealed record MenuButtons(Button Play, Button Redeem, Button Tournament, Button Wheel, Button TopTen,
    Button Withdraw, Button Share, Button Rate, Button Follow)
{
    public static MenuButtons Build(Transform screen)
    {
        Label(screen, "Title", "PITLANE", 120f, new Vector2(0.5f, 1f), new Vector2(1000f, 160f), new Vector2(0f, -540f), TextAlignment.MiddleCenter, M.Accent);
        var play = Button(screen, "PLAY", new Vector2(0.5f, 0.5f), new Vector2(620f, 190f), new Vector2(0f, 10f), M.Play);
        var grid = new[] { "REDEEM", "TOURNAMENT", "WHEEL", "TOP 10", "WITHDRAW", "SHARE", "RATE US", "FOLLOW" };
        var b = new Button[grid.Length];
        for (var i = 0; i < grid.Length; i++)
        {
            var col = i % 2;
            var row = i / 2;
            b[i] = Button(screen, grid[i], new Vector2(0.5f, 0.5f), new Vector2(470f, 120f),
                new Vector2(col == 0 ? -250f : 250f, -170f - 140f * row), M.ButtonColor);
        }
        return new MenuButtons(play, b[0], b[1], b[2], b[3], b[4], b[5], b[6], b[7]);
    }
}
