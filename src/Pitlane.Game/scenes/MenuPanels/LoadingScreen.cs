using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The loading screen over the whole menu: the title, the loading bar and its text.</summary>
internal sealed record LoadingScreen(RectTransform Screen, Slider Bar, GameObject BarRoot)
{
    public static LoadingScreen Build(Transform screen)
    {
        var loading = Box("Loading Screen", screen, new Vector2(0.5f, 0.5f), M.ReferenceResolution, Vector2.Zero, M.Background);
        loading.StretchToParent();
        Label(loading.Transform, "Loading Title", "PITLANE", 120f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 160f), new Vector2(0f, 200f), TextAlignment.MiddleCenter, M.Accent);
        var (slider, bar) = PanelKit.Bar(loading.Transform, "Loading Bar", new Vector2(0.5f, 0.5f), new Vector2(800f, 50f), new Vector2(0f, -50f), M.Accent);
        Label(loading.Transform, "Loading Text", "Loading...", 40f, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, -130f), TextAlignment.MiddleCenter, M.Muted);
        return new LoadingScreen(loading, slider, bar);
    }
}
