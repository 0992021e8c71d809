/*
 * Builds the tournament board's hidden overlay and, separately, the template for its rows. Build
 * leaves the Rows container empty; instances of RowTemplate are meant to go under it, where the
 * stack spaces them. The player's own row is fixed on the card outside that container, so
 * refilling the rows doesn't touch it.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The tournament's board: its countdown and prize, the rows (built from <see cref="RowTemplate"/>) and the player's own row.</summary>
internal sealed record TournamentBoardPanel(GameObject Overlay, (Text Days, Text Hours, Text Minutes, Text Seconds) Countdown, Text Prize,
    RectTransform Rows, Text OwnRank, Text OwnName, Text OwnScore)
{
    public static TournamentBoardPanel Build(Transform screen, LayoutSection l)
    {
        var board = PanelKit.Overlay("Tournament Board", screen, l["Card"].Size, "TOURNAMENT BOARD", out var card);
        var countdown = PanelKit.Countdown(Element("Board Countdown", card.Transform, l["Board Countdown"]).Transform, l["Board Countdown"].Font);
        var prize = Label(card.Transform, "Board Prize", "", l["Board Prize"], TextAlignment.MiddleCenter, M.Accent);
        var rows = Element("Rows", card.Transform, l["Rows"]);
        // The stack's row height comes from the same slot that places the container, so changing
        // RowStep in the layout respaces the rows.
        rows.GameObject.AddComponent<VerticalStack>(v => v._rowHeight = l["Rows"].RowStep);
        var ownRow = Box("Own Row", card.Transform, l["Own Row"], M.ButtonColor);
        // The own row shows a dash, "You" and 0 until real values are written.
        var ownRank = Label(ownRow.Transform, "Own Rank", "-", l["Own Rank"]);
        var ownName = Label(ownRow.Transform, "Own Name", "You", l["Own Name"]);
        var ownScore = Label(ownRow.Transform, "Own Score", "0", l["Own Score"]);
        Close(card, board);
        return new TournamentBoardPanel(board, countdown, prize, rows, ownRank, ownName, ownScore);
    }

    /// <summary>One row of the board: rank, name, score and the prize badge.</summary>
    public static Template RowTemplate(LayoutSection l) => new("Board Row", go =>
    {
        go.GetRectTransform();
        var rank = Label(go.Transform, "Rank", "", l["Rank"]);
        var name = Label(go.Transform, "Name", "", l["Name"], TextAlignment.MiddleLeft);
        var score = Label(go.Transform, "Score", "", l["Score"], TextAlignment.MiddleRight);
        var badge = Element("Prize", go.Transform, l["Prize"]).GameObject;
        badge.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
        // Added last because it takes references to the labels and badge built above; code filling
        // a row goes through this component and needn't search for children by name.
        go.AddComponent<LeaderboardPlayerContainer>(c => { c.rankText = rank; c.nameText = name; c.scoreText = score; c.prize = badge; });
    });
}
