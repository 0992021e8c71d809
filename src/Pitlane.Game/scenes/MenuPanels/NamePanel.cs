using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The first run's name prompt: the field, its notice and OK. It has no X: a name is needed.</summary>
internal sealed record NamePanel(GameObject Overlay, InputField Field, Text Notice, Button Confirm)
{
    public static NamePanel Build(Transform screen, LayoutSection l)
    {
        var namePanel = PanelKit.Overlay("Name Panel", screen, l["Card"].Size, "CHOOSE YOUR NAME", out var card, closable: false);
        var nameField = PanelKit.Field(card.Transform, "Name", "Your name", l["Name Field"], ContentType.Standard);
        var nameNotice = Label(card.Transform, "Name Notice", "", l["Name Notice"], TextAlignment.MiddleCenter, M.Offline);
        var nameConfirm = Button(card.Transform, "OK", l["OK Button"], M.Play);
        return new NamePanel(namePanel, nameField, nameNotice, nameConfirm);
    }
}
