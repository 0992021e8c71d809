using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Tarvo.IdleGame;
using static Pitlane.Game.Scenes.Garage.LevelValues;

namespace Pitlane.Game.Scenes.Garage;

// The wheel's earnings boost, in every garage: the clock the cars ask when they are served, and its banner.
internal sealed partial class GarageBuilder
{
    private EarningsBoostClock? _boost;

    private void BuildBoost() => _boost = new GameObject("Earnings Boost").AddComponent<EarningsBoostClock>();

    private void BuildBoostBanner(RectTransform screen)
    {
        if (_boost is null) return;
        // Under the rush hour's banner, so both read when both run.
        var banner = UIElements.CreateElement("Boost Banner", screen.Transform)
            .Place(new Vector2(0.5f, 1f), Flat(Look.Banners.Boost.Size), Flat(Look.Banners.Boost.At));
        banner.GameObject.AddComponent<Image>(i =>
        {
            i.Icon = "Rounded";
            i.Color = Colour(Look.Accents.Boost);
            i.RaycastTarget = false;
        });
        var caption = UIElements.CreateElement("Caption", banner.Transform).StretchToParent();
        var text = caption.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "INCOME";
            t.FontSize = 44f;
            t.Bold = true;
            t.BestFit = true;
        });
        banner.GameObject.SetActive(false);
        _boost._banner = banner.GameObject;
        _boost._bannerText = text;
    }
}
