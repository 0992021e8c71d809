using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Garages;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The row of garage cards over PLAY: a card per shipped garage, a column per entry of the row's <c>columns</c>.</summary>
internal static class GarageChooserPanel
{
    public static GarageChooser Build(Transform screen, LayoutSection l, GameObject logic)
    {
        var row = l["Cards"];
        var cards = new List<Button>();
        var states = new List<Text>();
        var shipped = GarageCatalogue.Shipped;
        for (var i = 0; i < shipped.Count && i < row.Columns.Length; i++)
        {
            var card = Button(screen, "", row.Anchor, row.Size, new Vector2(row.Columns[i], row.At.Y), M.ButtonColor);
            card.GameObject.Name = "Garage " + (i + 1);
            // The button's own caption names the garage; a smaller line under it says how far along it is.
            var caption = card.GetComponentInChildren<Text>()!;
            caption.Value = shipped[i].Name.ToUpperInvariant();
            caption.Transform.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), new Vector2(row.Size.X - 20f, row.Size.Y * 0.55f), new Vector2(0f, -8f));
            states.Add(Label(card.Transform, "Garage State", "", row.Font, new Vector2(0.5f, 0f), new Vector2(row.Size.X - 20f, row.Size.Y * 0.38f), new Vector2(0f, 10f), TextAlignment.MiddleCenter, M.Accent));
            cards.Add(card);
        }
        return logic.AddComponent<GarageChooser>(c =>
        {
            c._cards = cards;
            c._states = states;
            c._sceneIndex = Garage.GarageScene.BuildIndex;
        });
    }
}
