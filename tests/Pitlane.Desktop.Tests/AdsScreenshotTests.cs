using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.Tests;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;
using Pitlane.Game.Scenes.Garage;
using Pitlane.Game.Tests.Ads;
using Pitlane.Platform.Ads;

namespace Pitlane.Desktop.Tests;

/// <summary>
/// The garage with its ads as a player sees them, drawn in the real window after a headless run to the
/// moment: the banner under the garage, the countdown panel at two minutes, and the interstitial after
/// it. The ads come from the network stand-in with scripted decisions (a blue creative).
/// </summary>
[Collection(PlaygroundWindowCollection.Name)]
public class AdsScreenshotTests
{
    private const int Width = 540, Height = 960;
    private static readonly string ShotDirectory = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [SkippableTheory]
    [InlineData("banner", 2.0)]
    [InlineData("countdown", 121.5)]
    [InlineData("interstitial", 125.0)]
    public void The_ads_show_over_the_garage(string moment, double at)
    {
        TestDisplay.Require();
        var host = new HeadlessHost(preferences: new MemoryPreferences());
        host.Runtime.ScreenSize = new Vector2(Width, Height);
        using var network = new HttpAdNetwork(new ScriptedAdDecisions());
        host.Runtime.Services.Replace<IAdNetwork>(network);
        GarageScene.BuildScene(host.Runtime, GarageScene.ShippedLevel());
        var manager = AdsSetup.AddTo(host.Runtime, rewardButton: true);
        // Real time: a full-screen ad holds game time while it shows.
        while (host.Runtime.Time.UnscaledTime < at) host.Step();
        var overlay = host.Runtime.FindObjectOfType<AdOverlay>()!;
        Assert.Equal(moment == "countdown", manager.TimerPanel!.ActiveSelf);
        Assert.Equal(moment == "interstitial", overlay.Current is { Format: AdFormat.Interstitial });
        Assert.True(overlay.BannerVisible);

        var path = Path.Combine(ShotDirectory, $"ads-{moment}.png");
        var result = RaylibWindow.Run(host.Runtime, new WindowOptions
        {
            Width = Width, Height = Height, Frames = 1, ScreenshotPath = path, Uncapped = true, FixedDeltaTime = 1f / 60f,
        });
        Assert.Equal(Path.GetFullPath(path), result.Screenshot);
        host.Runtime.MakeCurrent();
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            (int R, int G, int B) Pixel(float x, float yFromTop)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, (int)x, (int)yFromTop);
                return (c.R, c.G, c.B);
            }
            bool Blue((int R, int G, int B) c) => c.B > 170 && c.B > c.R + 100 && c.G is > 90 and < 180;

            // The banner strip: 150 px at the foot of the window, the creative's blue.
            var banner = Pixel(Width * 0.1f, Height - 20);
            Assert.True(Blue(banner), $"{moment}: banner pixel is {banner}");
            switch (moment)
            {
                case "banner":
                    Assert.False(Blue(Pixel(Width * 0.1f, Height - 200)), "the banner is taller than 150 px");
                    break;
                case "countdown":
                    var panel = Pixel(Width * 0.5f - 150, Height * 0.5f - 40);
                    Assert.True(panel is { R: < 40, G: < 40, B: < 50 }, $"countdown panel pixel is {panel}");
                    Assert.Equal("Before advertising: 2", manager.TimerText!.Value);
                    break;
                default:
                    var cover = Pixel(Width * 0.2f, Height * 0.25f);
                    Assert.True(Blue(cover), $"interstitial pixel is {cover}");
                    break;
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
