using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>
/// One toast panel: a text the controller writes and shows. It closes by itself <see cref="seconds"/>
/// after the last message came (in real time, whatever the game's speed) and on a tap.
/// </summary>
public sealed class ToastUI : Behaviour
{
    [SerializeField] internal Text? _infoMessage;

    /// <summary>How long a message stays; 0 keeps it until it is tapped.</summary>
    public float seconds = 4f;

    private float _shownAt;

    public string infoMessage
    {
        get => _infoMessage?.Value ?? "";
        set
        {
            if (_infoMessage is not null) _infoMessage.Value = value;
        }
    }

    /// <summary>Shows <paramref name="message"/>, for the full time again if a message was already up.</summary>
    public void Show(string message)
    {
        infoMessage = message;
        GameObject.SetActive(true);
        _shownAt = Time.UnscaledTime;
    }

    protected override void OnEnable() => _shownAt = Time.UnscaledTime;

    protected override void Update()
    {
        if (seconds > 0f && Time.UnscaledTime - _shownAt >= seconds) GameObject.SetActive(false);
    }
}
