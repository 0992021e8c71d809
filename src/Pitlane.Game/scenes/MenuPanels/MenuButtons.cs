using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The title, the PLAY control and the grid of the menu's buttons, a column per entry of the grid's <c>columns</c>.</summary>
internal sealed record MenuButtons(Button Play, Button Redeem, Button Tournament, Button Wheel, Button TopTen,
    Button Withdraw, Button Share, Button Rate, Button Follow)
{
    public static MenuButtons Build(Transform screen, LayoutSection l)
    {
        Label(screen, "Title", "PITLANE", l["Title"], TextAlignment.MiddleCenter, M.Accent);
        var play = Button(screen, "PLAY", l["PLAY Button"], M.Play);
        var grid = new[] { "REDEEM", "TOURNAMENT", "WHEEL", "TOP 10", "WITHDRAW", "SHARE", "RATE US", "FOLLOW" };
        var cell = l["Grid"];
        var b = new Button[grid.Length];
        for (var i = 0; i < grid.Length; i++)
        {
            var col = i % cell.Columns.Length;
            var row = i / cell.Columns.Length;
            b[i] = Button(screen, grid[i], cell.Anchor, cell.Size, new Vector2(cell.Columns[col], cell.At.Y - cell.RowStep * row), M.ButtonColor);
        }
        return new MenuButtons(play, b[0], b[1], b[2], b[3], b[4], b[5], b[6], b[7]);
    }
}
