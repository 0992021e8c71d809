using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The top ten: the last winner, ten rows of rank, name and score, and the player's own row at the bottom.</summary>
internal sealed record TopTenPanel(GameObject Overlay, Text Winner, Text[] Ranks, Text[] Names, Text[] Scores, Text MyRank, Text MyName, Text MyScore)
{
    public static TopTenPanel Build(Transform screen)
    {
        var topTen = PanelKit.Overlay("Top Ten Panel", screen, new Vector2(960f, 1300f), "TOP 10", out var card);
        var winner = Label(card.Transform, "Winner", "", 44f, new Vector2(0.5f, 1f), new Vector2(880f, 70f), new Vector2(0f, -180f), TextAlignment.MiddleCenter, M.Accent);
        var rankTexts = new Text[10];
        var nameTexts = new Text[10];
        var scoreTexts = new Text[10];
        for (var i = 0; i < 10; i++)
        {
            var y = -270f - 80f * i;
            rankTexts[i] = Label(card.Transform, $"Rank {i + 1}", "-", 36f, new Vector2(0f, 1f), new Vector2(120f, 70f), new Vector2(100f, y));
            nameTexts[i] = Label(card.Transform, $"Name {i + 1}", "", 36f, new Vector2(0.5f, 1f), new Vector2(520f, 70f), new Vector2(-20f, y), TextAlignment.MiddleLeft);
            scoreTexts[i] = Label(card.Transform, $"Score {i + 1}", "", 36f, new Vector2(1f, 1f), new Vector2(200f, 70f), new Vector2(-120f, y), TextAlignment.MiddleRight);
        }
        var myRank = Label(card.Transform, "My Rank", "", 36f, new Vector2(0f, 0f), new Vector2(120f, 70f), new Vector2(100f, 80f));
        var myName = Label(card.Transform, "My Name", "", 36f, new Vector2(0.5f, 0f), new Vector2(520f, 70f), new Vector2(-20f, 80f), TextAlignment.MiddleLeft);
        var myScore = Label(card.Transform, "My Score", "", 36f, new Vector2(1f, 0f), new Vector2(200f, 70f), new Vector2(-120f, 80f), TextAlignment.MiddleRight);
        Close(card, topTen);
        return new TopTenPanel(topTen, winner, rankTexts, nameTexts, scoreTexts, myRank, myName, myScore);
    }
}
