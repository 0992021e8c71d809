using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The toast at the bottom and the pop-up in the middle; each hides when pressed.</summary>
internal sealed record Toasts(RectTransform Toast, Text ToastText, RectTransform PopUp, Text PopUpText)
{
    public static Toasts Build(Transform screen, LayoutSection l)
    {
        var toast = Box("Toast", screen, l["Toast"], M.ButtonColor);
        var toastText = Label(toast.Transform, "Toast Text", "", l["Toast Text"]);
        HideOnPress(toast);
        var popUp = Box("Pop Up", screen, l["Pop Up"], M.Card);
        var popUpText = Label(popUp.Transform, "Pop Up Text", "", l["Pop Up Text"]);
        HideOnPress(popUp);
        return new Toasts(toast, toastText, popUp, popUpText);
    }
}
