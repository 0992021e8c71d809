using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>
/// Shown when no browser could be opened for a link: why, the address itself and COPY, which puts it on
/// the clipboard to paste into a browser by hand.
/// </summary>
internal sealed record LinkPanel(GameObject Overlay, Text Reason, Text Address, Button Copy)
{
    public static LinkPanel Build(Transform screen, LayoutSection l)
    {
        var overlay = PanelKit.Overlay("Link Panel", screen, l["Card"].Size, "COPY THE LINK", out var card);
        var reason = Label(card.Transform, "Link Reason", "", l["Link Reason"]);
        var address = Label(card.Transform, "Link Address", "", l["Link Address"], TextAlignment.MiddleCenter, M.Muted);
        var copy = Button(card.Transform, "COPY", l["COPY Button"], M.Play);
        Close(card, overlay);
        return new LinkPanel(overlay, reason, address, copy);
    }
}
