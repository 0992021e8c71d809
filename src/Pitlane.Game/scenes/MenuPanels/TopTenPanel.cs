/*
 * Builds the hidden top ten overlay with all its rows made up front, so filling it means writing
 * text and not creating elements. Ranks, Names and Scores are parallel arrays: one index addresses
 * the same row in each. The player's own row is three separate labels outside those arrays.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The top ten: the last winner, ten rows of rank, name and score, and the player's own row at the bottom.</summary>
internal sealed record TopTenPanel(GameObject Overlay, Text Winner, Text[] Ranks, Text[] Names, Text[] Scores, Text MyRank, Text MyName, Text MyScore)
{
    public static TopTenPanel Build(Transform screen, LayoutSection l)
    {
        var topTen = PanelKit.Overlay("Top Ten Panel", screen, l["Card"].Size, "TOP 10", out var card);
        var winner = Label(card.Transform, "Winner", "", l["Winner"], TextAlignment.MiddleCenter, M.Accent);
        var rows = l["Rows"];
        var rankTexts = new Text[10];
        var nameTexts = new Text[10];
        var scoreTexts = new Text[10];
        for (var i = 0; i < 10; i++)
        {
            // Each row reuses the first row's slots, shifted by a negative offset because y grows
            // upward: i = 0 gives no shift, i = 9 gives nine row steps down. Element names count
            // from 1, so index 0 is "Rank 1".
            var down = -rows.RowStep * i;
            rankTexts[i] = Label(card.Transform, $"Rank {i + 1}", "-", l["Rank"].Below(down));
            nameTexts[i] = Label(card.Transform, $"Name {i + 1}", "", l["Name"].Below(down), TextAlignment.MiddleLeft);
            scoreTexts[i] = Label(card.Transform, $"Score {i + 1}", "", l["Score"].Below(down), TextAlignment.MiddleRight);
        }
        var myRank = Label(card.Transform, "My Rank", "", l["My Rank"]);
        var myName = Label(card.Transform, "My Name", "", l["My Name"], TextAlignment.MiddleLeft);
        var myScore = Label(card.Transform, "My Score", "", l["My Score"], TextAlignment.MiddleRight);
        Close(card, topTen);
        return new TopTenPanel(topTen, winner, rankTexts, nameTexts, scoreTexts, myRank, myName, myScore);
    }
}
