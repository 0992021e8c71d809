using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Content.Levels;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The banners hung from the top of the garage's screen (boost, rush hour, the way to the next garage):
// a rounded plate in its look's place with one bold caption that fits itself.
internal sealed partial class GarageBuilder
{
    private static RectTransform Banner(RectTransform screen, string name, BannerLook look, string colour, string caption,
        float fontSize, bool catchesPresses, out Text text)
    {
        var banner = UIElements.CreateElement(name, screen.Transform)
            .Place(new Vector2(0.5f, 1f), Flat(look.Size), Flat(look.At));
        banner.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(colour);
            i.RaycastTarget = catchesPresses;
        });
        text = UIElements.CreateElement("Caption", banner.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.Value = caption;
            t.FontSize = fontSize;
            t.Bold = true;
            t.BestFit = true;
        });
        return banner;
    }
}
