using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>An overlay that only tells something: a title, one text in the middle and the X.</summary>
internal static class InfoPanel
{
    public static GameObject Build(Transform screen, LayoutSection l, string name, string title, string textName, string text)
    {
        var overlay = PanelKit.Overlay(name, screen, l["Card"].Size, title, out var card);
        Label(card.Transform, textName, text, l[textName]);
        Close(card, overlay);
        return overlay;
    }
}
