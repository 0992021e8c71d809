using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>An overlay that only tells something: a title, one text in the middle and the X.</summary>
internal static class InfoPanel
{
    public static GameObject Build(Transform screen, string name, Vector2 cardSize, string title, string textName, string text, Vector2 textBox)
    {
        var overlay = PanelKit.Overlay(name, screen, cardSize, title, out var card);
        Label(card.Transform, textName, text, 40f, new Vector2(0.5f, 0.5f), textBox, Vector2.Zero);
        Close(card, overlay);
        return overlay;
    }
}
