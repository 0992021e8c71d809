using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The first run's name prompt: the field, its notice and OK. It has no X: a name is needed.</summary>
internal sealed record NamePanel(GameObject Overlay, InputField Field, Text Notice, Button Confirm)
{
    public static NamePanel Build(Transform screen)
    {
        var namePanel = PanelKit.Overlay("Name Panel", screen, new Vector2(900f, 700f), "CHOOSE YOUR NAME", out var card);
        var nameField = PanelKit.Field(card.Transform, "Name", "Your name", new Vector2(0.5f, 0.5f), new Vector2(700f, 110f), new Vector2(0f, 60f), ContentType.Standard);
        var nameNotice = Label(card.Transform, "Name Notice", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, -40f), TextAlignment.MiddleCenter, M.Offline);
        var nameConfirm = Button(card.Transform, "OK", new Vector2(0.5f, 0.5f), new Vector2(360f, 120f), new Vector2(0f, -170f), M.Play);
        return new NamePanel(namePanel, nameField, nameNotice, nameConfirm);
    }
}
