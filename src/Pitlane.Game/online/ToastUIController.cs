using Pitlane.Engine;

/// <summary>Shows a message in the toast panel (type 0) or the pop-up panel (type 1).</summary>
public sealed class ToastUIController : Behaviour
{
    public ToastUI? toastUI;
    public ToastUI? PopUpUI;

    public void ShowPopup(string infoMessage, int popupType)
    {
        Log.Info(infoMessage + ": " + popupType);
        var panel = popupType switch
        {
            0 => toastUI,
            1 => PopUpUI,
            _ => null,
        };
        if (panel is null) return;
        panel.Show(infoMessage);
    }
}
