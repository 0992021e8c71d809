using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>
/// A link control; a rewarding one pays 10 sats once per device, on the first focus change after the
/// player opened it. The credit is kept until the server answers it, and the link is marked paid at once,
/// so leaving and coming back never pays twice.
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
        OnlinePlatform.Current?.Os.OpenUrl(url);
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
        BackendGameController.Instance?.UpdateBalance(Pitlane.Contracts.CurrencySymbols.Sats, 10, Pitlane.Contracts.CreditReasons.Follow);
        prefs.SetInt(url, 1);
        prefs.Save();
        Log.Info("Share Reward: Granted");
    }
}
