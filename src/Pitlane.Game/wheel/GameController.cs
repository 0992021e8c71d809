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
/// seven turns over five seconds, and a claim asks the server to pay that one drawn spin. Nothing here
/// decides a prize: what each piece gives is the server's table (<c>GetWheel</c>), read once the game is
/// online; until then the wheel shows the contract's default table. The scene authors only the look.
/// </summary>
public sealed class GameController : Behaviour
{
    public const string NoConnectionText = "No connection: the wheel needs the server.";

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
    public Image? rewardImageHeader;
    public Text? rewardTextHeader;
    public Image? rewardImagePopup;
    public Text? rewardTextPopup;
    public Text? turnCostText;
    public ParticleSystem? confetiEffect;
    public GameObject? WheelPanel;

    public readonly float[] sectorsAngles = [-90f, -135f, -180f, -225f, -270f, -315f, -360f, -45f];
    public float startAngle;
    public float finalAngle;
    public float currentLerpRotationTime;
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

    /// <summary>Uniform draws of the wheel's own (turns, easing, controlled draw); tests seed it.</summary>
    public Random Random { get; set; } = new();

    protected override void Awake()
    {
        GameObject.Runtime.Services.TryAdd(this);
        if (turnCostText is not null) turnCostText.Value = turnCost.ToString(CultureInfo.InvariantCulture);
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
        if (piece.rewardAmount is not null) piece.rewardAmount.Value = f.rewardAmount.ToString(CultureInfo.InvariantCulture);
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
            Refused(NoConnectionText);
            return;
        }
        _spinRequested = true;
        var answer = await backend.SpinWheelAsync(Guid.NewGuid().ToString("N"));
        _spinRequested = false;
        if (!this.IsAlive()) return;
        if (answer.Error is { } error)
        {
            Refused(error.IsNetwork ? NoConnectionText : error.Message);
            return;
        }
        var spin = answer.Value;
        if (spin is not { Success: true } || spin.Piece < 0 || spin.Piece >= sectorsAngles.Length)
        {
            Refused(spin?.Data is { Length: > 0 } why ? why : "The wheel could not be spun.");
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
                rewardTextHeader.Value = PiecesOfWheel[6].rewardAmount.ToString(CultureInfo.InvariantCulture);
                rewardTextHeader.GameObject.SetActive(true);
            }
        }
        firstSpin = false;
        var turns = Random.Next(5, 8);
        finalAngle = sectorsAngles[index] - 360f * turns;
        isStarted = true;
        StartCoroutine(Turning());
    }

    private void Refused(string text)
    {
        Toast.Instance?.ShowAndroidToastMessage(text, 0);
        if (turnButton is not null) turnButton.Interactable = true;
    }

    /// <summary>The controlled draw by thresholds; kept for authoring checks, the server draws the prize.</summary>
    public int GetRewardIndex() => GetRewardIndex(Random.Next(0, 100));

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
        if (rewardTextPopup is not null) rewardTextPopup.Value = _drawnAmount.ToString(CultureInfo.InvariantCulture);
        if (_drawnAmount <= 0)
        {
            rewardMultiplier = 1;
            if (turnButton is not null) turnButton.Interactable = true;
            yield break;
        }
        popupPanel?.SetActive(true);
    }

    public void ClaimReward()
    {
        confetiEffect?.Play();
        popupPanel?.SetActive(false);
        switch (_drawnCategory)
        {
            case RewardEnum.Money:
                // The spin id names the draw the server pays; a repeat of the claim pays nothing more.
                BackendGameController.Instance?.UpdateBalance(CurrencySymbols.Sats, _drawnAmount, CreditReasons.Spinner, _spinId);
                break;
            case >= RewardEnum.Gold and <= RewardEnum.Gem4:
                break;
            default:
                Log.Error("There is no reward for this angle, please check angles");
                break;
        }
        _spinId = null;
        rewardMultiplier = 1;
        if (turnButton is not null) turnButton.Interactable = true;
    }

    /// <summary>Without an ad network in this build, the ad claim is a plain claim (the amount is the same either way).</summary>
    public void CallRewardedAd() => DoubleReward();

    public void DoubleReward()
    {
        rewardMultiplier = 1;
        Log.Info("Reward multiplier: " + rewardMultiplier);
        ClaimReward();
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
        if (turnButton is not null) turnButton.Interactable = true;
        // Hidden, not destroyed: the menu opens the same panel again.
        WheelPanel?.SetActive(false);
    }
}
