using System.Numerics;
using Assets.Source.Customers;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// Rush hours, for a level that has them: the clock the cars ask when they are served, and its banner.
internal sealed partial class GarageBuilder
{
    private RushHour? _rush;

    private void BuildRush()
    {
        if (level.Customers.Rush is not { } rush) return;
        _rush = new GameObject("Rush Hour").AddComponent<RushHour>(r =>
        {
            r._every = rush.Every;
            r._length = rush.Length;
            r._payFactor = rush.PayFactor;
        });
    }

    private void BuildRushBanner(RectTransform screen)
    {
        if (_rush is null) return;
        var banner = UIElements.CreateElement("Rush Banner", screen.Transform)
            .Place(new Vector2(0.5f, 1f), Flat(Look.Banners.Rush.Size), Flat(Look.Banners.Rush.At));
        banner.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Accents.Rush);
            i.RaycastTarget = false;
        });
        var caption = UIElements.CreateElement("Caption", banner.Transform).StretchToParent();
        var text = caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "RUSH HOUR";
            t.FontSize = 50f;
            t.Bold = true;
            t.BestFit = true;
        });
        _rush._banner = banner.GameObject;
        _rush._bannerText = text;
    }
}
