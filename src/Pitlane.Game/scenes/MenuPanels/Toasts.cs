using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using static Pitlane.Game.Scenes.PanelKit;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes.MenuPanels;

/// <summary>The toast at the bottom and the pop-up in the middle; each hides when pressed.</summary>
internal sealed record Toasts(RectTransform Toast, Text ToastText, RectTransform PopUp, Text PopUpText)
{
    public static Toasts Build(Transform screen)
    {
        var toast = Box("Toast", screen, new Vector2(0.5f, 0f), new Vector2(980f, 120f), new Vector2(0f, 140f), M.ButtonColor);
        var toastText = Label(toast.Transform, "Toast Text", "", 36f, new Vector2(0.5f, 0.5f), new Vector2(940f, 110f), Vector2.Zero);
        HideOnPress(toast);
        var popUp = Box("Pop Up", screen, new Vector2(0.5f, 0.5f), new Vector2(860f, 360f), Vector2.Zero, M.Card);
        var popUpText = Label(popUp.Transform, "Pop Up Text", "", 40f, new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), Vector2.Zero);
        HideOnPress(popUp);
        return new Toasts(toast, toastText, popUp, popUpText);
    }
}
