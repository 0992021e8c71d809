using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Garages;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The way on: a button that shows once the garage is finished and leads to the garage it opened.
internal sealed partial class GarageBuilder
{
    private void BuildNextGarageButton(RectTransform screen)
    {
        // Under the cash panel, on the left, clear of the stick and of the banner strip at the bottom.
        var rect = UIElements.CreateElement("Next Garage", screen.Transform)
            .Place(new Vector2(0.5f, 1f), Flat(Look.Banners.NextGarage.Size), Flat(Look.Banners.NextGarage.At));
        rect.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.BuyZone);
        });
        var button = rect.GameObject.AddComponent<Button>();
        var caption = UIElements.CreateElement("Caption", rect.Transform).StretchToParent();
        caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = NextGarageButton.Caption;
            t.FontSize = 60f;
            t.Bold = true;
            t.BestFit = true;
        });
        // The behaviour lives beside the screen, so hiding the button does not stop it listening.
        screen.GameObject.AddComponent<NextGarageButton>(n =>
        {
            n._button = button;
            n._level = level;
            n._sceneIndex = GarageScene.BuildIndex;
        });
    }
}
