using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>
/// A link control; a rewarding one pays the follow reward once, on the first focus change after the
/// player opened it: the server credits each link once per account, and the device marks the link paid
/// at once, so leaving and coming back never asks twice. The credit is kept until the server answers it.
/// </summary>
public sealed class OpenUrl : Behaviour
{
    public string url = "";
    public bool isRewarding;
    public GameObject? checkImage;
    private bool isVisiting;

    protected override void Awake()
    {
        if (checkImage is not null) checkImage.SetActive(Preferences.Current.GetInt(url, 0) != 0);
    }

    public void VisitUrl()
    {
        if (isRewarding) isVisiting = true;
        ActionAnswers.Open(BackendGameController.FollowAction, url);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!isVisiting) return;
        var prefs = Preferences.Current;
        if (prefs.GetInt(url, 0) != 0)
        {
            checkImage?.SetActive(true);
            Log.Info("Share Reward: Already Granted");
            return;
        }
        checkImage?.SetActive(false);
        // The credit is stored (and sent until answered) before the link is marked paid: a crash between the
        // two can only lead to a second request, which the server's once-per-link rule refuses.
        BackendGameController.Instance?.CreditFollow(url);
        prefs.SetInt(url, 1);
        prefs.Save();
        Log.Info("Share Reward: Granted");
    }
}
