using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The title with the game's mark, the PLAY control (large, first) and the menu's buttons grouped by
/// purpose, a row per group under its heading: earn, wallet, social. The grid's <c>columns</c> place
/// the buttons of a row, its <c>rowStep</c> the rows.
/// </summary>
internal sealed record MenuButtons(Button Play, Button Redeem, Button Tournament, Button Wheel, Button TopTen,
    Button Withdraw, Button Share, Button Rate, Button Follow)
{
    /// <summary>The groups in menu order, each its heading and its buttons.</summary>
    private static readonly (string Heading, string[] Buttons)[] Groups =
    [
        ("EARN", ["WHEEL", "TOURNAMENT", "FOLLOW"]),
        ("WALLET", ["REDEEM", "WITHDRAW"]),
        ("SOCIAL", ["TOP 10", "SHARE", "RATE US"]),
    ];

    public static MenuButtons Build(Transform screen, LayoutSection l)
    {
        var mark = l["Mark"];
        Element("Mark", screen, mark.Anchor, mark.Size, mark.At).GameObject.AddComponent<Image>(i => { i.Icon = "Ring"; i.Color = M.Accent; i.RaycastTarget = false; });
        // Centred in the ring: the slot places an element by its top edge.
        Element("Mark Hub", screen, mark.Anchor, mark.Size * 0.4f, mark.At - new Vector2(0f, mark.Size.Y * 0.3f)).GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Play; i.RaycastTarget = false; });
        Label(screen, "Title", "PITLANE", l["Title"], TextAlignment.MiddleCenter, M.Accent);
        var play = Button(screen, "PLAY", l["PLAY Button"], M.Play);
        var cell = l["Grid"];
        var heading = l["Group Heading"];
        var made = new Dictionary<string, Button>(StringComparer.Ordinal);
        for (var row = 0; row < Groups.Length; row++)
        {
            var (title, names) = Groups[row];
            var down = -cell.RowStep * row;
            Label(screen, title + " Heading", title, heading.Below(down), TextAlignment.MiddleLeft, M.Muted);
            // A shorter row keeps its buttons to the left, under its heading.
            for (var i = 0; i < names.Length; i++)
                made[names[i]] = Button(screen, names[i], cell.Anchor, cell.Size, new Vector2(cell.Columns[i], cell.At.Y + down), M.ButtonColor);
        }
        return new MenuButtons(play, made["REDEEM"], made["TOURNAMENT"], made["WHEEL"], made["TOP 10"],
            made["WITHDRAW"], made["SHARE"], made["RATE US"], made["FOLLOW"]);
    }
}
