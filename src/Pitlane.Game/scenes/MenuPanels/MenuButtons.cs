using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// The title over its strip of pit lane, with the game's mark (a tyre), the PLAY control (large, first)
/// and the menu's buttons grouped by purpose, a row of tiles per group under its heading: earn, wallet,
/// social. Each tile has its icon over its name, in its group's colour. The grid's <c>columns</c> place
/// the tiles of a row, its <c>rowStep</c> the rows. All of it stands in the menu's body, the screen under
/// the header (<c>Body</c>'s <c>at</c> is the header's bottom), placed from the body's middle: the block
/// stays whole and centred whether or not an ad banner takes the bottom of the screen.
/// </summary>
internal sealed record MenuButtons(Transform Body, Button Play, Button Redeem, Button Tournament, Button Wheel, Button TopTen,
    Button Withdraw, Button Share, Button Rate, Button Follow)
{
    /// <summary>The groups in menu order: heading, colour, and each tile's name and icon.</summary>
    private static readonly (string Heading, Color Color, (string Name, string Icon)[] Tiles)[] Groups =
    [
        ("EARN", M.EarnColor, [("WHEEL", MenuIcons.Wheel), ("TOURNAMENT", MenuIcons.Trophy), ("FOLLOW", MenuIcons.Heart)]),
        ("WALLET", M.WalletColor, [("REDEEM", MenuIcons.Coin), ("WITHDRAW", MenuIcons.Withdraw)]),
        ("SOCIAL", M.SocialColor, [("TOP 10", MenuIcons.Podium), ("SHARE", MenuIcons.Share), ("RATE US", MenuIcons.Star)]),
    ];

    public static MenuButtons Build(Transform parent, LayoutSection l)
    {
        var body = UIElements.CreateElement("Menu Body", parent).StretchToParent();
        body.OffsetMax = new Vector2(0f, l["Body"].At.Y);
        var screen = body.Transform;
        BuildRoad(screen, l);
        MenuIcons.Draw(MenuIcons.Tyre, screen, l["Mark"], M.Accent, M.Background);
        Label(screen, "Title", "PITLANE", l["Title"], TextAlignment.MiddleLeft, M.Accent);
        Label(screen, "Subtitle", "GARAGE TYCOON", l["Subtitle"], TextAlignment.MiddleLeft, M.Muted);

        var play = Button(screen, "PLAY", l["PLAY Button"], M.Play);
        MenuIcons.Draw(MenuIcons.Play, play.Transform, l["PLAY Icon"], Color.White, M.Play);
        var playLabel = play.GetComponentInChildren<Text>()!;
        var caption = l["PLAY Label"];
        playLabel.RectTransform.Place(caption.Anchor, caption.Size, caption.At);
        playLabel.FontSize = caption.Font;

        var cell = l["Grid"];
        var heading = l["Group Heading"];
        var made = new Dictionary<string, Button>(StringComparer.Ordinal);
        for (var row = 0; row < Groups.Length; row++)
        {
            var (title, color, tiles) = Groups[row];
            var down = -cell.RowStep * row;
            var bright = new Color(color.R + (1f - color.R) * 0.35f, color.G + (1f - color.G) * 0.35f, color.B + (1f - color.B) * 0.35f);
            Label(screen, title + " Heading", title, heading.Below(down), TextAlignment.MiddleLeft, bright).Bold = true;
            // A shorter row keeps its tiles to the left, under its heading.
            for (var i = 0; i < tiles.Length; i++)
                made[tiles[i].Name] = Tile(screen, tiles[i].Name, tiles[i].Icon, cell with { At = new Vector2(cell.Columns[i], cell.At.Y + down) }, color, l);
        }
        return new MenuButtons(screen, play, made["REDEEM"], made["TOURNAMENT"], made["WHEEL"], made["TOP 10"],
            made["WITHDRAW"], made["SHARE"], made["RATE US"], made["FOLLOW"]);
    }

    /// <summary>A tile: the button, its icon at the top and its name under it.</summary>
    private static Button Tile(Transform screen, string name, string icon, PanelSlot slot, Color color, LayoutSection l)
    {
        var rect = Element(name + " Button", screen, slot);
        var image = rect.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; });
        var button = rect.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        MenuIcons.Draw(icon, rect.Transform, l["Tile Icon"], Color.White, color);
        Label(rect.Transform, "Label", name, l["Tile Label"]).Bold = true;
        return button;
    }

    /// <summary>The strip of pit lane behind the title: the lane and its dashed middle line.</summary>
    private static void BuildRoad(Transform screen, LayoutSection l)
    {
        var road = Box("Road", screen, l["Road"], M.Road);
        road.GetComponent<Image>()!.Icon = "";
        var dash = l["Road Dash"];
        for (var x = dash.At.X; x + dash.Size.X <= road.SizeDelta.X; x += dash.Size.X + dash.Gap)
            Box("Dash", road.Transform, dash.Anchor, dash.Size, new Vector2(x, dash.At.Y), M.RoadLine).GetComponent<Image>()!.Icon = "";
    }
}
