/*
 * Shows the player's name and balances while the menu strip is enabled. The name is polled from
 * the preferences until it appears, whereas the balances are redrawn by the Changed event.
 * OnEnable and OnDisable pair the subscription and the polling.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>
/// The menu's profile strip: the player's name once known, and both balances, shown again whenever the
/// runtime's <see cref="OnlineBalances"/> change.
/// </summary>
public sealed class MainMenuLeaderboard : Behaviour
{
    public Text? userProfileName;
    public Text? txt_kerit;
    public Text? txt_sats;

    private OnlineBalances? _balances;

    protected override void OnEnable()
    {
        // First look after 0.5 s, then every 0.1 s; CheckName cancels the repetition itself once a
        // name is stored.
        InvokeRepeating(nameof(CheckName), 0.5f, 0.1f);
        // Kept in a field so that OnDisable unsubscribes from the very object subscribed to here.
        _balances = OnlineBalances.Current;
        _balances.Changed += UpdateSatsKerat;
        // Changed fires only on a new value, so the current balances must be drawn once by hand.
        UpdateSatsKerat();
    }

    protected override void OnDisable()
    {
        CancelInvoke();
        if (_balances is not null) _balances.Changed -= UpdateSatsKerat;
        if (BackendGameController.Instance is not null) fetchBalance.instance?.LeaderboardTimerBtn?.SetActive(false);
    }

    public void CheckName()
    {
        var name = Runtime.Current.Preferences.GetString(BackendGameController.DisplayNameKey, "");
        if (string.IsNullOrEmpty(name)) return;
        if (userProfileName is not null) userProfileName.Value = name;
        CancelInvoke(nameof(CheckName));
        fetchBalance.instance?.LeaderboardTimerBtn?.SetActive(true);
    }

    public void UpdateSatsKerat()
    {
        var balances = _balances ?? OnlineBalances.Current;
        if (txt_kerit is not null) txt_kerit.Value = balances.KeritRead.ToString(CultureInfo.InvariantCulture) + " kerit";
        if (txt_sats is not null) txt_sats.Value = balances.Sats.ToString(CultureInfo.InvariantCulture) + " sats";
    }

    public void OpenTournament() => TournamentEntry.Open();

    public void OpenURL(string url) => ActionAnswers.Open("Link", url);

    public void OpenConversion() { }
    public void OpenWithdrawal() { }
    public void OpenShareEarn() { }
    public void OpenInviteEarn() { }
    public void OpenWheel() { }
}
