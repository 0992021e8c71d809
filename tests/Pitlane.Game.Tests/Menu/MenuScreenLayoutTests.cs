using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Tests.Online;

namespace Pitlane.Game.Tests.Menu;

/// <summary>Where the menu's pieces land on a 540×960 window, as the layout file places them.</summary>
[Collection(OnlineCollection.Name)]
public sealed class MenuScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new(new Runtime { ScreenSize = new Vector2(540f, 960f) });

    public MenuScreenLayoutTests()
    {
        _host.Runtime.RegisterScene(0, "menu", r => Pitlane.Game.Scenes.MainMenuScene.BuildScene(r));
        _host.Runtime.LoadSceneNow(0);
        _host.Run(2);
    }

    /// <summary>The screen as an ad banner of <paramref name="banner"/> reference units leaves it (the menu's banners are 300).</summary>
    private void Banner(float banner)
    {
        var screen = _host.Runtime.FindObjectOfType<Pitlane.Game.Scenes.BannerInset>()!;
        EngineObject.DestroyImmediate(screen);
        var rect = _host.Runtime.FindObjectsOfType<RectTransform>().Single(r => r.GameObject.Name == "Screen");
        rect.OffsetMin = new Vector2(0f, banner);
        _host.Run(1);
    }

    // The menu's controller is a process-wide single instance: it must not outlive this runtime.
    public void Dispose()
    {
        foreach (var root in _host.Runtime.RootObjects.ToList()) EngineObject.DestroyImmediate(root);
    }

    // The menu's own pieces stand on its screen or in its header; the panels have names of their own.
    private Rect RectOf(string name) =>
        _host.Runtime.FindObjectsOfType<RectTransform>(includeInactive: true)
            .Single(r => r.GameObject.Name == name && r.Transform.Parent?.Name is "Screen" or "Header" or "Menu Body").Rect;

    private static bool Overlap(Rect a, Rect b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    public void The_offline_strips_cover_no_balance_no_name_and_not_the_title_or_play(float banner)
    {
        Banner(banner);
        string[] shown = ["Player Name", "Sats", "Kerit", "Profile Sats", "Profile Kerit", "Title", "PLAY Button"];
        foreach (var strip in new[] { "Offline", "No Internet" })
            foreach (var name in shown)
                Assert.False(Overlap(RectOf(strip), RectOf(name)), $"{strip} {RectOf(strip)} covers {name} {RectOf(name)}");
        Assert.False(Overlap(RectOf("Offline"), RectOf("No Internet")));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    public void Every_panel_s_card_and_every_menu_control_fits_the_window_apart_from_the_others(float banner)
    {
        Banner(banner);
        var screen = new Rect(0f, banner / 2f, 540f, 960f - banner / 2f);
        var cards = _host.Runtime.FindObjectsOfType<RectTransform>(includeInactive: true).Where(r => r.GameObject.Name == "Card").ToList();
        Assert.True(cards.Count >= 10, $"only {cards.Count} cards");
        string[] controls = ["WHEEL Button", "TOURNAMENT Button", "FOLLOW Button", "REDEEM Button", "WITHDRAW Button", "TOP 10 Button",
            "SHARE Button", "RATE US Button", "PLAY Button", "Title", "Header", "Garage 1", "Garage 2", "Garage 3"];
        foreach (var rect in cards.Select(c => (c.Transform.Parent!.Name, c.Rect)).Concat(controls.Select(t => (t, RectOf(t)))))
            Assert.True(rect.Item2.XMin >= screen.XMin && rect.Item2.YMin >= screen.YMin && rect.Item2.XMax <= screen.XMax && rect.Item2.YMax <= screen.YMax,
                $"{rect.Item1} {rect.Item2} leaves the window {screen}");
        // No two of the menu's own controls overlap.
        for (var i = 0; i < controls.Length; i++)
            for (var j = i + 1; j < controls.Length; j++)
                Assert.False(Overlap(RectOf(controls[i]), RectOf(controls[j])), $"{controls[i]} {RectOf(controls[i])} overlaps {controls[j]} {RectOf(controls[j])}");
    }
}
