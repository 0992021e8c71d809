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
    public static TournamentBoardPanel Build(Transform screen)
    {
        var board = PanelKit.Overlay("Tournament Board", screen, new Vector2(980f, 1500f), "TOURNAMENT BOARD", out var card);
        var countdown = PanelKit.Countdown(Element("Board Countdown", card.Transform, new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -180f)).Transform, 44f);
        var prize = Label(card.Transform, "Board Prize", "", 40f, new Vector2(0.5f, 1f), new Vector2(880f, 60f), new Vector2(0f, -250f), TextAlignment.MiddleCenter, M.Accent);
        var rows = Element("Rows", card.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 980f), new Vector2(0f, -790f));
        rows.GameObject.AddComponent<VerticalStack>(v => v._rowHeight = 62f);
        var ownRow = Box("Own Row", card.Transform, new Vector2(0.5f, 0f), new Vector2(900f, 80f), new Vector2(0f, 80f), M.ButtonColor);
        var ownRank = Label(ownRow.Transform, "Own Rank", "-", 36f, new Vector2(0f, 0.5f), new Vector2(150f, 70f), new Vector2(90f, 0f));
        var ownName = Label(ownRow.Transform, "Own Name", "You", 36f, new Vector2(0.5f, 0.5f), new Vector2(400f, 70f), Vector2.Zero);
        var ownScore = Label(ownRow.Transform, "Own Score", "0", 36f, new Vector2(1f, 0.5f), new Vector2(200f, 70f), new Vector2(-120f, 0f));
        Close(card, board);
        return new TournamentBoardPanel(board, countdown, prize, rows, ownRank, ownName, ownScore);
    }

    /// <summary>One row of the board: rank, name, score and the prize badge.</summary>
    public static Template RowTemplate() => new("Board Row", go =>
    {
        go.GetRectTransform();
        var rank = Label(go.Transform, "Rank", "", 34f, new Vector2(0f, 0.5f), new Vector2(120f, 60f), new Vector2(80f, 0f));
        var name = Label(go.Transform, "Name", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(480f, 60f), new Vector2(-20f, 0f), TextAlignment.MiddleLeft);
        var score = Label(go.Transform, "Score", "", 34f, new Vector2(1f, 0.5f), new Vector2(200f, 60f), new Vector2(-110f, 0f), TextAlignment.MiddleRight);
        var badge = Element("Prize", go.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(20f, 0f)).GameObject;
        badge.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
        go.AddComponent<LeaderboardPlayerContainer>(c => { c.rankText = rank; c.nameText = name; c.scoreText = score; c.prize = badge; });
    });
}
