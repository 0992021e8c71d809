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
        var rect = Banner(screen, "Next Garage", Look.Banners.NextGarage, Look.BuyZone, NextGarageButton.Caption, 60f, catchesPresses: true, out _);
        var button = rect.GameObject.AddComponent<Button>();
        // The behaviour lives beside the screen, so hiding the button does not stop it listening.
        screen.GameObject.AddComponent<NextGarageButton>(n =>
        {
            n._button = button;
            n._level = level;
            n._sceneIndex = GarageScene.BuildIndex;
        });
    }
}
