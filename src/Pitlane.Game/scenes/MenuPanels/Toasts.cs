using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The toast at the bottom and the pop-up in the middle, each hiding when pressed, and the line that shows an action waiting for the server.</summary>
internal sealed record Toasts(RectTransform Toast, Text ToastText, RectTransform PopUp, Text PopUpText, RectTransform Waiting, Text WaitingText)
{
    public static Toasts Build(Transform screen, LayoutSection l)
    {
        var toast = Box("Toast", screen, l["Toast"], M.ButtonColor);
        var toastText = Label(toast.Transform, "Toast Text", "", l["Toast Text"]);
        HideOnPress(toast);
        var popUp = Box("Pop Up", screen, l["Pop Up"], M.Card);
        var popUpText = Label(popUp.Transform, "Pop Up Text", "", l["Pop Up Text"]);
        HideOnPress(popUp);
        var waiting = Box("Waiting", screen, l["Waiting"], M.Card);
        var waitingText = Label(waiting.Transform, "Waiting Text", "", l["Waiting Text"]);
        waiting.GameObject.SetActive(false);
        return new Toasts(toast, toastText, popUp, popUpText, waiting, waitingText);
    }
}
