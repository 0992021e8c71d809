/*
 * Keeps the menu header in step with the shared balances and forwards the menu's presses. Start
 * subscribes Refresh to the balances and OnDestroy removes it, so the header is redrawn by events
 * and not polled each frame. Panel presses go to the current BackendGameController and do nothing
 * while there is none, whereas links go through ActionAnswers.
 */
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>
/// The main menu's header: both balances (shown again whenever the runtime's <see cref="OnlineBalances"/>
/// change), the tournament timer button and the menu's panel controls.
/// </summary>
public sealed class fetchBalance : Behaviour
{
    public static fetchBalance? instance => ServiceRegistry.OfCurrent<fetchBalance>();

    public Text? MenuSatValueTxt;
    public Text? keritText;
    public Animator? animator;
    public GameObject? LeaderboardTimerBtn;
    public Text? _menudaysText;
    public Text? _menuHoursText;
    public Text? _menuMinutesText;
    public Text? _menuSecondsText;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the very object it subscribed to,
    /// whatever OnlineBalances.Current returns by then.
    /// </summary>
    private OnlineBalances? _balances;

    protected override void Awake()
    {
        GameObject.Runtime.Services.Replace(this);
        animator ??= GetComponent<Animator>();
    }

    protected override void OnDestroy()
    {
        // Without this the balances would keep calling Refresh on a destroyed header.
        if (_balances is not null) _balances.Changed -= Refresh;
        GameObject.Runtime.Services.Remove(this);
    }

    protected override void Start()
    {
        _balances = OnlineBalances.Current;
        _balances.Changed += Refresh;
        // Draws the values already held, as the event only reports later changes.
        Refresh();
    }

    private void Refresh()
    {
        // Nothing to show until the online layer runs; the balances say when they change.
        if (BackendGameController.Instance is null || _balances is not { } b) return;
        if (MenuSatValueTxt is not null) MenuSatValueTxt.Value = b.Sats.ToString(CultureInfo.InvariantCulture) + " sats";
        // Two decimals with a point in every locale: 1.5 shows as 1.50 krt. The animator below
        // runs only while this balance is above zero.
        if (keritText is not null) keritText.Value = b.Kerit.ToString("F2", CultureInfo.InvariantCulture) + " krt";
        if (animator is not null) animator.Enabled = b.Kerit > 0f;
    }

    /// <summary>
    /// May show the tutorial instead of the tournament, once, when its preference is 1;
    /// TournamentBtn skips that check and goes straight to the weekly tournament.
    /// </summary>
    public void OpenTournament() => TournamentEntry.Open();

    public void TournamentBtn() => BackendGameController.Instance?.ShowTournament("weekly");

    public void RedeemPanel() => BackendGameController.Instance?.OnStartReset();

    public void LuckyPanel() => BackendGameController.Instance?.OpenLuckyWheelPanel();

    public void SharePanel() => BackendGameController.Instance?.OpenSharePanel();

    public void LeaderboardPanel() => BackendGameController.Instance?.OpenLeaderboardPanel();

    public void KeritInfoPanel() => BackendGameController.Instance?.OpenKeritInfoPanel();

    public void OpenLink(string str) => ActionAnswers.Open("Link", str);

    public void OpenReferrelPanel() => BackendGameController.Instance?.ReferPanel?.SetActive(true);

    public void FollowAndWinPanel() => BackendGameController.Instance?.FollowAndWinPanel?.SetActive(true);
}
