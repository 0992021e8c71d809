using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>One toast panel: a text the controller writes and shows.</summary>
public sealed class ToastUI : Behaviour
{
    [SerializeField] internal Text? _infoMessage;

    public string infoMessage
    {
        get => _infoMessage?.Value ?? "";
        set
        {
            if (_infoMessage is not null) _infoMessage.Value = value;
        }
    }
}
