using Pitlane.Engine;
using Pitlane.Platform.Os;

namespace Pitlane.Game.Scenes;

/// <summary>Confirms a share on screen: on the desktop the text went to the clipboard.</summary>
public sealed class ShareConfirmation : Behaviour
{
    public IOsServices? _os;

    protected override void OnEnable()
    {
        if (_os is not null) _os.Shared += Confirm;
    }

    protected override void OnDisable()
    {
        if (_os is not null) _os.Shared -= Confirm;
    }

    private void Confirm(string text) => Toast.Instance?.ShowAndroidToastMessage("Copied to the clipboard - paste it to share.", 0);
}
