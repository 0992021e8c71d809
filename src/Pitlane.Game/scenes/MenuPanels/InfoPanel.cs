using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>An overlay that only tells something: a title, one text in the middle and the X.</summary>
internal static class InfoPanel
{
    /// <param name="letterSeconds">Above 0, the text types itself out each time the panel opens, one letter this often.</param>
    public static GameObject Build(Transform screen, LayoutSection l, string name, string title, string textName, string text, float letterSeconds = 0f)
    {
        var overlay = PanelKit.Overlay(name, screen, l["Card"].Size, title, out var card);
        var label = Label(card.Transform, textName, text, l[textName]);
        if (letterSeconds > 0f) label.GameObject.AddComponent<TextAnimation>(a =>
        {
            a.textComponent = label;
            a.delayBetweenCharacters = letterSeconds;
        });
        Close(card, overlay);
        return overlay;
    }
}
