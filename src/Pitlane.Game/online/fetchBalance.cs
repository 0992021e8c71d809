using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;

/// <summary>The main menu's header: both balances, the tournament timer button and the menu's panel controls.</summary>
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

    private int _shownSats = int.MinValue;
    private float _shownKerit = float.NaN;

    protected override void Awake()
    {
        GameObject.Runtime.Services.Replace(this);
        animator ??= GetComponent<Animator>();
    }

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        if (BackendGameController.Instance is not { } c) return;
        // Texts are rebuilt only when a balance changed, so the header allocates nothing per frame.
        if (MenuSatValueTxt is not null && _shownSats != c.Totalsats)
        {
            _shownSats = c.Totalsats;
            MenuSatValueTxt.Value = c.Totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
        }
        if (keritText is not null && !_shownKerit.Equals(c.TotalKerit))
        {
            _shownKerit = c.TotalKerit;
            keritText.Value = c.TotalKerit.ToString("F2", CultureInfo.InvariantCulture) + " krt";
        }
        if (animator is not null) animator.Enabled = c.TotalKerit > 0f;
    }

    public void OpenTournament() => TournamentEntry.Open();

    public void TournamentBtn() => BackendGameController.Instance?.ShowTournament("weekly");

    public void RedeemPanel() => BackendGameController.Instance?.OnStartReset();

    public void LuckyPanel() => BackendGameController.Instance?.OpenLuckyWheelPanel();

    public void SharePanel() => BackendGameController.Instance?.OpenSharePanel();

    public void LeaderboardPanel() => BackendGameController.Instance?.OpenLeaderboardPanel();

    public void KeritInfoPanel() => BackendGameController.Instance?.OpenKeritInfoPanel();

    public void OpenLink(string str) => OnlinePlatform.Current?.Os.OpenUrl(str);

    public void OpenReferrelPanel() => BackendGameController.Instance?.ReferPanel?.SetActive(true);

    public void FollowAndWinPanel() => BackendGameController.Instance?.FollowAndWinPanel?.SetActive(true);
}
