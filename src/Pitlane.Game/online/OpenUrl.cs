using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>
/// A link control; a rewarding one pays 10 sats once per device, on the first focus change after the
/// player opened it. The reward is marked before the credit goes out, and the credit itself is kept until
/// the server answers, so leaving and coming back never pays twice.
/// </summary>
public sealed class OpenUrl : Behaviour
{
    public string url = "";
    public bool isRewarding;
    public GameObject? checkImage;
    private bool isVisiting;

    protected override void Awake()
    {
        if (checkImage is not null) checkImage.SetActive(Runtime.Current.Preferences.GetInt(url, 0) != 0);
    }

    public void VisitUrl()
    {
        if (isRewarding) isVisiting = true;
        OnlinePlatform.Current?.Os.OpenUrl(url);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!isVisiting) return;
        var prefs = Runtime.Current.Preferences;
        if (prefs.GetInt(url, 0) != 0)
        {
            checkImage?.SetActive(true);
            Log.Info("Share Reward: Already Granted");
            return;
        }
        checkImage?.SetActive(false);
        prefs.SetInt(url, 1);
        prefs.Save();
        BackendGameController.Instance?.UpdateBalance("BTC", 10, "Follow");
        Log.Info("Share Reward: Granted");
    }
}
