/*
 * Runs the tournament board, which outlives scene loads as a single registered instance.
 * GetPlayerLeaderboardData is the refresh path: it reads the player's own entry, calls
 * GetTopPlayers to rebuild the rows through Fill, and hands the reset time to one shared countdown
 * coroutine. That coroutine redraws the board and the menu header each second while isTimerActive
 * holds. Separately, Start schedules a first-run tutorial that retries until it may be shown.
 */
using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>
/// The tournament board: up to 50 players of the current tournament's statistic, the player's own rank,
/// and the countdown to the board's reset on the board and in the menu header. Survives scene loads.
/// </summary>
public sealed class MyLeaderboardManager : Behaviour
{
    public const string TutorialKey = "TutorailData";

    public static MyLeaderboardManager? instance => ServiceRegistry.OfCurrent<MyLeaderboardManager>();

    public Text? WinnerTxt;
    public GameObject? leaderboardTutorial;
    /// <summary>Dialogs the first-run tutorial waits behind, so that only one is open at a time.</summary>
    public GameObject[] holdTutorialWhileOpen = [];
    public Transform? leaderboardContainer;
    public Template? leaderboardScoreUI;
    public Text? URankTxt;
    public Text? UNameTxt;
    public Text? UScoreTxt;
    public Text? daysText;
    public Text? HoursText;
    public Text? MinutesText;
    public Text? SecondsText;
    public GameObject? LeaderboardPanel;
    public GameObject? LowBalance;
    public GameObject? EntryFee;
    public GameObject? FeeSuccess;
    public bool isTimerActive;
    /// <summary>The colour of the player's own row on the board.</summary>
    public Color HighlightColor = Color.Yellow;

    /// <summary>
    /// Read afresh on each tick, so a later answer redirects a running countdown without restarting
    /// it.
    /// </summary>
    private DateTimeOffset? _reset;
    private bool _counting;

    /// <summary>The clock the countdown reads (UTC): the server's, as the world-time answer sets it; tests may pin it.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => TimeManger.ServerUtcNow;

    protected override void Awake()
    {
        var services = GameObject.Runtime.Services;
        // When an earlier board is already registered it stays in service: it is given this
        // scene's references, and the newcomer is destroyed without registering itself.
        if (services.TryGet<MyLeaderboardManager>() is { } first && first != this)
        {
            SceneReferences.CopyInto(this, first);
            Destroy(GameObject);
            return;
        }
        services.Replace(this);
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy() => GameObject.Runtime.Services.Remove(this);

    protected override void Start()
    {
        // Only the registered board schedules the tutorial; a duplicate on its way out must not.
        if (instance == this) Schedule(TutorialCheck, 4f);
    }

    public void TutorialCheck()
    {
        var prefs = Preferences.Current;
        // Zero means not shown yet; the flag is written only when the tutorial really opens, so
        // waiting does not use it up.
        if (prefs.GetInt(TutorialKey, 0) != 0) return;
        if (!TutorialCanShow)
        {
            // The name comes first: wait until the account has been read and every other dialog is closed.
            Schedule(TutorialCheck, TutorialRetrySeconds);
            return;
        }
        leaderboardTutorial.SetActive(true);
        prefs.SetInt(TutorialKey, 1);
    }

    public const float TutorialRetrySeconds = 1f;

    /// <summary>
    /// True when the tutorial object lives, none of the listed dialogs is open, and the account has
    /// been checked. Having no controller at all does not block it.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(leaderboardTutorial))]
    private bool TutorialCanShow =>
        leaderboardTutorial.IsAlive()
        && BackendGameController.Instance is not { AccountChecked: false }
        && !holdTutorialWhileOpen.Any(d => d.IsAlive() && d.ActiveSelf);

    public void StartTimer(bool value) => isTimerActive = value;

    public void GetPlayer() => BackendGameController.Instance?.EnrolledInTournament();

    public void EnrollTournament()
    {
        var controller = BackendGameController.Instance;
        if (controller is null) return;
        var name = controller.tournamentType switch
        {
            BackendGameController.TournamentType.DAILY => "daily",
            BackendGameController.TournamentType.WEEKLY => "weekly",
            _ => "monthly",
        };
        // Daily and weekly entry costs 10 Kerit, monthly 500; the controller does the subtraction.
        controller.subtractKeritForTournament(name is "daily" or "weekly" ? 10 : 500, name);
    }

    public void FindMenuPanel()
    {
    }

    /// <summary>
    /// Falls back to the weekly statistic when there is no controller.
    /// </summary>
    private static string CurrentStatistic =>
        BackendGameController.StatisticOf(BackendGameController.Instance?.tournamentType ?? BackendGameController.TournamentType.WEEKLY);

    public async void GetPlayerLeaderboardData()
    {
        // Set before the countdown can start, because its loop ends at once while this is false.
        isTimerActive = true;
        Log.Info($"{BackendGameController.Instance?.tournamentType} LeaderBoard");
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var page = await backend.GetLeaderboardAroundPlayerAsync(CurrentStatistic, 1);
        if (!this.IsAlive()) return;
        if (page.Error is { } error)
        {
            Log.Error("Failed to retrieve player leaderboard data: " + error);
            return;
        }
        if (page.Value!.Entries.Count == 0)
        {
            // Not awaited: the rows load on their own while the countdown starts below.
            GetTopPlayers();
            Log.Info("Player data not found in the leaderboard");
            // The period ends for everyone: a player who has not entered sees the time left to enter too.
            if (page.Value.NextReset is not null) StartCountdownOnce(page.Value.NextReset);
            return;
        }
        var me = page.Value.Entries[0];
        // Zero counts as entered here; a negative value leaves the rank and score labels as they
        // were.
        if (me.Value >= 0)
        {
            if (URankTxt is not null) URankTxt.Value = (me.Position + 1).ToString(CultureInfo.InvariantCulture) + ".";
            if (UScoreTxt is not null) UScoreTxt.Value = me.Value.ToString(CultureInfo.InvariantCulture);
        }
        Log.Info($"Tournament entry: {me.Position} {me.Value}");
        GetTopPlayers();
        // Passes a null reset on as well, which replaces the earlier one and makes the countdown
        // show zeros.
        StartCountdownOnce(page.Value.NextReset);
    }

    /// <summary>One countdown at a time, toward the latest answer's period end.</summary>
    private void StartCountdownOnce(DateTimeOffset? reset)
    {
        _reset = reset;
        // The running coroutine picks up the new reset by itself; a second one would draw the same
        // labels twice.
        if (_counting) return;
        _counting = true;
        StartCoroutine(Countdown());
    }

    public async void GetTopPlayers()
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var page = await backend.GetLeaderboardAsync(CurrentStatistic, 0, 50);
        // The board may have been destroyed during the await, so this is checked before any row is
        // built.
        if (!this.IsAlive()) return;
        if (page.Error is { } error)
        {
            Log.Error("Failed to retrieve leaderboard: " + error);
            return;
        }
        Fill(page.Value!.Entries);
    }

    /// <summary>
    /// Replaces all rows: old ones are cleared first, so an empty list leaves an empty board. Rows
    /// follow the order of the entries given, and nothing happens without a container or a
    /// template.
    /// </summary>
    internal void Fill(IReadOnlyList<LeaderboardEntry> entries)
    {
        if (leaderboardContainer is null || leaderboardScoreUI is null) return;
        for (var i = leaderboardContainer.ChildCount - 1; i >= 0; i--)
        {
            var child = leaderboardContainer.GetChild(i).GameObject;
            child.SetActive(false); // gone from the layout this frame; destroyed at its end
            Destroy(child);
        }
        foreach (var e in entries)
        {
            var row = GameObject.Runtime.Instantiate(leaderboardScoreUI, parent: leaderboardContainer);
            row.Name = e.PlayerId;
            var c = row.GetComponent<LeaderboardPlayerContainer>();
            // A template without the row component still adds a row, only with its texts unfilled.
            if (c is null) continue;
            c.rank = (e.Position + 1).ToString(CultureInfo.InvariantCulture);
            c.userName = e.DisplayName ?? e.PlayerId;
            c.score = e.Value.ToString(CultureInfo.InvariantCulture);
            // Set for each row, not just the first, so the template's own state does not matter.
            c.prize?.SetActive(e.Position == 0);
            // With no platform the comparison is against null, and no row is highlighted.
            if (e.PlayerId == OnlinePlatform.Current?.Backend.PlayerId) c.Highlight(HighlightColor);
        }
    }

    /// <summary>
    /// Waits before drawing, so the first figures appear after one second. Turning isTimerActive
    /// off ends the loop after the current wait and one last draw; turning it on again within that
    /// wait keeps the same coroutine going.
    /// </summary>
    private IEnumerator Countdown()
    {
        while (isTimerActive)
        {
            yield return new WaitForSecondsRealtime(1f);
            // A board without a reset shows zeros rather than a count toward nothing.
            var left = _reset is { } r ? r - UtcNow() : TimeSpan.Zero;
            // Once the reset has passed the display holds at zero instead of going negative.
            if (left < TimeSpan.Zero) left = TimeSpan.Zero;
            ShowCountdown(left);
        }
        // Cleared only on leaving the loop, which lets StartCountdownOnce start a new coroutine.
        _counting = false;
    }

    /// <summary>
    /// Splits the time into components: 2 days, 3 h, 4 min and 5 s give "02 :", "03 :", "04 :" and
    /// "05".
    /// </summary>
    internal void ShowCountdown(TimeSpan left)
    {
        var d = left.Days.ToString("00", CultureInfo.InvariantCulture) + " :";
        var h = left.Hours.ToString("00", CultureInfo.InvariantCulture) + " :";
        var m = left.Minutes.ToString("00", CultureInfo.InvariantCulture) + " :";
        var s = left.Seconds.ToString("00", CultureInfo.InvariantCulture);
        Set(daysText, d);
        Set(HoursText, h);
        Set(MinutesText, m);
        Set(SecondsText, s);
        // The header may be absent, in which case only the board's labels are written.
        if (fetchBalance.instance is { } header)
        {
            Set(header._menudaysText, d);
            Set(header._menuHoursText, h);
            Set(header._menuMinutesText, m);
            Set(header._menuSecondsText, s);
        }
    }

    private static void Set(Text? t, string v)
    {
        if (t is not null) t.Value = v;
    }
}
