using System.Collections;
using System.Globalization;
using System.Numerics;
using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

namespace FortuneWheel;

/// <summary>
/// The fortune wheel. The server draws the piece (<c>SpinWheel</c>); the wheel only turns to it, five to
/// seven turns over five seconds, and a claim asks the server to pay that one drawn spin
/// (<c>ClaimSpin</c>): sats and Kerit on the server, garage cash and earnings boosts banked for the
/// garage's next load. CLAIM
/// (AD) shows a rewarded video and claims the doubled prize only from the video's reward callback, with
/// its impression token, which the server takes once. Nothing here decides a prize: what each piece
/// gives is the server's table (<c>GetWheel</c>), read once the game is online; until then the wheel
/// shows the contract's default table. While the server's wait between spins runs, SPIN is disabled and
/// shows the time left. The scene authors only the look.
/// </summary>
public sealed class GameController : Behaviour
{
    public const string SpinAction = "Spin";
    public const string ClaimAction = "Claim";
    public const string NoVideoText = "No video is ready just now: claim the prize as it is.";
    public const string SpinLabel = "SPIN";

    public static GameController? ins => ServiceRegistry.OfCurrent<GameController>();

    public PieceFeatures[] PiecesOfWheel = [];
    public Transform? wheelParent;
    public Template? pieceTemplate;
    public string[] CustomBackgrounds = [];
    public bool useCustomBackgrounds;
    public CategoryIcons[] categoryIcons = [];
    public int turnCost;
    public bool controlResultReward;
    public GameObject? popupPanel;
    public Button? turnButton;
    /// <summary>SPIN's label: "SPIN", or the time left while the wait between spins runs.</summary>
    public Text? turnButtonText;
    /// <summary>The pop-up's claim controls, held while a claim is with the server.</summary>
    public Button? claimButton;
    public Button? claimAdButton;
    public Image? rewardImageHeader;
    public Text? rewardTextHeader;
    public Image? rewardImagePopup;
    public Text? rewardTextPopup;
    public Text? turnCostText;
    public ParticleSystem? confetiEffect;
    public GameObject? WheelPanel;

    /// <summary>
    /// Entry i is the angle at which piece i rests: -90 - 45i, with the last one wrapped from -405
    /// to -45. GiveAwardByAngle holds the same table in reverse, so the two must change together.
    /// </summary>
    public readonly float[] sectorsAngles = [-90f, -135f, -180f, -225f, -270f, -315f, -360f, -45f];
    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
    /// <summary>
    /// Seconds a turn lasts. It divides the elapsed time, so it has to be above zero.
    /// </summary>
    public float maxLerpRotationTime = 5f;
    public int randomChange;
    public bool isStarted;
    public bool firstSpin = true;
    public int rewardIndex;
    public int selectedRewardIndex;
    public bool rewardSelected;
    public int rewardMultiplier = 1;

    private string? _spinId;
    private int _drawnIndex = -1;
    private bool _piecesLoaded;
    private readonly List<PieceObject> _shown = [];
    private int _drawnAmount;
    private RewardEnum _drawnCategory;
    private bool _spinRequested;
    private bool _claiming;
    private bool _awaitingVideo;
    private float _nextSpinAt;

    /// <summary>What a boost piece multiplies the garage's earnings by: the server's, once its table is read.</summary>
    public double BoostFactor { get; private set; } = WheelTable.DefaultBoostFactor;

    /// <summary>Uniform draws of the wheel's own (turns, easing, controlled draw); tests seed it.</summary>
    public Random Random { get; set; } = new();

    protected override void Awake()
    {
        GameObject.Runtime.Services.TryAdd(this);
        if (turnCostText is not null)
        {
            turnCostText.Value = turnCost.ToString(CultureInfo.InvariantCulture);
            // A free turn says nothing: a lone "0" beside SPIN reads as a fault.
            turnCostText.GameObject.SetActive(turnCost > 0);
        }
        CreateWheel();
    }

    protected override void Start()
    {
        if (BackendGameController.Instance is not { } controller) return;
        controller.OnlineChanged += OnOnlineChanged;
        if (controller.IsOnline) LoadPieces();
    }

    protected override void OnDestroy()
    {
        if (BackendGameController.Instance is { } controller) controller.OnlineChanged -= OnOnlineChanged;
        GameObject.Runtime.Services.Remove(this);
    }

    private void OnOnlineChanged(bool online)
    {
        if (online && !_piecesLoaded) LoadPieces();
    }

    /// <summary>Asks the server for the pieces it draws from and shows them.</summary>
    public async void LoadPieces()
    {
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend) return;
        var answer = await backend.GetWheelAsync();
        if (!this.IsAlive()) return;
        if (answer.Error is { } error)
        {
            Log.Warning("The wheel's pieces could not be read: " + error);
            return;
        }
        if (answer.Value is not { Success: true } wheel) return;
        if (wheel.BoostFactor > 1) BoostFactor = wheel.BoostFactor;
        ShowPieces(wheel.Pieces);
        _piecesLoaded = true;
    }

    /// <summary>
    /// Sets what each piece gives from <paramref name="pieces"/> (in wheel order) and shows it; the
    /// authored look of each index stays. Pieces beyond the authored ones are not shown.
    /// </summary>
    public void ShowPieces(IReadOnlyList<WheelPiece> pieces)
    {
        if (pieces.Count != PiecesOfWheel.Length)
            Log.Warning($"The server's wheel has {pieces.Count} pieces; this wheel shows {PiecesOfWheel.Length}");
        for (var i = 0; i < PiecesOfWheel.Length && i < pieces.Count; i++)
        {
            PiecesOfWheel[i].rewardCategory = Enum.TryParse<RewardEnum>(pieces[i].Category, out var c) ? c : RewardEnum.None;
            PiecesOfWheel[i].rewardAmount = (int)Math.Clamp(pieces[i].Amount, int.MinValue, int.MaxValue);
            if (categoryIcons.FirstOrDefault(x => x.category == PiecesOfWheel[i].rewardCategory) is { } icon) PiecesOfWheel[i].rewardIcon = icon.rewardIcon;
        }
        for (var i = 0; i < _shown.Count && i < PiecesOfWheel.Length; i++) Fill(_shown[i], i);
    }

    public void CreateWheel()
    {
        if (wheelParent is null || pieceTemplate is null) return;
        for (var i = 0; i < PiecesOfWheel.Length; i++)
        {
            var go = GameObject.Runtime.Instantiate(pieceTemplate, parent: wheelParent);
            go.Name = "Piece " + (i + 1).ToString(CultureInfo.InvariantCulture);
            go.Transform.LocalPosition = Vector3.Zero;
            go.Transform.Rotation = VectorMath.Euler(0f, 0f, 45f * i) * go.Transform.Rotation;
            if (go.GetComponent<PieceObject>() is not { } piece) continue;
            _shown.Add(piece);
            Fill(piece, i);
        }
    }

    private void Fill(PieceObject piece, int i)
    {
        var f = PiecesOfWheel[i];
        piece.index = i;
        piece.rewardCategory = f.rewardCategory;
        if (piece.backgroundImage is { } bg)
        {
            bg.Color = useCustomBackgrounds ? Color.White : f.backgroundColor;
            bg.Icon = useCustomBackgrounds && i < CustomBackgrounds.Length ? CustomBackgrounds[i] : f.backgroundSprite;
        }
        if (piece.rewardAmount is not null) piece.rewardAmount.Value = PieceText(f.rewardCategory.ToString(), f.rewardAmount, BoostFactor);
        if (piece.rewardIcon is not null)
            piece.rewardIcon.Icon = categoryIcons.FirstOrDefault(c => c.category == f.rewardCategory)?.rewardIcon ?? "";
    }

    /// <summary>Asks the server for a spin; the wheel turns once it has drawn a piece.</summary>
    public async void TurnWheel()
    {
        if (isStarted || _spinRequested) return;
        if (turnButton is not null) turnButton.Interactable = false;
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend)
        {
            Refused(SpinAction + ": " + ActionAnswers.OfflineReason);
            return;
        }
        _spinRequested = true;
        // The shared answer line shows the wait, and the server's reason for a refused spin.
        var answer = await ActionAnswers.Send(SpinAction, backend.SpinWheelAsync(Guid.NewGuid().ToString("N")), s =>
            s is { Success: true } && s.Piece >= 0 && s.Piece < sectorsAngles.Length ? null
                : SpinAction + ": " + (s?.Data is { Length: > 0 } why ? why : "the wheel could not be spun."));
        _spinRequested = false;
        if (!this.IsAlive()) return;
        var spin = answer.Value;
        if (spin is not null) WaitForNextSpin(spin.NextSpinInSeconds);
        if (answer.Error is not null || spin is not { Success: true } || spin.Piece < 0 || spin.Piece >= sectorsAngles.Length)
        {
            Refused(null);
            return;
        }
        StartTurning(spin.Piece, spin.SpinId, (int)Math.Clamp(spin.Amount, 0, int.MaxValue), Enum.TryParse<RewardEnum>(spin.Category, out var c) ? c : RewardEnum.None);
    }

    /// <summary>Starts the turn to the piece the server drew.</summary>
    internal void StartTurning(int index, string? spinId, int amount, RewardEnum category)
    {
        _drawnIndex = index;
        _spinId = spinId;
        _drawnAmount = amount;
        _drawnCategory = category;
        if (index < PiecesOfWheel.Length && (PiecesOfWheel[index].rewardAmount != amount || PiecesOfWheel[index].rewardCategory != category))
            Log.Warning($"Wheel piece {index} is authored as {PiecesOfWheel[index].rewardCategory} {PiecesOfWheel[index].rewardAmount} but the server drew {category} {amount}; the server's holds");
        randomChange = Random.Next(0, 3);
        currentLerpRotationTime = 0f;
        if (firstSpin && PiecesOfWheel.Length > 6)
        {
            if (rewardImageHeader is not null)
            {
                rewardImageHeader.Icon = PiecesOfWheel[6].rewardIcon;
                rewardImageHeader.GameObject.SetActive(true);
            }
            if (rewardTextHeader is not null)
            {
                rewardTextHeader.Value = "Featured prize: " + PrizeText(PiecesOfWheel[6].rewardCategory.ToString(), PiecesOfWheel[6].rewardAmount, BoostFactor);
                rewardTextHeader.GameObject.SetActive(true);
            }
        }
        firstSpin = false;
        var turns = Random.Next(5, 8);
        finalAngle = sectorsAngles[index] - 360f * turns;
        isStarted = true;
        StartCoroutine(Turning());
    }

    /// <summary>The spin did not happen: SPIN comes back (after the server's wait, if any); <paramref name="text"/> is said when not said already.</summary>
    private void Refused(string? text)
    {
        if (text is not null) ActionAnswers.Say(text);
        if (turnButton is not null) turnButton.Interactable = SpinAllowed;
    }

    /// <summary>The controlled draw by thresholds; kept for authoring checks, the server draws the prize.</summary>
    public int GetRewardIndex() => GetRewardIndex(Random.Next(0, 100));

    /// <summary>
    /// Takes the first piece whose rewardChance is at least r, so the chances act as rising
    /// thresholds: with 20, 50 and 100, an r of 35 picks index 1. If none reaches r, the previous
    /// selection is returned.
    /// </summary>
    internal int GetRewardIndex(int r)
    {
        for (var i = 0; i < PiecesOfWheel.Length; i++)
            if (PiecesOfWheel[i].rewardChance >= r)
            {
                selectedRewardIndex = i;
                return i;
            }
        return selectedRewardIndex;
    }

    /// <summary>
    /// Choices 1 and 2 start and end slowly; any other starts fast and only slows down. At t = 0.5
    /// the first gives 0.5 and the second 0.75. The clamp keeps the wheel from passing its target
    /// when t exceeds 1.
    /// </summary>
    public static float Ease(int choice, float t)
    {
        var eased = choice is 1 or 2 ? t * t * t * (t * (6f * t - 15f) + 10f) : 1f - (1f - t) * (1f - t);
        return Math.Clamp(eased, 0f, 1f);
    }

    private IEnumerator Turning()
    {
        while (isStarted)
        {
            var t = currentLerpRotationTime / maxLerpRotationTime;
            var angle = startAngle + (finalAngle - startAngle) * Ease(randomChange, t);
            if (wheelParent is not null) wheelParent.LocalRotation = VectorMath.Euler(0f, 0f, angle);
            currentLerpRotationTime += Pitlane.Engine.Time.FixedDeltaTime;
            if (currentLerpRotationTime > maxLerpRotationTime || angle == finalAngle)
            {
                currentLerpRotationTime = maxLerpRotationTime;
                isStarted = false;
                startAngle = finalAngle % 360f;
                if (wheelParent is not null) wheelParent.LocalRotation = VectorMath.Euler(0f, 0f, finalAngle);
                GiveAward();
                yield break;
            }
            yield return WaitForFixedUpdate.Instance;
        }
    }

    /// <summary>The wheel's shown angle (degrees about z) while it turns; the view lays the pieces out by it.</summary>
    public float CurrentAngle => isStarted
        ? startAngle + (finalAngle - startAngle) * Ease(randomChange, currentLerpRotationTime / maxLerpRotationTime)
        : startAngle;

    /// <summary>The wheel stopped on the piece the server drew: show what it gives.</summary>
    private void GiveAward()
    {
        rewardIndex = _drawnIndex;
        StartCoroutine(Popup());
    }

    private IEnumerator Popup()
    {
        yield return new WaitForSeconds(0.1f);
        var piece = rewardIndex >= 0 && rewardIndex < PiecesOfWheel.Length ? PiecesOfWheel[rewardIndex] : null;
        if (rewardImagePopup is not null && piece is not null) rewardImagePopup.Icon = piece.rewardIcon;
        if (rewardTextPopup is not null) rewardTextPopup.Value = PrizeText(_drawnCategory.ToString(), _drawnAmount, BoostFactor);
        if (_drawnAmount <= 0)
        {
            rewardMultiplier = 1;
            _spinId = null;
            if (turnButton is not null) turnButton.Interactable = SpinAllowed;
            yield break;
        }
        popupPanel?.SetActive(true);
    }

    /// <summary>The plain claim: the drawn prize as it is.</summary>
    public void ClaimReward() => Claim(null);

    /// <summary>
    /// CLAIM (AD): shows a rewarded video when one is ready; the doubled claim goes out only from the
    /// video's reward callback. Without a ready video the player is told so and keeps the plain claim.
    /// </summary>
    public void CallRewardedAd()
    {
        if (_spinId is null || _claiming || _awaitingVideo) return;
        if (AdManager.instance is not { } ads || !ads.isRewardedReady())
        {
            ActionAnswers.Say(NoVideoText);
            return;
        }
        _awaitingVideo = true;
        ads.VideoRewardedWithToken += OnVideoRewarded;
        ads.VideoClosed += OnVideoClosed;
        SetClaimControls(false);
        ads.showVideo();
    }

    private void OnVideoRewarded(string? impressionToken)
    {
        StopWaitingForVideo();
        if (!this.IsAlive()) return;
        if (string.IsNullOrEmpty(impressionToken))
        {
            // A video the network did not vouch for doubles nothing on the server: the plain claim stays.
            Toast.Instance?.ShowAndroidToastMessage(NoVideoText, 0);
            SetClaimControls(true);
            return;
        }
        DoubleReward(impressionToken);
    }

    /// <summary>The video left the screen without its reward: the pop-up offers both claims again.</summary>
    private void OnVideoClosed()
    {
        if (!_awaitingVideo) return;
        StopWaitingForVideo();
        if (this.IsAlive()) SetClaimControls(true);
    }

    private void StopWaitingForVideo()
    {
        _awaitingVideo = false;
        if (AdManager.instance is not { } ads) return;
        ads.VideoRewardedWithToken -= OnVideoRewarded;
        ads.VideoClosed -= OnVideoClosed;
    }

    /// <summary>The doubled claim, with the impression token of the rewarded video watched to its end.</summary>
    public void DoubleReward(string impressionToken)
    {
        rewardMultiplier = 2;
        Log.Info("Reward multiplier: " + rewardMultiplier);
        Claim(impressionToken);
    }

    private async void Claim(string? impressionToken)
    {
        if (_spinId is not { } spinId || _claiming) return;
        if (OnlinePlatform.Current?.Backend is not { IsLoggedIn: true } backend)
        {
            ActionAnswers.Say(ClaimAction + ": " + ActionAnswers.OfflineReason);
            return;
        }
        _claiming = true;
        SetClaimControls(false);
        // One key per spin and kind of claim: a claim resent after a lost answer gets the same answer.
        var key = spinId + (impressionToken is null ? ":plain" : ":video");
        var answer = await ActionAnswers.Send(ClaimAction, backend.ClaimSpinAsync(new ClaimSpinArgs(spinId, impressionToken, key)), c =>
            c is { Success: true } ? null : ClaimAction + ": " + (c?.Data is { Length: > 0 } why ? why : "the prize could not be claimed."));
        _claiming = false;
        if (!this.IsAlive()) return;
        if (answer.Error is not null)
        {
            // Not paid: the pop-up stays for another try.
            SetClaimControls(true);
            rewardMultiplier = 1;
            return;
        }
        var claim = answer.Value;
        if (claim is { Success: true }) Paid(claim);
        // Paid, or refused for good (already claimed): this spin is over.
        _spinId = null;
        rewardMultiplier = 1;
        popupPanel?.SetActive(false);
        SetClaimControls(true);
        if (turnButton is not null) turnButton.Interactable = SpinAllowed;
    }

    private void Paid(ResponseClaimSpin claim)
    {
        confetiEffect?.Play();
        var amount = (int)Math.Clamp(claim.Amount, 0, int.MaxValue);
        switch (claim.Category)
        {
            case WheelPiece.Money:
            case WheelPiece.Kerit:
                // The server paid it: both balances are read again and every label follows.
                BackendGameController.Instance?.GetBalance(CurrencySymbols.Sats);
                BackendGameController.Instance?.GetBalance(CurrencySymbols.Kerit);
                break;
            case WheelPiece.Cash:
                Tarvo.IdleGame.PrizeCash.Bank(GameObject.Runtime.Preferences, amount);
                break;
            case WheelPiece.Boost:
                // Minutes of play in the garage, at the wheel's factor; banked once, as the answer comes.
                Tarvo.IdleGame.EarningsBoost.Bank(GameObject.Runtime.Preferences, amount * 60f, (float)BoostFactor);
                break;
            default:
                Log.Error("There is no reward for this angle, please check angles");
                return;
        }
        var where = claim.Category switch
        {
            WheelPiece.Cash => " waiting in your garage",
            WheelPiece.Boost => ": it runs while you play your garage",
            _ => " added",
        };
        ActionAnswers.Say(ClaimAction + ": " + PrizeText(claim.Category, amount, BoostFactor) + where);
    }

    /// <summary>How a prize reads in its messages and the pop-up: "50 sats", "3 krt", "500 cash", "x2 income 10 min".</summary>
    public static string PrizeText(string category, long amount, double boostFactor = WheelTable.DefaultBoostFactor) =>
        category == WheelPiece.Boost ? Factor(boostFactor) + " income " + Number(amount) + " min"
        : UnitOf(category) is { Length: > 0 } unit ? Number(amount) + " " + unit : Number(amount);

    /// <summary>How a prize reads on its piece of the wheel: the amount over its unit ("x2" over "10 min" for a boost).</summary>
    public static string PieceText(string category, long amount, double boostFactor = WheelTable.DefaultBoostFactor) =>
        category == WheelPiece.Boost ? Factor(boostFactor) + "\n" + Number(amount) + " min"
        : UnitOf(category) is { Length: > 0 } unit ? Number(amount) + "\n" + unit : Number(amount);

    private static string Factor(double factor) => "x" + factor.ToString("0.#", CultureInfo.InvariantCulture);

    private static string Number(long amount) => amount.ToString(CultureInfo.InvariantCulture);

    private static string UnitOf(string category) => category switch
    {
        WheelPiece.Money => "sats",
        WheelPiece.Kerit => "krt",
        WheelPiece.Cash => "cash",
        _ => "",
    };

    private void SetClaimControls(bool on)
    {
        if (claimButton is not null) claimButton.Interactable = on;
        if (claimAdButton is not null) claimAdButton.Interactable = on;
    }

    // ---- the wait between spins ----

    /// <summary>Seconds until SPIN may be pressed again (0 when it may).</summary>
    public float SecondsToNextSpin => Math.Max(0f, _nextSpinAt - Pitlane.Engine.Time.UnscaledTime);

    private bool SpinAllowed => !isStarted && !_spinRequested && _spinId is null && SecondsToNextSpin <= 0f;

    private void WaitForNextSpin(long seconds)
    {
        if (seconds > 0) _nextSpinAt = Pitlane.Engine.Time.UnscaledTime + seconds;
    }

    protected override void Update()
    {
        var left = SecondsToNextSpin;
        if (left > 0f && turnButton is not null) turnButton.Interactable = false;
        else if (left <= 0f && turnButton is not null && !turnButton.Interactable && SpinAllowed && !(popupPanel?.ActiveSelf ?? false))
            turnButton.Interactable = true;
        if (turnButtonText is not null)
        {
            var label = left > 0f ? SpinLabel + " " + WaitText(left) : SpinLabel;
            if (turnButtonText.Value != label) turnButtonText.Value = label;
        }
    }

    /// <summary>"4:36", or "1:02:03" beyond an hour.</summary>
    public static string WaitText(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Ceiling(seconds));
        return t.TotalHours >= 1
            ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:00}");
    }

    public void CallRewardedAdCost() => Log.Info("CallRewardedAdCost");

    public void InitializeRewardedAds()
    {
    }

    public void LoadRewardedAd()
    {
    }

    public void ClosePanel()
    {
        rewardMultiplier = 1;
        if (turnButton is not null) turnButton.Interactable = SpinAllowed;
        // Hidden, not destroyed: the menu opens the same panel again.
        WheelPanel?.SetActive(false);
    }
}
