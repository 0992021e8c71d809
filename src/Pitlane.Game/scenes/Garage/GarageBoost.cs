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
        var banner = Banner(screen, "Boost Banner", Look.Banners.Boost, Look.Accents.Boost, "INCOME", 44f, catchesPresses: false, out var text);
        banner.GameObject.SetActive(false);
        _boost._banner = banner.GameObject;
        _boost._bannerText = text;
    }
}
