/*
 * Keeps the menu texts current by polling while the component is enabled. CheckName looks for a
 * stored display name and ends its own repeat once it finds one, while UpdateSatsKerat rewrites
 * the balances until OnDisable cancels it. The tournament timer button appears with the name and
 * is hidden on disabling.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>The menu's profile strip: the player's name once known, and both balances, refreshed on a slow repeat.</summary>
public sealed class MainMenuLeaderboard : Behaviour
{
    public Text? userProfileName;
    public Text? txt_kerit;
    public Text? txt_sats;

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(CheckName), 0.5f, 0.1f);
        InvokeRepeating(nameof(UpdateSatsKerat), 0.25f, 1f);
    }

    protected override void OnDisable()
    {
        // Called without a name it cancels both repeats, so the next OnEnable does not add a
        // second set.
        CancelInvoke();
        if (BackendGameController.Instance is not null) fetchBalance.instance?.LeaderboardTimerBtn?.SetActive(false);
    }

    public void CheckName()
    {
        var name = Runtime.Current.Preferences.GetString(BackendGameController.DisplayNameKey, "");
        // No name yet: the repeat stays active and looks again a tenth of a second later.
        if (string.IsNullOrEmpty(name)) return;
        if (userProfileName is not null) userProfileName.Value = name;
        CancelInvoke(nameof(CheckName));
        fetchBalance.instance?.LeaderboardTimerBtn?.SetActive(true);
    }

    public void UpdateSatsKerat()
    {
        if (txt_kerit is not null)
            txt_kerit.Value = Runtime.Current.Preferences.GetFloat("kerit", 0f).ToString(CultureInfo.InvariantCulture) + " kerit";
        // Sats come from the live controller, not the preferences; without a controller 0 is
        // shown.
        if (txt_sats is not null)
            txt_sats.Value = (BackendGameController.Instance?.Totalsats ?? 0).ToString(CultureInfo.InvariantCulture) + " sats";
    }

    public void OpenTournament() => TournamentEntry.Open();

    public void OpenURL(string url) => OnlinePlatform.Current?.Os.OpenUrl(url);

    public void OpenConversion() { }
    public void OpenWithdrawal() { }
    public void OpenShareEarn() { }
    public void OpenInviteEarn() { }
    public void OpenWheel() { }
}
