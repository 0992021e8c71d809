/*
 * Checks that a screen with BannerInset moves its controls clear of the ad banner and lets them
 * back down when the banner is hidden. The test puts its own canvas into AdFixture's scene and
 * compares rectangles in screen pixels.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;

namespace Pitlane.Game.Tests.Ads;

public sealed class BannerInsetTests
{
    [Fact]
    public void A_screen_with_the_inset_keeps_its_bottom_controls_above_the_banner_and_takes_the_room_back_when_it_goes()
    {
        using var f = new AdFixture();
        RectTransform gear = null!;
        f.Host.Build(_ =>
        {
            var canvas = new GameObject("Menu Canvas").AddComponent<Canvas>(c => c.ReferenceResolution = new Vector2(1080f, 1920f));
            var screen = UIElements.CreateElement("Screen", canvas.Transform).StretchToParent();
            screen.GameObject.AddComponent<BannerInset>();
            // Anchored lower right, 20 units above the edge, where the banner would cover it
            // without the inset.
            gear = UIElements.CreateElement("Gear", screen.Transform).Place(new Vector2(1f, 0f), new Vector2(100f, 100f), new Vector2(-30f, 20f));
        });
        f.RunFor(0.5);
        Assert.True(f.Overlay.BannerVisible);
        var banner = f.Overlay._banner!.GetRectTransform().Rect;
        Assert.True(banner.Height > 0f);
        Assert.True(gear.Rect.Y >= banner.Y + banner.Height, $"gear at {gear.Rect.Y}, banner top at {banner.Y + banner.Height}");

        f.Overlay.HideBanner("b_bottom");
        f.RunFor(0.1);
        // The banner was measured before it was hidden, so this compares with the room it used to
        // take.
        Assert.True(gear.Rect.Y < banner.Y + banner.Height);
    }
}
