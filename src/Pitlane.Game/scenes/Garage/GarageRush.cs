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
        var banner = Banner(screen, "Rush Banner", Look.Banners.Rush, Look.Accents.Rush, "RUSH HOUR", 50f, catchesPresses: false, out var text);
        _rush._banner = banner.GameObject;
        _rush._bannerText = text;
    }
}
