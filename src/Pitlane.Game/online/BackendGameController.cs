using System.Collections;
using System.Globalization;
using System.Text.Json;
using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>
/// The online layer's one controller: logs the device in, writes the balances the server answers into
/// the runtime's <see cref="OnlineBalances"/>, and wraps every call of the catalogue of server functions. The server holds the truth; this only
/// asks and shows. Without a connection the game stays playable: the online panels read as offline and
/// the log-in is tried again in the background, with a growing pause.
/// </summary>
public sealed partial class BackendGameController : Behaviour
{
    public enum TournamentType
    {
        DAILY = 0,
        WEEKLY = 1,
        MONTHLY = 2,
    }

    public const string NameTakenText = "*Name is already exist.";
    public const string NameTakenCode = "display_name_taken";
    public const string NameOfflineText = "*No connection: try again in a moment.";
    public const string DisplayNameKey = "DisplayName";
    /// <summary>The status line while the first log-in is out (the game's own server may still be starting).</summary>
    public const string ConnectingText = "CONNECTING to the game server...";
    /// <summary>The status line while the game has no session with the server.</summary>
    public const string OfflineText = "OFFLINE - playing without the server, reconnecting...";
    /// <summary>The loading screen's line while the first log-in is out, and after it.</summary>
    public const string LoadingConnectingText = "Connecting to the game server...";
    public const string LoadingText = "Loading...";
    /// <summary>
    /// The pause doubles from this value up to the limit below: 2, 4, 8, 16, 32, then 60 seconds
    /// for later tries. A successful log-in brings it back to 2.
    /// </summary>
    private const float FirstRetrySeconds = 2f;
    private const float LastRetrySeconds = 60f;

    public static BackendGameController? Instance => ServiceRegistry.OfCurrent<BackendGameController>();
    /// <summary>Whether the earn-sats panel has been shown in this game (once per run, however often the
    /// menu loads): a mark among the current runtime's services.</summary>
    public static bool EarnSatBool
    {
        get => ServiceRegistry.OfCurrent<EarnSatShown>() is not null;
        set
        {
            if (Runtime.CurrentOrNull is not { } runtime) return;
            if (value) runtime.Services.Replace(EarnSatShown.Mark);
            else runtime.Services.Remove(EarnSatShown.Mark);
        }
    }

    private sealed class EarnSatShown
    {
        public static readonly EarnSatShown Mark = new();
    }

    // Scene settings.
    public string titleId = "pitlane";
    public bool WannaUseLeaderboard = true;
    /// <summary>
    /// Coins that make one point in AddCoinsToGame; zero is allowed there and yields no points.
    /// </summary>
    public int PerUnit = 100;

    // Balances (held by the runtime's OnlineBalances, which the labels listen to) and redemption state.
    public int Totalsats { get => Balances.Sats; set => Balances.Sats = value; }
    public int satsRedeemed { get => Balances.SatsRedeemed; set => Balances.SatsRedeemed = value; }
    public float TotalKerit { get => Balances.Kerit; set => Balances.Kerit = value; }
    public float amount;
    /// <summary>
    /// The running figure the redemption panel works with: copied from satsRedeemed when the panel
    /// opens, then raised by each payment.
    /// </summary>
    public int totalSatoshiRedeemed;
    public int satsRedeemedValue = 200;
    public int satoshiToDetuct;
    public int currentSatoshi;
    public bool FullFillBarPayment;
    public TournamentType tournamentType = TournamentType.DAILY;

    // Interface references set in the scene.
    public InputField? UserNameField;
    public Text? UserNoticeText;
    public Text? ErrorMsg;
    public GameObject? NoticeMsg;
    public Slider? FillSlider;
    public Text? FillText;
    public Text? RedeemSatsTxt;
    public Text? MainMenuSatsTxt;
    public Text? status;
    /// <summary>The loading screen's line under its bar.</summary>
    public Text? loadingText;
    public Text? errorMessage;
    public InputField? withdrawalAmountInput;
    public Text? dropDownCurrencyText;
    public mithdraw? withdrawalObject;
    public Text? lowBalanceText;
    public Text? entryFeeText;
    public Text? entryRewardText;
    public Text? winningPrizeText;
    public GameObject? go_leaderboard;
    public GameObject? tournamentTimer;
    public GameObject? loding_canva;
    public GameObject? LoginPanel;
    public GameObject? WithdrawPanel;
    public GameObject? UserNamePanel;
    public GameObject? TournamentPanel;
    public GameObject? SharePanel;
    public GameObject? LuckyWheelPanel;
    public GameObject? LeaderboardPanel;
    public GameObject? EarnSatPanel;
    public GameObject? TutorialPanel;
    public GameObject? KeritInfoPanel;
    public GameObject? ReferralPanel;
    public GameObject? ReferPanel;
    public GameObject? FollowAndWinPanel;
    public GameObject? parentPanel;
    public GameObject? connectionPanel;
    public GameObject? withdrawPanel;
    public GameObject? messagePanel;

    /// <summary>Shown over the online panels while the game has no session with the server.</summary>
    public GameObject? OfflinePanel;

    private float _retrySeconds = FirstRetrySeconds;

    /// <summary>How long the next failed log-in waits before it tries again.</summary>
    internal float NextLoginRetrySeconds => _retrySeconds;
    private bool _loggingIn;
    private bool _wentOffline;
    private bool _walletLinked;
    private bool _nameAccepted;
    private bool _nameWanted;
    private OnlineBalances? _balances;

    /// <summary>True once the account has been read after a log-in, so the name prompt (if any) is decided.</summary>
    public bool AccountChecked { get; private set; }

    /// <summary>True while the game has a session with the server.</summary>
    public bool IsOnline { get; private set; }

    /// <summary>True while the first log-in of the run is out: the menu says "connecting", not offline.</summary>
    public bool IsConnecting => _loggingIn && !IsOnline && !_wentOffline;

    /// <summary>Raised when <see cref="IsOnline"/> changes.</summary>
    public event Action<bool>? OnlineChanged;

    /// <summary>
    /// The label itself is the storage for these four texts: with no label set, reads give an empty
    /// string and writes are dropped.
    /// </summary>
    public string lowBalance { get => lowBalanceText?.Value ?? ""; set => SetText(lowBalanceText, value); }
    public string entryFee { get => entryFeeText?.Value ?? ""; set => SetText(entryFeeText, value); }
    public string entryRewardFee { get => entryRewardText?.Value ?? ""; set => SetText(entryRewardText, value); }
    public string winningPrize { get => winningPrizeText?.Value ?? ""; set => SetText(winningPrizeText, value); }

    private static OnlinePlatform? Platform => OnlinePlatform.Current;

    private static IGameBackend? Backend => Platform?.Backend;

    /// <summary>The balances of this controller's runtime.</summary>
    public OnlineBalances Balances => _balances ??= OnlineBalances.Current;

    /// <summary>The statistic (and leaderboard) of a tournament type.</summary>
    public static string StatisticOf(TournamentType type) => type switch
    {
        TournamentType.DAILY => "Daily",
        TournamentType.WEEKLY => "PlayerScore",
        TournamentType.MONTHLY => "Monthly",
        _ => "",
    };

    protected override void Awake()
    {
        var services = GameObject.Runtime.Services;
        if (services.TryGet<BackendGameController>() is { } first && first != this)
        {
            SceneReferences.CopyInto(this, first);
            first.SetOnline(first.IsOnline);
            first.ShowBalances(); // the new menu's labels
            // A first log-in that came while the player was in the garage asked for a name on a menu that is gone.
            if (first._nameWanted) first.AskForName();
            // The menu built again (back from the garage): its loading screen starts up, and only a
            // log-in still under way may keep it; the session or the offline state is already known.
            if (!first._loggingIn) first.loding_canva?.SetActive(false);
            Destroy(GameObject);
            return;
        }
        services.Replace(this);
        GameObject.DontDestroyOnLoad(GameObject);
        if (!EarnSatBool)
        {
            EarnSatPanel?.SetActive(true);
            EarnSatBool = true;
        }
    }

    protected override void OnDestroy()
    {
        Balances.Changed -= ShowBalances;
        if (GameObject.Runtime.Services.Remove(this))
        {
            if (Platform is { } p) p.Wallet.ConnectionSuccessful -= OnWalletConnected;
        }
    }

    protected override void Start()
    {
        if (Instance != this) return;
        loding_canva?.SetActive(true);
        Balances.Changed += ShowBalances;
        ShowBalances();
        if (Platform is { } p) p.Wallet.ConnectionSuccessful += OnWalletConnected;
        Login();
    }

    private void ShowBalances()
    {
        if (RedeemSatsTxt is not null) RedeemSatsTxt.Value = Totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
    }

    // ---- Log-in ----

    private async void Login()
    {
        if (_loggingIn) return;
        if (Platform is not { } platform)
        {
            Log.Info("No game backend is configured; the online layer stays offline");
            GoOffline();
            return;
        }
        _loggingIn = true;
        ShowStatus();
        var result = await platform.Backend.LoginWithCustomIdAsync(platform.DeviceId, createAccount: true);
        _loggingIn = false;
        if (!this.IsAlive()) return;
        if (result.Error is { } error)
        {
            Log.Warning("Login failed: " + error);
            GoOffline();
            StartCoroutine(RetryLogin());
            return;
        }
        _retrySeconds = FirstRetrySeconds;
        OnLoggedIn(result.Value!);
    }

    private void GoOffline()
    {
        // The garage never waits for the server: the loading screen goes, the online panels say offline.
        loding_canva?.SetActive(false);
        _wentOffline = true;
        SetOnline(false);
    }

    private IEnumerator RetryLogin()
    {
        // Waits in real time, so a paused or slowed game does not hold up the next attempt.
        yield return new WaitForSecondsRealtime(_retrySeconds);
        // Doubled after the wait, so the first retry still uses the initial pause.
        _retrySeconds = Math.Min(LastRetrySeconds, _retrySeconds * 2f);
        Login();
    }

    /// <summary>The server refused the session (expired): log in again in the background.</summary>
    private void SessionLost()
    {
        // Several calls in flight can be refused for the same expired session. The first one
        // clears IsOnline, and the rest stop here instead of starting more log-ins.
        if (!IsOnline) return;
        SetOnline(false);
        Login();
    }

    private void SetOnline(bool online)
    {
        var changed = IsOnline != online;
        IsOnline = online;
        ShowStatus();
        if (changed) OnlineChanged?.Invoke(online);
    }

    /// <summary>The status line: hidden while online, "connecting" during the first log-in, offline after.</summary>
    private void ShowStatus()
    {
        var connecting = IsConnecting;
        if (!IsOnline) SetText(status, connecting ? ConnectingText : OfflineText);
        SetText(loadingText, connecting ? LoadingConnectingText : LoadingText);
        OfflinePanel?.SetActive(!IsOnline);
    }

    private int _logIns;

    private void OnLoggedIn(LoginResult login)
    {
        Log.Notice($"Logged in: player {login.PlayerId}" + (login.NewlyCreated ? " (new account)" : ""));
        Totalsats = (int)Math.Clamp(login.Currencies.GetValueOrDefault("PT"), int.MinValue, int.MaxValue);
        satsRedeemed = (int)Math.Clamp(login.Currencies.GetValueOrDefault("SR"), int.MinValue, int.MaxValue);
        SetOnline(true);
        loding_canva?.SetActive(false);
        AfterLogIn(++_logIns);
    }

    /// <summary>
    /// The calls a log-in starts, on the frame after its answer (the yield comes back through the main
    /// thread's queue, as the answer did). The answer's own frame already tells the online panels (the
    /// wheel asks for its pieces); the first run of each call costs a few milliseconds, and all of it on
    /// that one frame made the menu's longest frame of its first seconds. A later log-in's own run
    /// replaces one still waiting.
    /// </summary>
    private async void AfterLogIn(int logIn)
    {
        await Task.Yield();
        if (logIn != _logIns || !this.IsAlive() || !IsOnline) return;
        CreateKeritUser();
        RequestAccountInfo();
        CheckHasDayPassed();
        if (WannaUseLeaderboard)
        {
            LeaderboardManager.instance?.GetTopPlayers();
            MyLeaderboardManager.instance?.GetPlayerLeaderboardData();
        }
        Schedule(loginPluvioServer, 3f);
        // Credits earned while offline go now, with the keys they were stored under.
        Platform?.Outbox.Flush();
    }

    private void CreateKeritUser() => Run(FunctionNames.CreateUser, b => b.CreateUserAsync(generateEvent: true), result =>
    {
        Log.Info("createUser: " + (result?.data ?? "no result"));
        GetKerit();
    });

    public void loginPluvioServer() => Run(FunctionNames.CreateUser, b => b.CreateUserAsync(generateEvent: false), _ => GetKerit());

    // ---- Account and display name ----

    private async void RequestAccountInfo()
    {
        if (Backend is not { } backend) return;
        var info = await backend.GetAccountInfoAsync();
        if (!this.IsAlive()) return;
        if (info.Error is { } error)
        {
            Log.Error("Could not read the account: " + error);
            // With the account unreadable it is unknown whether a name exists, so the player is
            // asked anyway.
            AskForName();
            AccountChecked = true;
            return;
        }
        _walletLinked = info.Value!.WalletLinked;
        Log.Info("Display name: " + (info.Value.DisplayName ?? "(none)"));
        if (info.Value.DisplayName is { Length: > 0 } name) Preferences.SetString(DisplayNameKey, name);
        else if (!_nameAccepted) AskForName(); // a name set meanwhile is not asked for again
        // Set last, after the prompt has been opened or skipped, so whoever reads the flag finds
        // that decision made.
        AccountChecked = true;
    }

    /// <summary>The name prompt stands alone: the earn-sats greeting would only stack under it, and the welcome follows the name.</summary>
    private void AskForName()
    {
        _nameWanted = true;
        EarnSatPanel?.SetActive(false);
        UserNamePanel?.SetActive(true);
    }

    public void SetName()
    {
        var text = UserNameField?.Text;
        if (text is not null) SetPlayerDisplayName(text);
    }

    public async void SetPlayerDisplayName(string displayName)
    {
        if (Backend is not { IsLoggedIn: true } backend)
        {
            SetText(UserNoticeText, NameOfflineText);
            return;
        }
        SetText(UserNoticeText, ""); // an earlier refusal is not this press's answer
        var call = backend.UpdateDisplayNameAsync(displayName);
        // The prompt's own notice shows a refusal; the shared line shows the wait and the acceptance.
        var result = await ActionAnswers.Send(NameAction, call, name => NameAction + ": you race as " + name + ".", _ => null);
        if (!this.IsAlive()) return;
        if (result.Error is { } error)
        {
            SetText(UserNoticeText, NameRefusal(error));
            // A name the server turns down is the player's typing, not a fault: the file keeps it, the terminal does not.
            if (error.IsNetwork) Log.Warning("Display name not sent: " + error);
            else Log.Info("Display name refused: " + error);
            if (error.IsUnauthorized) SessionLost();
            return;
        }
        Log.Info("Display name set: " + result.Value);
        _nameAccepted = true;
        _nameWanted = false;
        Preferences.SetString(DisplayNameKey, result.Value!);
        Preferences.Save();
        UserNamePanel?.SetActive(false);
        ReferralPanel?.SetActive(true);
    }

    /// <summary>
    /// What the name prompt says to a refusal: the taken-name text for a taken name, and the server's own
    /// reason for any other (one text for every refusal would tell the player something false).
    /// </summary>
    public static string NameRefusal(BackendError error) => error switch
    {
        { Code: NameTakenCode } => NameTakenText,
        { IsNetwork: true } => NameOfflineText,
        { Message.Length: > 0 } => "*" + error.Message,
        _ => NameTakenText,
    };

    // ---- Statistics ----

    public async void PostScoreToLeaderboard(int score)
    {
        if (Backend is not { } backend) return;
        var r = await backend.UpdateStatisticAsync("PlayerScore", score);
        if (r.Succeeded) Log.Info("Score posted to leaderboard: PlayerScore");
        else Log.Warning("Score not posted: " + r.Error);
    }

    public void CheckHighScore(int score) => Run(FunctionNames.UpdateHighScore, b => b.UpdateHighScoreAsync(score), _ =>
    {
        Log.Info("Updated");
        PostScoreToLeaderboard(score);
    }, _ => { });

    public void CheckHasDayPassed() => Run(FunctionNames.HasDayPassed, b => b.HasDayPassedAsync(), result =>
    {
        if (result is not { type: FunctionNames.HasDayPassed } r) return;
        if (r.success) NewRedemptionDay();
        else Log.Info("A day has not passed yet. " + r.data);
    }, e => Log.Error("hasDayPassed failed: " + e));

    // ---- Points (sats) ----

    public void AddCoinsToGame(int coins)
    {
        var total = Preferences.GetInt("TotalCoins", 0) + coins;
        Preferences.SetInt("TotalCoins", total);
        // Integer division: 250 coins at 100 per unit make 2 units. The other 50 stay in the
        // stored total and count towards the next unit.
        var units = PerUnit == 0 ? 0 : total / PerUnit;
        AddPoint(Math.Abs(Totalsats - units));
    }

    public void AddPoint(int amount) => Credit(FunctionNames.AddPoint, o => o.AddPointAsync(amount), answer =>
    {
        if (!answer.Succeeded) return;
        Totalsats += amount;
        GetPoint();
    });

    public void SubtractPoint(int amount) => Run(FunctionNames.SubtractPoint, b => b.SubtractPointAsync(amount), _ =>
    {
        Totalsats -= amount;
        GetPoint();
    }, _ => { });

    public void GetPoint() => Run(FunctionNames.GetPoints, b => b.GetPointsAsync(), result =>
    {
        if (result is not { type: FunctionNames.GetPoints } r) return;
        if (int.TryParse(r.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) Totalsats = v;
        else Log.Warning("getPoints: data is not a whole number");
    });

    public void GetsatRedeemed() => Run(FunctionNames.GetSatRedeemed, b => b.GetSatRedeemedAsync(), result =>
    {
        if (result is not { type: FunctionNames.GetSatRedeemed } r) return;
        if (int.TryParse(r.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) satsRedeemed = v;
        else Log.Warning("getsatRedeemed: data is not a whole number");
    });

    // ---- Kerit and balances ----

    public void GetKerit() => Run(FunctionNames.GetKerit, b => b.GetKeritAsync(), result =>
    {
        if (result is not { } r) return;
        var kerit = (float)r.data;
        Preferences.SetFloat("kerit", kerit);
        Balances.KeritRead = kerit;
        GetPoint();
        TotalKerit = kerit;
    }, _ => { });

    public void AddKerit(int score, string type, bool isTrounament) => Credit(FunctionNames.AddKerit,
        o => o.AddKeritAsync(new KeritCreditArgs(score, type, DateTimeOffset.UtcNow.ToUnixTimeSeconds(), isTrounament)), answer =>
    {
        if (answer.Succeeded) GetKerit();
        else Log.Error("addKerit failed: " + answer.Error!.Message);
    });

    public void WithdrawKerit(string email, string address, float amountInKerit) => Run(FunctionNames.WithdrawKerit, WithdrawKeritAction,
        b => b.WithdrawKeritAsync(new WithdrawKeritArgs(address, (decimal)Math.Abs(amountInKerit), CurrencySymbols.KeritToken, CurrencySymbols.KeritMarket,
            DateTimeOffset.UtcNow.ToUnixTimeSeconds())), result =>
    {
        if (result is not { } r) return;
        if (!r.success)
        {
            Toast.Instance?.ShowAndroidToastMessage(r.data, 1);
            return;
        }
        GetKerit();
        Toast.Instance?.ShowAndroidToastMessage("Withdraw Success", 1);
    }, e =>
    {
        Toast.Instance?.ShowAndroidToastMessage("Withdraw Failed", 1);
        Log.Error("withdrawKerit failed: " + e);
    });

    public void GetBalance(string symbol) => Run(FunctionNames.GetBalance, b => b.GetBalanceAsync(symbol), result =>
    {
        if (result is not { } r) return;
        amount = (float)r.data;
        if (symbol == CurrencySymbols.Sats) Totalsats = (int)Math.Truncate(amount);
        else if (symbol == CurrencySymbols.Kerit) TotalKerit = (float)Math.Truncate(amount);
        Preferences.SetFloat(symbol, amount);
    }, _ => { });

    /// <summary>
    /// Credits <paramref name="score"/> units of <paramref name="symbol"/> for a reason the server's earn
    /// policy knows. The call is kept until the server answers, and carries a key so it counts once.
    /// </summary>
    public void UpdateBalance(string symbol, int score, string type) => UpdateBalance(symbol, score, type, null);

    /// <summary>The wheel's credit names the spin the server drew, which it pays once.</summary>
    public void UpdateBalance(string symbol, int score, string type, string? spinId) =>
        SendBalanceCredit(new UpdateBalanceArgs(score, type, symbol, spinId));

    public const string FollowAction = "Follow";
    public const string FollowKeptText = " sats are kept for you and paid as soon as the server can be reached.";

    /// <summary>
    /// The follow reward for <paramref name="link"/>: the promised sats, credited by the server once per
    /// link. The answer says when they are added, or why not; a server that does not hear it in time,
    /// that they are kept (the outbox sends them until it does).
    /// </summary>
    public async void CreditFollow(string link)
    {
        if (Platform is not { } p)
        {
            ActionAnswers.Say(FollowAction + ": " + ActionAnswers.OfflineReason);
            return;
        }
        var sats = FollowReward.Sats.ToString(CultureInfo.InvariantCulture);
        var answer = await ActionAnswers.SendKept(FollowAction, p.Outbox.CreditAsync(new UpdateBalanceArgs(FollowReward.Sats, CreditReasons.Follow, CurrencySymbols.Sats, Link: link)),
            "your " + sats + FollowKeptText, a => a.Error is { } error ? ActionAnswers.Reason(FollowAction, error)
                : a.Value is { success: true } ? FollowAction + ": " + sats + " sats added."
                : FollowAction + ": " + (a.Value?.data is { Length: > 0 } why ? why : "the reward could not be credited."));
        if (!this.IsAlive() || answer.Value is not { success: true }) return;
        GetBalance(CurrencySymbols.Sats);
        GetBalance(CurrencySymbols.Kerit);
    }

    /// <summary>Sends an UpdateBalance credit; a success reads both balances again.</summary>
    private void SendBalanceCredit(UpdateBalanceArgs args)
    {
        Credit(FunctionNames.UpdateBalance, o => o.CreditAsync(args), answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Error("UpdateBalance failed: " + answer.Error!.Message);
                return;
            }
            if (answer.Value is { success: false } declined)
                Log.Warning("UpdateBalance declined: " + declined.data);
            GetBalance(CurrencySymbols.Sats);
            GetBalance(CurrencySymbols.Kerit);
        });
    }

    // ---- Panels ----

    public void OpenWithdrawPanel() => OnStartReset();

    /// <summary>
    /// Returns the withdraw dialog to its first step: the connection panel is shown and the two
    /// later panels are hidden.
    /// </summary>
    public void OnStartReset()
    {
        parentPanel?.SetActive(true);
        connectionPanel?.SetActive(true);
        withdrawPanel?.SetActive(false);
        messagePanel?.SetActive(false);
    }

    public void OpenSharePanel() => SharePanel?.SetActive(true);
    public void OpenLuckyWheelPanel() => LuckyWheelPanel?.SetActive(true);
    public void OpenLeaderboardPanel() => LeaderboardPanel?.SetActive(true);
    public void OpenKeritInfoPanel() => KeritInfoPanel?.SetActive(true);

    public void OpenWalletApponStore()
    {
        if (Platform is { } p) ActionAnswers.Open(WalletStoreAction, p.Settings.WalletStorePage);
    }

    public void PlayTournament()
    {
    }

    /// <summary>The controller's own amount check of the withdraw form.</summary>
    public void AmountValidate()
    {
        var text = withdrawalAmountInput?.Text ?? "";
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !(x > 0))
        {
            StartCoroutine(ShowError("Invalid Amount"));
            return;
        }
        var balance = dropDownCurrencyText?.Value == CurrencySymbols.Kerit ? TotalKerit : Totalsats;
        if (balance < x)
        {
            StartCoroutine(ShowError("Insufficient Balance"));
            return;
        }
        withdrawalObject?.CheckWalletApp();
    }

    /// <summary>
    /// Shows the message for 1.5 seconds of game time and hides it again; without a label it ends
    /// at once.
    /// </summary>
    private IEnumerator ShowError(string text)
    {
        if (errorMessage is null) yield break;
        errorMessage.Value = text;
        errorMessage.GameObject.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        errorMessage.GameObject.SetActive(false);
    }

    // ---- Calls ----

    private static IPreferences Preferences => Pitlane.Engine.Preferences.Current;

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    /// <summary>
    /// Runs a server function; answers and errors come back on the main thread while this controller
    /// lives. The answer is null when the server's result could not be read (logged).
    /// </summary>
    private void Run<T>(string function, Func<IGameBackend, Task<BackendResult<T>>> call, Action<T?> onResult, Action<BackendError>? onError = null)
        where T : class => Run(function, null, call, onResult, onError);

    /// <summary>
    /// As the plain form, for a call the player pressed for: <paramref name="action"/> names it for
    /// <see cref="ActionAnswers"/>, which shows the wait, and the reason when it fails or cannot be sent;
    /// <paramref name="answer"/> gives the text for an answer (null when the caller shows its own).
    /// </summary>
    private async void Run<T>(string function, string? action, Func<IGameBackend, Task<BackendResult<T>>> call, Action<T?> onResult,
        Action<BackendError>? onError = null, Func<T?, string?>? answer = null)
        where T : class
    {
        if (Backend is not { IsLoggedIn: true } backend)
        {
            if (action is not null) ActionAnswers.Say(action + ": " + (IsConnecting ? ActionAnswers.ConnectingReason : ActionAnswers.OfflineReason));
            return;
        }
        var pending = call(backend);
        var result = action is not null ? await ActionAnswers.Send(action, pending, answer ?? (_ => null)) : await pending;
        if (!this.IsAlive()) return;
        if (result.Error is { } error)
        {
            if (error.IsUnauthorized) SessionLost();
            if (onError is not null) onError(error);
            else Log.Warning($"{function} failed: {error}");
            return;
        }
        onResult(result.Value);
    }

    /// <summary>A crediting call: through the outbox, which keeps it until the server has answered it.</summary>
    private async void Credit(string function, Func<CreditOutbox, Task<BackendResult<ResponseData>>> send, Action<BackendResult<ResponseData>> onAnswer)
    {
        if (Platform is not { } p)
        {
            Log.Info($"{function}: no game backend; nothing is credited");
            return;
        }
        var answer = await send(p.Outbox);
        if (this.IsAlive()) onAnswer(answer);
    }

    private async void OnWalletConnected(string answer)
    {
        // The server pays redemptions into the wallet it has linked to the account.
        string? token = null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            // Expects a shape like {"data":{"token":"..."}}. If data is missing or not an object,
            // or the text is not JSON, token stays null and no link is attempted.
            if (doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object && d.TryGetProperty("token", out var t))
                token = t.GetString();
        }
        catch (JsonException)
        {
        }
        if (token is null || Backend is not { } backend) return;
        var linked = await backend.LinkWalletAsync(token);
        if (!this.IsAlive()) return;
        // The wallet counts as connected only once the server confirms the link, not when the
        // wallet app reports success.
        if (linked.Succeeded) _walletLinked = true;
        else Log.Warning("The wallet could not be linked: " + linked.Error);
    }

    /// <summary>Whether redemptions can pay out: the server has a wallet linked to this account (from this run or an earlier one).</summary>
    public bool IsWalletConnected => _walletLinked;
}
