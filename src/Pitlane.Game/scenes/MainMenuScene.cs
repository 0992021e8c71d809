using System.Numerics;
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Platform;
using M = Pitlane.Game.Content.MainMenuLayout;

namespace Pitlane.Game.Scenes;

/// <summary>
/// The main menu (build index 0): the loading bar, the name prompt on the first run, both balances, the
/// redemption panel with its daily bar and cooldown, the tournament panel with its countdown and board,
/// the top ten, withdrawal, the wheel, share, rate and follow, and the play control to the garage.
/// Every online panel works against the <see cref="OnlinePlatform"/> of the runtime; without one, or
/// without a connection, the menu says offline and the garage still plays.
/// </summary>
public static class MainMenuScene
{
    public const int BuildIndex = 0;
    public const string Name = "Main Menu";

    public static void Register(Runtime runtime) => runtime.RegisterScene(BuildIndex, Name, Build);

    public static void Build(Runtime runtime) => BuildScene(runtime);

    public static MainMenu BuildScene(Runtime runtime)
    {
        using var scope = runtime.BeginBuild();

        new GameObject("Menu Camera").AddComponent<Camera>(c => c.Background = M.Background);
        var canvas = CanvasFit.ScreenCanvas(new GameObject("Menu Canvas"), M.ReferenceResolution);
        var screen = UIElements.CreateElement("Screen", canvas.Transform).StretchToParent();
        screen.GameObject.AddComponent<BannerInset>();
        var logic = new GameObject("Menu Logic");

        // ---- header and profile ----
        // Placed elements pivot on their anchor: positions are the offsets of the anchored corner.
        var header = Box("Header", screen.Transform, new Vector2(0.5f, 1f), new Vector2(1040f, 250f), new Vector2(0f, -145f), M.Card);
        var profileName = Label(header.Transform, "Player Name", "Guest", 44f, new Vector2(0f, 1f), new Vector2(520f, 60f), new Vector2(40f, -20f), TextAlignment.MiddleLeft);
        var sats = Label(header.Transform, "Sats", "0 sats", 56f, new Vector2(0f, 1f), new Vector2(480f, 75f), new Vector2(40f, -85f), TextAlignment.MiddleLeft, M.Accent);
        var kerit = Label(header.Transform, "Kerit", "0.00 krt", 56f, new Vector2(0f, 1f), new Vector2(480f, 75f), new Vector2(40f, -165f), TextAlignment.MiddleLeft);
        var profileSats = Label(header.Transform, "Profile Sats", "0 sats", 32f, new Vector2(1f, 1f), new Vector2(320f, 50f), new Vector2(-40f, -120f), TextAlignment.MiddleRight, M.Muted);
        var profileKerit = Label(header.Transform, "Profile Kerit", "0 kerit", 32f, new Vector2(1f, 1f), new Vector2(320f, 50f), new Vector2(-40f, -180f), TextAlignment.MiddleRight, M.Muted);
        var timerButton = Button(header.Transform, "", new Vector2(1f, 1f), new Vector2(400f, 80f), new Vector2(-30f, -25f), M.ButtonColor, () => { });
        timerButton.GameObject.SetActive(false);
        var menuCountdown = Countdown(timerButton.Transform, 34f);

        var offline = Box("Offline", screen.Transform, new Vector2(0.5f, 1f), new Vector2(1040f, 70f), new Vector2(0f, -310f), M.Offline);
        var status = Label(offline.Transform, "Offline Text", "OFFLINE - playing without the server, reconnecting...", 30f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 60f), Vector2.Zero);
        offline.GameObject.SetActive(false);
        var noInternet = Box("No Internet", screen.Transform, new Vector2(0.5f, 1f), new Vector2(1040f, 70f), new Vector2(0f, -390f), M.Offline);
        Label(noInternet.Transform, "No Internet Text", "No internet connection", 30f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 60f), Vector2.Zero);
        noInternet.GameObject.SetActive(false);

        Label(screen.Transform, "Title", "PITLANE", 120f, new Vector2(0.5f, 1f), new Vector2(1000f, 160f), new Vector2(0f, -540f), TextAlignment.MiddleCenter, M.Accent);
        var play = Button(screen.Transform, "PLAY", new Vector2(0.5f, 0.5f), new Vector2(620f, 190f), new Vector2(0f, 10f), M.Play, () => { });
        var scenes = logic.AddComponent<SceneManager2>();
        play.Clicked += scenes.Play;

        // ---- the menu's buttons ----
        var grid = new[] { "REDEEM", "TOURNAMENT", "WHEEL", "TOP 10", "WITHDRAW", "SHARE", "RATE US", "FOLLOW" };
        var buttons = new Button[grid.Length];
        for (var i = 0; i < grid.Length; i++)
        {
            var col = i % 2;
            var row = i / 2;
            buttons[i] = Button(screen.Transform, grid[i], new Vector2(0.5f, 0.5f), new Vector2(470f, 120f),
                new Vector2(col == 0 ? -250f : 250f, -170f - 140f * row), M.ButtonColor, () => { });
        }

        // ---- overlays (built in draw order; each starts hidden) ----
        var redeem = Overlay("Redeem Panel", screen.Transform, new Vector2(960f, 900f), "REDEEM SATS", out var redeemCard);
        var redeemView = UIElements.CreateElement("Redeem View", redeemCard.Transform).StretchToParent().GameObject;
        var redeemSats = Label(redeemView.Transform, "Redeem Sats", "0 sats", 60f, new Vector2(0.5f, 1f), new Vector2(800f, 90f), new Vector2(0f, -190f), TextAlignment.MiddleCenter, M.Accent);
        var (fillSlider, _) = Bar(redeemView.Transform, "Daily Bar", new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -300f), M.Accent);
        var fillText = Label(redeemView.Transform, "Daily Text", "0/200", 40f, new Vector2(0.5f, 1f), new Vector2(800f, 60f), new Vector2(0f, -370f));
        var redeemButton = Button(redeemView.Transform, "REDEEM", new Vector2(0.5f, 1f), new Vector2(480f, 130f), new Vector2(0f, -500f), M.Play, () => { });
        var cooldownRing = Element("Cooldown Fill", redeemView.Transform, new Vector2(0.5f, 1f), new Vector2(800f, 16f), new Vector2(0f, -620f))
            .GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = M.Accent; i.Type = ImageType.Filled; i.FillMethod = FillMethod.Horizontal; i.FillAmount = 0f; i.RaycastTarget = false; });
        var timeLabel = Label(redeemView.Transform, "Cooldown Text", TimeCashOutMnager.FreeText, 34f, new Vector2(0.5f, 1f), new Vector2(880f, 80f), new Vector2(0f, -690f), TextAlignment.MiddleCenter, M.Muted);
        var notice = Box("Notice", redeemCard.Transform, new Vector2(0.5f, 0f), new Vector2(880f, 150f), new Vector2(0f, 110f), M.ButtonColor);
        var noticeText = Label(notice.Transform, "Notice Text", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(860f, 140f), Vector2.Zero);
        notice.GameObject.AddComponent<Button>().Clicked += () => notice.GameObject.SetActive(false);
        notice.GameObject.SetActive(false);
        Close(redeemCard, redeem);

        var tournament = Overlay("Tournament Panel", screen.Transform, new Vector2(960f, 820f), null, out var tournamentCard);
        Label(tournamentCard.Transform, "Intro", "Checking your entry...", 40f, new Vector2(0.5f, 0.5f), new Vector2(880f, 120f), Vector2.Zero);
        var lowBalanceView = UIElements.CreateElement("Low Balance", tournamentCard.Transform).StretchToParent().GameObject;
        var lowBalanceText = Label(lowBalanceView.Transform, "Low Balance Text", "", 44f, new Vector2(0.5f, 0.5f), new Vector2(880f, 200f), new Vector2(0f, 40f));
        lowBalanceView.SetActive(false);
        var entryView = UIElements.CreateElement("Entry Fee", tournamentCard.Transform).StretchToParent().GameObject;
        var entryReward = Label(entryView.Transform, "Entry Reward", "", 36f, new Vector2(0.5f, 0.5f), new Vector2(860f, 180f), new Vector2(0f, 120f));
        var entryFee = Label(entryView.Transform, "Entry Fee Text", "", 44f, new Vector2(0.5f, 0.5f), new Vector2(860f, 80f), new Vector2(0f, -10f), TextAlignment.MiddleCenter, M.Accent);
        var pay = Button(entryView.Transform, "PAY & JOIN", new Vector2(0.5f, 0.5f), new Vector2(480f, 120f), new Vector2(0f, -150f), M.Play, () => { });
        entryView.SetActive(false);
        var winningPrize = Label(tournamentCard.Transform, "Winning Prize", "", 46f, new Vector2(0.5f, 1f), new Vector2(880f, 80f), new Vector2(0f, -170f), TextAlignment.MiddleCenter, M.Accent);
        Title(tournamentCard, "WEEKLY TOURNAMENT");
        Close(tournamentCard, tournament);

        var board = Overlay("Tournament Board", screen.Transform, new Vector2(980f, 1500f), "TOURNAMENT BOARD", out var boardCard);
        var boardCountdown = Countdown(Element("Board Countdown", boardCard.Transform, new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -180f)).Transform, 44f);
        var boardPrize = Label(boardCard.Transform, "Board Prize", "", 40f, new Vector2(0.5f, 1f), new Vector2(880f, 60f), new Vector2(0f, -250f), TextAlignment.MiddleCenter, M.Accent);
        var rows = Element("Rows", boardCard.Transform, new Vector2(0.5f, 1f), new Vector2(900f, 980f), new Vector2(0f, -790f));
        rows.GameObject.AddComponent<VerticalStack>(v => v._rowHeight = 62f);
        var ownRow = Box("Own Row", boardCard.Transform, new Vector2(0.5f, 0f), new Vector2(900f, 80f), new Vector2(0f, 80f), M.ButtonColor);
        var ownRank = Label(ownRow.Transform, "Own Rank", "-", 36f, new Vector2(0f, 0.5f), new Vector2(150f, 70f), new Vector2(90f, 0f));
        var ownName = Label(ownRow.Transform, "Own Name", "You", 36f, new Vector2(0.5f, 0.5f), new Vector2(400f, 70f), Vector2.Zero);
        var ownScore = Label(ownRow.Transform, "Own Score", "0", 36f, new Vector2(1f, 0.5f), new Vector2(200f, 70f), new Vector2(-120f, 0f));
        Close(boardCard, board);

        var topTen = Overlay("Top Ten Panel", screen.Transform, new Vector2(960f, 1300f), "TOP 10", out var topCard);
        var winner = Label(topCard.Transform, "Winner", "", 44f, new Vector2(0.5f, 1f), new Vector2(880f, 70f), new Vector2(0f, -180f), TextAlignment.MiddleCenter, M.Accent);
        var rankTexts = new Text[10];
        var nameTexts = new Text[10];
        var scoreTexts = new Text[10];
        for (var i = 0; i < 10; i++)
        {
            var y = -270f - 80f * i;
            rankTexts[i] = Label(topCard.Transform, $"Rank {i + 1}", "-", 36f, new Vector2(0f, 1f), new Vector2(120f, 70f), new Vector2(100f, y));
            nameTexts[i] = Label(topCard.Transform, $"Name {i + 1}", "", 36f, new Vector2(0.5f, 1f), new Vector2(520f, 70f), new Vector2(-20f, y), TextAlignment.MiddleLeft);
            scoreTexts[i] = Label(topCard.Transform, $"Score {i + 1}", "", 36f, new Vector2(1f, 1f), new Vector2(200f, 70f), new Vector2(-120f, y), TextAlignment.MiddleRight);
        }
        var myRank = Label(topCard.Transform, "My Rank", "", 36f, new Vector2(0f, 0f), new Vector2(120f, 70f), new Vector2(100f, 80f));
        var myName = Label(topCard.Transform, "My Name", "", 36f, new Vector2(0.5f, 0f), new Vector2(520f, 70f), new Vector2(-20f, 80f), TextAlignment.MiddleLeft);
        var myScore = Label(topCard.Transform, "My Score", "", 36f, new Vector2(1f, 0f), new Vector2(200f, 70f), new Vector2(-120f, 80f), TextAlignment.MiddleRight);
        Close(topCard, topTen);

        var wheelPanel = Overlay("Wheel Panel", screen.Transform, new Vector2(1000f, 1300f), "LUCKY WHEEL", out var wheelCard);
        var wheelParent = Element("Wheel", wheelCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(10f, 10f), new Vector2(0f, 60f));
        var pointer = Element("Pointer", wheelCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(60f, 60f), new Vector2(0f, 60f + M.WheelRadius + M.PieceSize / 2f + 30f));
        pointer.GameObject.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
        var spin = Button(wheelCard.Transform, "SPIN", new Vector2(0.5f, 0f), new Vector2(420f, 130f), new Vector2(0f, 130f), M.Play, () => { });
        var headerIcon = Element("Header Icon", wheelCard.Transform, new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(80f, -80f)).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        headerIcon.GameObject.SetActive(false);
        var headerText = Label(wheelCard.Transform, "Header Amount", "", 34f, new Vector2(0f, 1f), new Vector2(200f, 60f), new Vector2(200f, -80f));
        headerText.GameObject.SetActive(false);
        var popup = Box("Reward Popup", wheelCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(760f, 520f), new Vector2(0f, 60f), M.Card);
        Label(popup.Transform, "Popup Title", "YOU WON", 56f, new Vector2(0.5f, 1f), new Vector2(700f, 90f), new Vector2(0f, -80f), TextAlignment.MiddleCenter, M.Accent);
        var popupIcon = Element("Popup Icon", popup.Transform, new Vector2(0.5f, 0.5f), new Vector2(90f, 90f), new Vector2(-150f, 40f)).GameObject.AddComponent<Image>(i => i.Icon = "Circle");
        var popupText = Label(popup.Transform, "Popup Amount", "", 80f, new Vector2(0.5f, 0.5f), new Vector2(400f, 110f), new Vector2(60f, 40f));
        var claim = Button(popup.Transform, "CLAIM", new Vector2(0.5f, 0f), new Vector2(320f, 110f), new Vector2(-170f, 90f), M.Play, () => { });
        var claimAd = Button(popup.Transform, "CLAIM (AD)", new Vector2(0.5f, 0f), new Vector2(320f, 110f), new Vector2(170f, 90f), M.ButtonColor, () => { });
        popup.GameObject.SetActive(false);
        var turnCost = Label(wheelCard.Transform, "Turn Cost", "0", 30f, new Vector2(1f, 0f), new Vector2(200f, 50f), new Vector2(-130f, 60f), TextAlignment.MiddleRight, M.Muted);
        var wheelClose = Button(wheelCard.Transform, "X", new Vector2(1f, 1f), new Vector2(100f, 100f), new Vector2(-70f, -70f), M.Offline, () => { });

        var withdraw = Overlay("Withdraw Panel", screen.Transform, new Vector2(960f, 900f), "WITHDRAW", out var withdrawCard);
        var connectView = UIElements.CreateElement("Connect View", withdrawCard.Transform).StretchToParent().GameObject;
        Label(connectView.Transform, "Connect Text", "Connect your Lightning wallet to withdraw.", 40f, new Vector2(0.5f, 0.5f), new Vector2(860f, 160f), new Vector2(0f, 120f));
        var connect = Button(connectView.Transform, "CONNECT WALLET", new Vector2(0.5f, 0.5f), new Vector2(560f, 130f), new Vector2(0f, -80f), M.Play, () => { });
        var amountView = UIElements.CreateElement("Amount View", withdrawCard.Transform).StretchToParent().GameObject;
        var email = Label(amountView.Transform, "Email", "", 36f, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -190f), TextAlignment.MiddleCenter, M.Muted);
        var amountField = Field(amountView.Transform, "Amount", "Amount", new Vector2(0.5f, 1f), new Vector2(500f, 110f), new Vector2(-120f, -320f), ContentType.DecimalNumber);
        var currencyButton = Button(amountView.Transform, "SAT", new Vector2(0.5f, 1f), new Vector2(200f, 110f), new Vector2(260f, -320f), M.ButtonColor, () => { });
        var currencyText = currencyButton.GetComponentInChildren<Text>(includeInactive: true)!;
        currencyButton.Clicked += () => currencyText.Value = currencyText.Value == "SAT" ? "KRT" : "SAT";
        var send = Button(amountView.Transform, "WITHDRAW", new Vector2(0.5f, 1f), new Vector2(480f, 130f), new Vector2(0f, -480f), M.Play, () => { });
        var amountError = Label(amountView.Transform, "Amount Error", "", 36f, new Vector2(0.5f, 1f), new Vector2(860f, 60f), new Vector2(0f, -580f), TextAlignment.MiddleCenter, M.Offline);
        amountError.GameObject.SetActive(false);
        amountView.SetActive(false);
        var message = Box("Message", withdrawCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(880f, 520f), Vector2.Zero, M.ButtonColor);
        var messageHeader = Label(message.Transform, "Message Header", "", 50f, new Vector2(0.5f, 1f), new Vector2(840f, 90f), new Vector2(0f, -70f));
        var messageBody = Label(message.Transform, "Message Body", "", 36f, new Vector2(0.5f, 0.5f), new Vector2(840f, 240f), Vector2.Zero);
        message.GameObject.AddComponent<Button>().Clicked += () => message.GameObject.SetActive(false);
        message.GameObject.SetActive(false);
        var loadingView = Box("Loading", withdrawCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(600f, 200f), Vector2.Zero, M.Card);
        Label(loadingView.Transform, "Loading Text", "Sending...", 44f, new Vector2(0.5f, 0.5f), new Vector2(560f, 120f), Vector2.Zero);
        loadingView.GameObject.SetActive(false);
        Close(withdrawCard, withdraw);

        var sharePanel = Overlay("Share Panel", screen.Transform, new Vector2(900f, 700f), "SHARE & EARN", out var shareCard);
        var shareCode = Button(shareCard.Transform, "SHARE MY CODE", new Vector2(0.5f, 0.5f), new Vector2(600f, 120f), new Vector2(0f, 60f), M.Play, () => { });
        var shareLink = Button(shareCard.Transform, "SHARE THE GAME", new Vector2(0.5f, 0.5f), new Vector2(600f, 120f), new Vector2(0f, -110f), M.ButtonColor, () => { });
        var myCode = Label(shareCard.Transform, "My Referral Code", "", 40f, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, 170f), TextAlignment.MiddleCenter, M.Muted);
        Close(shareCard, sharePanel);

        var follow = Overlay("Follow Panel", screen.Transform, new Vector2(900f, 600f), "FOLLOW & WIN", out var followCard);
        Label(followCard.Transform, "Follow Text", "Follow us and earn 10 sats.", 40f, new Vector2(0.5f, 0.5f), new Vector2(840f, 100f), new Vector2(0f, 80f));
        var followLink = Button(followCard.Transform, "FOLLOW", new Vector2(0.5f, 0.5f), new Vector2(420f, 120f), new Vector2(0f, -80f), M.Play, () => { });
        var followCheck = Element("Granted", followCard.Transform, new Vector2(0.5f, 0.5f), new Vector2(70f, 70f), new Vector2(280f, -80f)).GameObject;
        followCheck.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Play; });
        followCheck.SetActive(false);
        Close(followCard, follow);

        var earnSat = Overlay("Earn Sats Panel", screen.Transform, new Vector2(900f, 600f), "EARN SATS", out var earnCard);
        Label(earnCard.Transform, "Earn Text", "Spin the wheel, follow us and join the weekly tournament to earn sats.", 40f, new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), Vector2.Zero);
        Close(earnCard, earnSat);

        var referral = Overlay("Referral Panel", screen.Transform, new Vector2(900f, 760f), "WELCOME", out var referralCard);
        Label(referralCard.Transform, "Referral Text", "Your name is set. Invite friends from SHARE to earn more. A friend's code? Enter it once:", 40f, new Vector2(0.5f, 0.5f), new Vector2(820f, 200f), new Vector2(0f, 150f));
        var referralField = Field(referralCard.Transform, "Referral Code", "Friend's code", new Vector2(0.5f, 0.5f), new Vector2(600f, 110f), new Vector2(0f, 0f), ContentType.Standard);
        var referralEnter = Button(referralCard.Transform, "ENTER CODE", new Vector2(0.5f, 0.5f), new Vector2(480f, 110f), new Vector2(0f, -140f), M.Play, () => { });
        var referralNotice = Label(referralCard.Transform, "Referral Notice", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(820f, 90f), new Vector2(0f, -250f), TextAlignment.MiddleCenter, M.Muted);
        Close(referralCard, referral);

        var namePanel = Overlay("Name Panel", screen.Transform, new Vector2(900f, 700f), "CHOOSE YOUR NAME", out var nameCard);
        var nameField = Field(nameCard.Transform, "Name", "Your name", new Vector2(0.5f, 0.5f), new Vector2(700f, 110f), new Vector2(0f, 60f), ContentType.Standard);
        var nameNotice = Label(nameCard.Transform, "Name Notice", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, -40f), TextAlignment.MiddleCenter, M.Offline);
        var nameConfirm = Button(nameCard.Transform, "OK", new Vector2(0.5f, 0.5f), new Vector2(360f, 120f), new Vector2(0f, -170f), M.Play, () => { });

        var tutorial = Overlay("Tournament Tutorial", screen.Transform, new Vector2(900f, 600f), "TOURNAMENTS", out var tutorialCard);
        Label(tutorialCard.Transform, "Tutorial Text", "Pay 10 Kerit to join the weekly tournament. The top player wins 17000 sats.", 40f, new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), Vector2.Zero);
        Close(tutorialCard, tutorial);

        var loading = Box("Loading Screen", screen.Transform, new Vector2(0.5f, 0.5f), M.ReferenceResolution, Vector2.Zero, M.Background);
        loading.StretchToParent();
        Label(loading.Transform, "Loading Title", "PITLANE", 120f, new Vector2(0.5f, 0.5f), new Vector2(1000f, 160f), new Vector2(0f, 200f), TextAlignment.MiddleCenter, M.Accent);
        var (loadingSlider, loadingBar) = Bar(loading.Transform, "Loading Bar", new Vector2(0.5f, 0.5f), new Vector2(800f, 50f), new Vector2(0f, -50f), M.Accent);
        Label(loading.Transform, "Loading Text", "Loading...", 40f, new Vector2(0.5f, 0.5f), new Vector2(800f, 60f), new Vector2(0f, -130f), TextAlignment.MiddleCenter, M.Muted);

        var toastPanel = Box("Toast", screen.Transform, new Vector2(0.5f, 0f), new Vector2(980f, 120f), new Vector2(0f, 140f), M.ButtonColor);
        var toastText = Label(toastPanel.Transform, "Toast Text", "", 36f, new Vector2(0.5f, 0.5f), new Vector2(940f, 110f), Vector2.Zero);
        toastPanel.GameObject.AddComponent<Button>().Clicked += () => toastPanel.GameObject.SetActive(false);
        toastPanel.GameObject.SetActive(false);
        var popUpPanel = Box("Pop Up", screen.Transform, new Vector2(0.5f, 0.5f), new Vector2(860f, 360f), Vector2.Zero, M.Card);
        var popUpText = Label(popUpPanel.Transform, "Pop Up Text", "", 40f, new Vector2(0.5f, 0.5f), new Vector2(820f, 300f), Vector2.Zero);
        popUpPanel.GameObject.AddComponent<Button>().Clicked += () => popUpPanel.GameObject.SetActive(false);
        popUpPanel.GameObject.SetActive(false);

        // ---- components ----
        var toastUI = toastPanel.GameObject.AddComponent<ToastUI>(t => t._infoMessage = toastText);
        var popUpUI = popUpPanel.GameObject.AddComponent<ToastUI>(t => t._infoMessage = popUpText);
        var toastController = logic.AddComponent<ToastUIController>(c => { c.toastUI = toastUI; c.PopUpUI = popUpUI; });
        logic.AddComponent<Toast>(t => t.controller = toastController);

        var clock = logic.AddComponent<TimeManger>();
        var cashOut = logic.AddComponent<TimeCashOutMnager>(t =>
        {
            t.timeLabel = timeLabel;
            t.timerButton = redeemButton;
            t._progress = cooldownRing;
            t.hours = M.CooldownHours;
        });

        var controllerObject = new GameObject("Backend");
        // Its own object: a menu's controller object goes again when an earlier controller lives on.
        var referrals = new GameObject("Referral").AddComponent<WalletReferral>(r =>
        {
            r._codeText = myCode;
            r._codeField = referralField;
            r._notice = referralNotice;
        });
        referralEnter.Clicked += referrals.EnterCode;
        var controller = controllerObject.AddComponent<BackendGameController>(c =>
        {
            c.UserNameField = nameField;
            c.UserNoticeText = nameNotice;
            c.ErrorMsg = noticeText;
            c.NoticeMsg = notice.GameObject;
            c.FillSlider = fillSlider;
            c.FillText = fillText;
            c.RedeemSatsTxt = redeemSats;
            c.status = status;
            c.lowBalanceText = lowBalanceText;
            c.entryFeeText = entryFee;
            c.entryRewardText = entryReward;
            c.winningPrizeText = winningPrize;
            c.go_leaderboard = tournamentCard.GameObject;
            c.TournamentPanel = tournament;
            c.loding_canva = loading.GameObject;
            c.UserNamePanel = namePanel;
            c.SharePanel = sharePanel;
            c.LuckyWheelPanel = wheelPanel;
            c.LeaderboardPanel = topTen;
            c.EarnSatPanel = earnSat;
            c.ReferralPanel = referral;
            c.FollowAndWinPanel = follow;
            c.parentPanel = redeem;
            c.connectionPanel = redeemView;
            c.OfflinePanel = offline.GameObject;
        });

        var rowTemplate = new Template("Board Row", go =>
        {
            go.GetRectTransform();
            var rank = Label(go.Transform, "Rank", "", 34f, new Vector2(0f, 0.5f), new Vector2(120f, 60f), new Vector2(80f, 0f));
            var name = Label(go.Transform, "Name", "", 34f, new Vector2(0.5f, 0.5f), new Vector2(480f, 60f), new Vector2(-20f, 0f), TextAlignment.MiddleLeft);
            var score = Label(go.Transform, "Score", "", 34f, new Vector2(1f, 0.5f), new Vector2(200f, 60f), new Vector2(-110f, 0f), TextAlignment.MiddleRight);
            var badge = Element("Prize", go.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 40f), new Vector2(20f, 0f)).GameObject;
            badge.AddComponent<Image>(i => { i.Icon = "Circle"; i.Color = M.Accent; i.RaycastTarget = false; });
            go.AddComponent<LeaderboardPlayerContainer>(c => { c.rankText = rank; c.nameText = name; c.scoreText = score; c.prize = badge; });
        });
        var tournamentBoard = new GameObject("Tournament").AddComponent<MyLeaderboardManager>(m =>
        {
            m.leaderboardTutorial = tutorial;
            m.holdTutorialWhileOpen = [loading.GameObject, namePanel, referral, redeem, tournament, board, topTen, wheelPanel, withdraw, sharePanel, follow, earnSat];
            m.leaderboardContainer = rows.Transform;
            m.leaderboardScoreUI = rowTemplate;
            m.URankTxt = ownRank;
            m.UNameTxt = ownName;
            m.UScoreTxt = ownScore;
            (m.daysText, m.HoursText, m.MinutesText, m.SecondsText) = boardCountdown;
            m.LeaderboardPanel = board;
            m.EntryFee = entryView;
            m.LowBalance = lowBalanceView;
            m.WinnerTxt = boardPrize;
        });
        var topBoard = logic.AddComponent<LeaderboardManager>(m =>
        {
            m.WinnerTxt = winner;
            m.RankTxt = rankTexts;
            m.NameTxt = nameTexts;
            m.ScoreTxt = scoreTexts;
            m.URankTxt = myRank;
            m.UNameTxt = myName;
            m.UScoreTxt = myScore;
        });
        var headerBalance = header.GameObject.AddComponent<fetchBalance>(f =>
        {
            f.MenuSatValueTxt = sats;
            f.keritText = kerit;
            f.LeaderboardTimerBtn = timerButton.GameObject;
            (f._menudaysText, f._menuHoursText, f._menuMinutesText, f._menuSecondsText) = menuCountdown;
        });
        var profile = header.GameObject.AddComponent<MainMenuLeaderboard>(p =>
        {
            p.userProfileName = profileName;
            p.txt_kerit = profileKerit;
            p.txt_sats = profileSats;
        });

        var pieceTemplate = new Template("Wheel Piece", go =>
        {
            var rect = go.GetRectTransform();
            rect.SizeDelta = new Vector2(M.PieceSize, M.PieceSize);
            var bg = go.AddComponent<Image>(i => { i.Icon = "Circle"; i.RaycastTarget = false; });
            var amount = Label(go.Transform, "Amount", "", 50f, new Vector2(0.5f, 0.5f), new Vector2(M.PieceSize, 70f), new Vector2(0f, -20f));
            var icon = Element("Icon", go.Transform, new Vector2(0.5f, 0.5f), new Vector2(50f, 50f), new Vector2(0f, 40f)).GameObject.AddComponent<Image>(i => i.RaycastTarget = false);
            go.AddComponent<PieceObject>(p => { p.backgroundImage = bg; p.rewardAmount = amount; p.rewardIcon = icon; });
        });
        var wheel = logic.AddComponent<GameController>(g =>
        {
            g.PiecesOfWheel = M.WheelPieces.Select(p => new PieceFeatures
            {
                rewardCategory = p.Category, rewardAmount = p.Amount, backgroundColor = p.Colour, backgroundSprite = "Circle",
                rewardIcon = p.Category == RewardEnum.Money ? "Circle" : "Rounded",
            }).ToArray();
            g.categoryIcons = Enum.GetValues<RewardEnum>().Select(c => new CategoryIcons { category = c, rewardIcon = c == RewardEnum.Money ? "Circle" : "Rounded" }).ToArray();
            g.wheelParent = wheelParent.Transform;
            g.pieceTemplate = pieceTemplate;
            g.popupPanel = popup.GameObject;
            g.turnButton = spin;
            g.rewardImageHeader = headerIcon;
            g.rewardTextHeader = headerText;
            g.rewardImagePopup = popupIcon;
            g.rewardTextPopup = popupText;
            g.turnCostText = turnCost;
            g.WheelPanel = wheelPanel;
        });
        wheelParent.GameObject.AddComponent<WheelView>(v => { v._wheel = wheel; v._pieces = wheelParent.Transform; v._radius = M.WheelRadius; });

        var form = withdraw.AddComponent<MainScriptKeritWallet>(w =>
        {
            w.messagePanel = message.GameObject;
            w.errorMessage = amountError;
            w.withdrawlAmountInput = amountField;
            w.dropDownCurrencyText = currencyText;
        });
        var withdrawal = logic.AddComponent<mithdraw>(w =>
        {
            w.ConnectionPanel = connectView;
            w.WithdrawPanel = amountView;
            w.MessagePanel = message.GameObject;
            w.MessageHeaderText = messageHeader;
            w.MessageBodyText = messageBody;
            w.LoadingPanel = loadingView.GameObject;
            w.Email_Text = email;
            w.mainScriptKeritWallet = form;
        });
        form.withdrawlObject = withdrawal;
        var connectivity = logic.AddComponent<InternetChecking>(c => c.InternetConnectionPanel = noInternet.GameObject);
        var bar = loadingBar.AddComponent<ImageFillController>(f => { f.fillSlider = loadingSlider; f.fillingTime = M.LoadingSeconds; });
        bar.AfterLoading += bar.ShowBanner;
        var share = logic.AddComponent<ShareManager>();
        var followUrl = logic.AddComponent<OpenUrl>(o => { o.url = M.FollowLinks[0]; o.isRewarding = true; o.checkImage = followCheck; });
        var rate = logic.AddComponent<RateUS>();

        // ---- wiring the controls ----
        buttons[0].Clicked += () => { headerBalance.RedeemPanel(); controller.OnOpenWithdrawPanel(); };
        buttons[1].Clicked += () =>
        {
            // While the tutorial is due the press shows only the tutorial: the panel would wait behind it
            // on an entry check that this press does not make.
            if (runtime.Preferences.GetInt(MyLeaderboardManager.TutorialKey, 0) != 1)
            {
                tournament.SetActive(true);
                ShowIntro(tournamentCard.Transform);
            }
            headerBalance.OpenTournament();
        };
        timerButton.Clicked += headerBalance.TournamentBtn;
        buttons[2].Clicked += () => { headerBalance.LuckyPanel(); };
        buttons[3].Clicked += () => { headerBalance.LeaderboardPanel(); topBoard.GetTopPlayers(); };
        buttons[4].Clicked += () =>
        {
            withdraw.SetActive(true);
            connectView.SetActive(!withdrawal.IsConnected);
            amountView.SetActive(withdrawal.IsConnected);
        };
        buttons[5].Clicked += headerBalance.SharePanel;
        buttons[6].Clicked += rate.RateUsButton_Clicked;
        buttons[7].Clicked += headerBalance.FollowAndWinPanel;
        redeemButton.Clicked += () => controller.Withdraw(0);
        pay.Clicked += tournamentBoard.EnrollTournament;
        spin.Clicked += wheel.TurnWheel;
        claim.Clicked += wheel.ClaimReward;
        claimAd.Clicked += wheel.CallRewardedAd;
        wheelClose.Clicked += wheel.ClosePanel;
        connect.Clicked += withdrawal.OpenURLKeritWallet;
        send.Clicked += () =>
        {
            if (form.AmountValidate() is null) withdrawal.WithdrawClicked();
        };
        nameConfirm.Clicked += controller.SetName;
        shareCode.Clicked += () =>
        {
            // The code is the server's; before it is known there is nothing to share.
            if (referrals.Code.Length == 0) return;
            share.ReferralCode = referrals.Code;
            share.ShareCode();
        };
        shareLink.Clicked += share.ShareBtn;
        followLink.Clicked += followUrl.VisitUrl;
        if (OnlinePlatform.Current is { } platform)
            logic.AddComponent<ShareConfirmation>(s => s._os = platform.Os);

        // Sounds, rewards and the settings gear, bottom right where the menu leaves room.
        Pitlane.Game.Feel.GameFeel.Build(runtime, screen, settingsAnchor: new Vector2(1f, 0f), settingsPosition: new Vector2(-30f, 20f));

        return new MainMenu
        {
            Controller = controller, Header = headerBalance, Profile = profile, Clock = clock, CashOut = cashOut, TopTen = topBoard,
            Tournament = tournamentBoard, Wheel = wheel, Withdrawal = withdrawal, WithdrawForm = form, Connectivity = connectivity,
            LoadingBar = bar, Share = share, Follow = followUrl, Play = play,
            RedeemButton = buttons[0], TournamentButton = buttons[1], WheelButton = buttons[2], TopTenButton = buttons[3],
            WithdrawButton = buttons[4], ShareButton = buttons[5], RateButton = buttons[6], FollowButton = buttons[7],
            NameConfirm = nameConfirm, NameField = nameField, Redeem = redeemButton, PayEntry = pay, Spin = spin, Claim = claim,
            Connect = connect, SendWithdrawal = send, WithdrawAmount = amountField, WithdrawCurrency = currencyText,
            StatusText = status, BoardRows = rows.Transform, TopNames = nameTexts, TopScores = scoreTexts,
        };
    }

    /// <summary>
    /// A small "MENU" control for the garage's screen, back to the main menu: in the top corner, level
    /// with the cash panel, where it covers no pad of the floor.
    /// </summary>
    public static void AddBackButton(Runtime runtime)
    {
        using var scope = runtime.BeginBuild();
        var canvas = CanvasFit.ScreenCanvas(new GameObject("Back Canvas"), M.ReferenceResolution, sortingOrder: 10);
        var scenes = canvas.GameObject.AddComponent<SceneManager2>();
        var back = Button(canvas.Transform, "MENU", new Vector2(1f, 1f), new Vector2(220f, 100f), new Vector2(-30f, -45f), M.ButtonColor, () => { });
        back.Clicked += scenes.Back;
    }

    private static void ShowIntro(Transform card)
    {
        card.GetChild(0).GameObject.SetActive(true);
        card.GetChild(1).GameObject.SetActive(false);
        card.GetChild(2).GameObject.SetActive(false);
    }

    // ---- builders ----

    private static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position) =>
        UIElements.CreateElement(name, parent).Place(anchor, size, position);

    private static RectTransform Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var rect = Element(name, parent, anchor, size, position);
        rect.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; });
        return rect;
    }

    private static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 box, Vector2 position,
        TextAlignment alignment = TextAlignment.MiddleCenter, Color? color = null) =>
        Element(name, parent, anchor, box, position).GameObject.AddComponent<Text>(t =>
        {
            t.Value = value;
            t.FontSize = size;
            t.Alignment = alignment;
            t.Color = color ?? Color.White;
            // A one-line box shrinks a long value to fit; a box with room for more lines wraps it at full size.
            t.BestFit = box.Y < size * 2.4f;
        });

    private static Button Button(Transform parent, string label, Vector2 anchor, Vector2 size, Vector2 position, Color color, Action onClick)
    {
        var rect = Element(label.Length > 0 ? label + " Button" : "Button", parent, anchor, size, position);
        var image = rect.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; });
        var button = rect.GameObject.AddComponent<Button>(b => b.TargetGraphic = image);
        var text = UIElements.CreateElement("Label", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t =>
        {
            t.Value = label;
            t.FontSize = Math.Min(56f, size.Y * 0.45f);
            t.Bold = true;
            t.BestFit = true;
        });
        _ = text;
        button.Clicked += onClick;
        return button;
    }

    private static InputField Field(Transform parent, string name, string placeholder, Vector2 anchor, Vector2 size, Vector2 position, ContentType type)
    {
        var rect = Box(name + " Field", parent, anchor, size, position, new Color(1f, 1f, 1f, 0.12f));
        var text = UIElements.CreateElement("Text", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t => { t.FontSize = 44f; t.Alignment = TextAlignment.MiddleCenter; });
        var hint = UIElements.CreateElement("Placeholder", rect.Transform).StretchToParent().GameObject.AddComponent<Text>(t => { t.FontSize = 40f; t.Color = M.Muted; t.Value = placeholder; });
        return rect.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.PlaceholderComponent = hint;
            f.Placeholder = placeholder; // the field writes its own placeholder into the hint
            f.ContentType = type;
            f.CharacterLimit = 24;
        });
    }

    private static (Slider Slider, GameObject Root) Bar(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, Color color)
    {
        var back = Box(name, parent, anchor, size, position, M.BarBack);
        var fill = UIElements.CreateElement("Fill", back.Transform).StretchToParent();
        fill.GameObject.AddComponent<Image>(i => { i.Icon = "Rounded"; i.Color = color; i.RaycastTarget = false; });
        var slider = back.GameObject.AddComponent<Slider>(s => { s.FillRect = fill; s.Interactable = false; });
        return (slider, back.GameObject);
    }

    private static (Text Days, Text Hours, Text Minutes, Text Seconds) Countdown(Transform parent, float size)
    {
        Text Part(string name, float x) => Label(parent, name, "00 :", size, new Vector2(0.5f, 0.5f), new Vector2(110f, 70f), new Vector2(x, 0f));
        return (Part("Days", -150f), Part("Hours", -50f), Part("Minutes", 50f), Part("Seconds", 150f));
    }

    /// <summary>A full-screen shade with a card in the middle; hidden until opened.</summary>
    private static GameObject Overlay(string name, Transform screen, Vector2 cardSize, string? title, out RectTransform card)
    {
        var shade = UIElements.CreateElement(name, screen).StretchToParent();
        shade.GameObject.AddComponent<Image>(i => i.Color = M.Shade); // catches presses meant for the menu below
        card = Box("Card", shade.Transform, new Vector2(0.5f, 0.5f), cardSize, Vector2.Zero, M.Card);
        if (title is not null) Title(card, title);
        shade.GameObject.SetActive(false);
        return shade.GameObject;
    }

    private static void Title(RectTransform card, string title) =>
        Label(card.Transform, "Title", title, 60f, new Vector2(0.5f, 1f), new Vector2(card.SizeDelta.X - 220f, 100f), new Vector2(0f, -80f), TextAlignment.MiddleCenter, M.Accent);

    private static void Close(RectTransform card, GameObject overlay) =>
        Button(card.Transform, "X", new Vector2(1f, 1f), new Vector2(100f, 100f), new Vector2(-70f, -70f), M.Offline, () => overlay.SetActive(false));
}
