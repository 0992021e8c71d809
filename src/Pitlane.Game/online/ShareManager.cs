/*
 * Builds the two share messages and hands them to the operating system through the online
 * platform. Without that platform, both presses tell the player why and share nothing. With it,
 * both messages end in the one-argument ShareTextAndURL, which logs the text before passing it on.
 */
using Pitlane.Engine;
using Pitlane.Platform;

/// <summary>Shares the referral message or the store link (on the desktop: to the clipboard, with a confirmation).</summary>
public sealed class ShareManager : Behaviour
{
    public GameObject?[] Locks = [];
    public int[] RewardSats = [];
    public Pitlane.Engine.UI.Text? TotalInvitedTxt;
    public int currentTarget;

    /// <summary>The player's referral code; the wallet kit's referral component hands it over.</summary>
    public string ReferralCode { get; set; } = "";

    public const string ShareAction = "Share";
    public const string NoCodeText = "your referral code comes from the server, which cannot be reached just now: try again in a moment.";

    public void ShareCode()
    {
        if (OnlinePlatform.Current is not { } p)
        {
            ActionAnswers.Say(ShareAction + ": " + NoCodeText);
            return;
        }
        // The bare code goes to the clipboard before the share, so it can be pasted without the
        // message around it.
        p.Os.CopyToClipboard(ReferralCode);
        ShareTextAndURL("Install " + p.Settings.ProductName +
                        " now and earn 50 sats! Use my referral code on sign up and claim reward.\nReferral code: " + ReferralCode +
                        "\nAvailable now on Android: " + p.Settings.StorePage + " \nComing Soon on iOS");
    }

    public void ShareBtn()
    {
        if (OnlinePlatform.Current is not { } p)
        {
            ActionAnswers.Say(ShareAction + ": " + ActionAnswers.OfflineReason);
            return;
        }
        ShareTextAndURL("Hello, This is " + p.Settings.ProductName, p.Settings.StorePage);
    }

    public void ShareTextAndURL(string text)
    {
        Log.Info("Share: " + text);
        // This method is public and may be called without the checks above, so it looks the
        // platform up again; with none, the text is only logged.
        OnlinePlatform.Current?.Os.Share(text ?? "");
    }

    public void ShareTextAndURL(string text, string url) => ShareTextAndURL((text ?? "") + "\n\n" + url);
}
