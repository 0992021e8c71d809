using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>
/// The online layer's one controller: logs the device in, mirrors the two balances the server keeps,
/// and wraps every call of the catalogue of server functions. The server holds the truth; this only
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

    public delegate void OnUpdateCurrency();

    public const string NameTakenText = "*Name is already exist.";
    public const string DisplayNameKey = "DisplayName";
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
    public static event OnUpdateCurrency? currencyupdate;

    // Scene settings.
    public string titleId = "pitlane";
    public bool WannaUseLeaderboard = true;
    public int PerUnit = 100;

    // Balances and redemption state.
    public int Totalsats;
    public int satsRedeemed;
    public float TotalKerit;
    public float amount;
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
    private bool _loggingIn;
    private bool _walletLinked;
    private bool _nameAccepted;
    private int _lastShownSats = int.MinValue;

    /// <summary>True once the account has been read after a log-in, so the name prompt (if any) is decided.</summary>
    public bool AccountChecked { get; private set; }

    /// <summary>True while the game has a session with the server.</summary>
    public bool IsOnline { get; private set; }

    /// <summary>Raised when <see cref="IsOnline"/> changes.</summary>
    public event Action<bool>? OnlineChanged;

    public string lowBalance { get => lowBalanceText?.Value ?? ""; set => SetText(lowBalanceText, value); }
    public string entryFee { get => entryFeeText?.Value ?? ""; set => SetText(entryFeeText, value); }
    public string entryRewardFee { get => entryRewardText?.Value ?? ""; set => SetText(entryRewardText, value); }
    public string winningPrize { get => winningPrizeText?.Value ?? ""; set => SetText(winningPrizeText, value); }

    private static OnlinePlatform? Platform => OnlinePlatform.Current;

    private static IGameBackend? Backend => Platform?.Backend;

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
        if (GameObject.Runtime.Services.Remove(this))
        {
            if (Platform is { } p) p.Wallet.ConnectionSuccessful -= OnWalletConnected;
        }
    }

    protected override void Start()
    {
        if (Instance != this) return;
        loding_canva?.SetActive(true);
        if (Platform is { } p) p.Wallet.ConnectionSuccessful += OnWalletConnected;
        Login();
    }

    protected override void Update()
    {
        if (RedeemSatsTxt is not null && _lastShownSats != Totalsats)
        {
            _lastShownSats = Totalsats;
            RedeemSatsTxt.Value = Totalsats.ToString(CultureInfo.InvariantCulture) + " sats";
        }
    }

    // ---- Log-in ----

    private async void Login()
    {
        if (_loggingIn) return;
        if (Platform is not { } platform)
        {
            Log.Warning("No game backend is configured; the online layer stays offline");
            GoOffline();
            return;
        }
        _loggingIn = true;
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
        SetOnline(false);
    }

    private IEnumerator RetryLogin()
    {
        yield return new WaitForSecondsRealtime(_retrySeconds);
        _retrySeconds = Math.Min(LastRetrySeconds, _retrySeconds * 2f);
        Login();
    }

    /// <summary>The server refused the session (expired): log in again in the background.</summary>
    private void SessionLost()
    {
        if (!IsOnline) return;
        SetOnline(false);
        Login();
    }

    private void SetOnline(bool online)
    {
        OfflinePanel?.SetActive(!online);
        if (IsOnline == online) return;
        IsOnline = online;
        OnlineChanged?.Invoke(online);
    }

    private void OnLoggedIn(LoginResult login)
    {
        Log.Info($"Logged in: player {login.PlayerId}" + (login.NewlyCreated ? " (new account)" : ""));
        Totalsats = (int)Math.Clamp(login.Currencies.GetValueOrDefault("PT"), int.MinValue, int.MaxValue);
        satsRedeemed = (int)Math.Clamp(login.Currencies.GetValueOrDefault("SR"), int.MinValue, int.MaxValue);
        SetOnline(true);
        CreateKeritUser();
        RequestAccountInfo();
        loding_canva?.SetActive(false);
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

    private void CreateKeritUser() => Run("createUser", null, true, result =>
    {
        Log.Info("createUser: " + (result ?? "no result"));
        GetKerit();
    });

    public void loginPluvioServer() => Run("createUser", null, false, _ => GetKerit());

    // ---- Account and display name ----

    private async void RequestAccountInfo()
    {
        if (Backend is not { } backend) return;
        var info = await backend.GetAccountInfoAsync();
        if (!this.IsAlive()) return;
        if (info.Error is { } error)
        {
            Log.Error("Could not read the account: " + error);
            AskForName();
            AccountChecked = true;
            return;
        }
        _walletLinked = info.Value!.WalletLinked;
        Log.Info("Display name: " + (info.Value.DisplayName ?? "(none)"));
        if (info.Value.DisplayName is { Length: > 0 } name) Preferences.SetString(DisplayNameKey, name);
        else if (!_nameAccepted) AskForName(); // a name set meanwhile is not asked for again
        AccountChecked = true;
    }

    /// <summary>The name prompt stands alone: the earn-sats greeting would only stack under it, and the welcome follows the name.</summary>
    private void AskForName()
    {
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
        if (Backend is not { } backend) return;
        var result = await backend.UpdateDisplayNameAsync(displayName);
        if (!this.IsAlive()) return;
        if (result.Error is { } error)
        {
            SetText(UserNoticeText, NameTakenText);
            Log.Error("Display name refused: " + error);
            if (error.IsUnauthorized) SessionLost();
            return;
        }
        Log.Info("Display name set: " + result.Value);
        _nameAccepted = true;
        Preferences.SetString(DisplayNameKey, result.Value!);
        Preferences.Save();
        UserNamePanel?.SetActive(false);
        ReferralPanel?.SetActive(true);
    }

    // ---- Statistics ----

    public async void PostScoreToLeaderboard(int score)
    {
        if (Backend is not { } backend) return;
        var r = await backend.UpdateStatisticAsync("PlayerScore", score);
        if (r.Succeeded) Log.Info("Score posted to leaderboard: PlayerScore");
        else Log.Warning("Score not posted: " + r.Error);
    }

    public void CheckHighScore(int score) => Run("UpdateHighScore", new JsonObject { ["amount"] = score }, false, _ =>
    {
        Log.Info("Updated");
        PostScoreToLeaderboard(score);
    }, _ => { });

    public void CheckHasDayPassed() => Run("hasDayPassed", null, false, result =>
    {
        if (ServerJson.Read<ResponseData>(result, "hasDayPassed") is not { type: "hasDayPassed" } r) return;
        if (r.success) satsRedeemed = 0;
        else Log.Info("A day has not passed yet. " + r.data);
    }, e => Log.Error("hasDayPassed failed: " + e));

    // ---- Points (sats) ----

    public void AddCoinsToGame(int coins)
    {
        var total = Preferences.GetInt("TotalCoins", 0) + coins;
        Preferences.SetInt("TotalCoins", total);
        var units = PerUnit == 0 ? 0 : total / PerUnit;
        AddPoint(Math.Abs(Totalsats - units));
    }

    public void AddPoint(int amount) => Credit("addPoint", new JsonObject { ["amount"] = amount }, false, answer =>
    {
        if (!answer.Succeeded) return;
        Totalsats += amount;
        GetPoint();
    });

    public void SubtractPoint(int amount) => Run("subtractPoint", new JsonObject { ["amount"] = amount }, false, _ =>
    {
        Totalsats -= amount;
        GetPoint();
    }, _ => { });

    public void GetPoint() => Run("getPoints", null, true, result =>
    {
        if (ServerJson.Read<ResponseData>(result, "getPoints") is not { type: "getPoints" } r) return;
        if (int.TryParse(r.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) Totalsats = v;
        else Log.Warning("getPoints: data is not a whole number");
    });

    public void GetsatRedeemed() => Run("getsatRedeemed", null, true, result =>
    {
        if (ServerJson.Read<ResponseData>(result, "getsatRedeemed") is not { type: "getsatRedeemed" } r) return;
        if (int.TryParse(r.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) satsRedeemed = v;
        else Log.Warning("getsatRedeemed: data is not a whole number");
    });

    // ---- Kerit and balances ----

    public void GetKerit() => Run("getKerit", null, false, result =>
    {
        if (ServerJson.Read<ResponseGetKerit>(result, "getKerit") is not { } r) return;
        Preferences.SetFloat("kerit", r.data);
        GetPoint();
        TotalKerit = r.data;
    }, _ => { });

    public void AddKerit(int score, string type, bool isTrounament) => Credit("addKerit", new JsonObject
    {
        ["score"] = score,
        ["type"] = type,
        ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        ["isTournamentFee"] = isTrounament,
    }, false, answer =>
    {
        if (answer.Succeeded) GetKerit();
        else Log.Error("addKerit failed: " + answer.Error!.Message);
    });

    public void WithdrawKerit(string email, string address, float amountInKerit) => Run("withdrawKerit", new JsonObject
    {
        ["address"] = address,
        ["amountInKerit"] = Math.Abs(amountInKerit),
        ["symbol"] = "KERIT",
        ["market"] = "ethereum",
        ["timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
    }, false, result =>
    {
        if (ServerJson.Read<ResponseDataWithdraw>(result, "withdrawKerit") is not { } r) return;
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

    public void GetBalance(string symbol) => Run("GetBalance", new JsonObject { ["symbol"] = symbol }, false, result =>
    {
        if (ServerJson.Read<ResponseGetKerit>(result, "GetBalance") is not { } r) return;
        amount = r.data;
        if (symbol == "BTC") Totalsats = (int)Math.Truncate(amount);
        else if (symbol == "KRT") TotalKerit = (float)Math.Truncate(amount);
        Preferences.SetFloat(symbol, amount);
        currencyupdate?.Invoke();
    }, _ => { });

    /// <summary>
    /// Credits <paramref name="score"/> units of <paramref name="symbol"/> for a reason the server's earn
    /// policy knows. The call is kept until the server answers, and carries a key so it counts once.
    /// </summary>
    public void UpdateBalance(string symbol, int score, string type) => UpdateBalance(symbol, score, type, null);

    /// <summary>The wheel's credit names the spin the server drew, which it pays once.</summary>
    public void UpdateBalance(string symbol, int score, string type, string? spinId)
    {
        var args = new JsonObject { ["amount"] = score, ["type"] = type, ["symbol"] = symbol };
        if (spinId is not null) args["spinId"] = spinId;
        SendBalanceCredit(args);
    }

    /// <summary>Sends an UpdateBalance credit; a success reads both balances again.</summary>
    private void SendBalanceCredit(JsonObject args)
    {
        Credit("UpdateBalance", args, false, answer =>
        {
            if (!answer.Succeeded)
            {
                Log.Error("UpdateBalance failed: " + answer.Error!.Message);
                return;
            }
            if (ServerJson.Read<ResponseData>(answer.Value, "UpdateBalance") is { success: false } declined)
                Log.Warning("UpdateBalance declined: " + declined.data);
            GetBalance("BTC");
            GetBalance("KRT");
        });
    }

    // ---- Panels ----

    public void OpenWithdrawPanel() => OnStartReset();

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
        if (Platform is { } p) p.Os.OpenUrl(p.Settings.WalletStorePage);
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
        var balance = dropDownCurrencyText?.Value == "KRT" ? TotalKerit : Totalsats;
        if (balance < x)
        {
            StartCoroutine(ShowError("Insufficient Balance"));
            return;
        }
        withdrawalObject?.CheckWalletApp();
    }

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

    /// <summary>Runs a server function; answers and errors come back on the main thread while this controller lives.</summary>
    private async void Run(string function, JsonObject? args, bool generateEvent, Action<string?> onResult, Action<BackendError>? onError = null)
    {
        if (Backend is not { IsLoggedIn: true } backend) return;
        var result = await backend.ExecuteFunctionAsync(function, args?.ToJsonString() ?? "{}", generateEvent);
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
    private void Credit(string function, JsonObject args, bool generateEvent, Action<BackendResult<string>> onAnswer)
    {
        if (Platform is not { } p)
        {
            Log.Warning($"{function}: no game backend; nothing is credited");
            return;
        }
        p.Outbox.Send(function, args, generateEvent, answer =>
        {
            if (this.IsAlive()) onAnswer(answer);
        });
    }

    private async void OnWalletConnected(string answer)
    {
        // The server pays redemptions into the wallet it has linked to the account.
        string? token = null;
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.TryGetProperty("data", out var d) && d.ValueKind == JsonValueKind.Object && d.TryGetProperty("token", out var t))
                token = t.GetString();
        }
        catch (JsonException)
        {
        }
        if (token is null || Backend is not { } backend) return;
        var linked = await backend.LinkWalletAsync(token);
        if (!this.IsAlive()) return;
        if (linked.Succeeded) _walletLinked = true;
        else Log.Warning("The wallet could not be linked: " + linked.Error);
    }

    /// <summary>Whether redemptions can pay out: the server has a wallet linked to this account (from this run or an earlier one).</summary>
    public bool IsWalletConnected => _walletLinked;
}
