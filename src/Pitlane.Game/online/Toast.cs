using Pitlane.Engine;

/// <summary>The online layer's message helper; <see cref="Instance"/> is set when it is created.</summary>
public sealed class Toast : Behaviour
{
    public static Toast? Instance { get; private set; }

    public ToastUIController? controller;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void ShowAndroidToastMessage(string message, int popupType) => controller?.ShowPopup(message, popupType);
}
