using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The two bars under the header: offline (no server) and no internet; both start hidden.</summary>
internal sealed record StatusBars(RectTransform Offline, Text OfflineText, RectTransform NoInternet)
{
    public static StatusBars Build(Transform screen)
    {
        var offline = Box("Offline", screen, new Vector2(0.5f, 1f), new Vector2(1040f, 70f), new Vector2(0f, -310f), M.Offline);
        var status = Label(offline.Transform, "Offline Text", "OFFLINE - playing without the server, reconnecting...", 30f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 60f), Vector2.Zero);
        offline.GameObject.SetActive(false);
        var noInternet = Box("No Internet", screen, new Vector2(0.5f, 1f), new Vector2(1040f, 70f), new Vector2(0f, -390f), M.Offline);
        Label(noInternet.Transform, "No Internet Text", "No internet connection", 30f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 60f), Vector2.Zero);
        noInternet.GameObject.SetActive(false);
        return new StatusBars(offline, status, noInternet);
    }
}
