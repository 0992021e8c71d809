/*
 * Builds a full-screen cover with a title, a progress bar and a status line, and returns the parts
 * that the fill and backend components drive.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The loading screen over the whole menu: the title, the loading bar and its text.</summary>
internal sealed record LoadingScreen(RectTransform Screen, Slider Bar, GameObject BarRoot, Text Line)
{
    public static LoadingScreen Build(Transform screen, LayoutSection l)
    {
        var loading = Box("Loading Screen", screen, new Vector2(0.5f, 0.5f), M.ReferenceResolution, Vector2.Zero, M.Background);
        // Replaces the fixed reference size given to Box, so that the cover still fills a screen
        // of another shape.
        loading.StretchToParent();
        Label(loading.Transform, "Loading Title", "PITLANE", l["Loading Title"], TextAlignment.MiddleCenter, M.Accent);
        // Returns both the slider, whose value is filled, and the root object that carries the
        // filling component.
        var (slider, bar) = PanelKit.Bar(loading.Transform, "Loading Bar", l["Loading Bar"], M.Accent);
        var line = Label(loading.Transform, "Loading Text", BackendGameController.LoadingText, l["Loading Text"], TextAlignment.MiddleCenter, M.Muted);
        return new LoadingScreen(loading, slider, bar, line);
    }
}
