/*
 * Builds two independent warning bars straight on the screen, each hidden until its box is
 * activated. Only the offline bar's text is returned, since the other bar's wording is fixed here.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The two bars under the header: offline (no server) and no internet; both start hidden.</summary>
internal sealed record StatusBars(RectTransform Offline, Text OfflineText, RectTransform NoInternet)
{
    public static StatusBars Build(Transform screen, LayoutSection l)
    {
        var offline = Box("Offline", screen, l["Offline"], M.Offline);
        var status = Label(offline.Transform, "Offline Text", BackendGameController.OfflineText, l["Offline Text"]);
        // Hiding the box hides its label too, so showing the bar again takes one call on the box.
        offline.GameObject.SetActive(false);
        var noInternet = Box("No Internet", screen, l["No Internet"], M.Offline);
        Label(noInternet.Transform, "No Internet Text", "No internet connection", l["No Internet Text"]);
        noInternet.GameObject.SetActive(false);
        return new StatusBars(offline, status, noInternet);
    }
}
