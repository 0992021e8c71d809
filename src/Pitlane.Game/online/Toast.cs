using Pitlane.Engine;

/// <summary>The online layer's message helper; <see cref="Instance"/> is the one last created in this runtime.</summary>
public sealed class Toast : Behaviour
{
    public static Toast? Instance => ServiceRegistry.OfCurrent<Toast>();

    public ToastUIController? controller;

    protected override void Awake() => GameObject.Runtime.Services.Replace(this);

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    public void ShowAndroidToastMessage(string message, int popupType) => controller?.ShowPopup(message, popupType);
}
