/*
 * Builds the menu scene in code: an object tree under one stretched screen element, the components
 * that drive it, and the handlers behind its buttons. BuildScene works in that order because each
 * stage uses what the stage before made: components receive the panels' labels, fields and
 * overlays, and handlers then join button clicks to component methods. The class keeps no state of
 * its own; what must outlive the build is held by the scene's components and by the handlers'
 * closures. Build serves the runtime's scene table, while BuildScene also returns the handles.
 * AddBackButton stands apart and puts a self-contained return control on a canvas of its own.
 */
using System.Numerics;
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes.MenuPanels;
using Pitlane.Platform;
using static Pitlane.Game.Scenes.PanelKit;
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

    /// <summary>
    /// Passes Build as a method reference and does not call it here, so registering creates no
    /// objects in this method.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.RegisterScene(BuildIndex, Name, Build);

    /// <summary>
    /// Drops the returned MainMenu; a caller that needs the handles to buttons, fields and
    /// components calls BuildScene instead.
    /// </summary>
    public static void Build(Runtime runtime) => BuildScene(runtime);

    public static MainMenu BuildScene(Runtime runtime)
    {
        // Held until the method returns, so each object, reference and subscription below is made
        // inside the build scope. It is disposed only after the returned MainMenu has been filled.
        using var scope = runtime.BeginBuild();

        new GameObject("Menu Camera").AddComponent<Camera>(c => c.Background = M.Background);
        var canvas = CanvasFit.ScreenCanvas(new GameObject("Menu Canvas"), M.ReferenceResolution);
        // The panels hang under this element and not straight under the canvas, so what
        // BannerInset does to its rectangle reaches them all. A panel parented to the canvas would
        // miss it.
        var screen = UIElements.CreateElement("Screen", canvas.Transform).StretchToParent();
        screen.GameObject.AddComponent<BannerInset>();
        var logic = new GameObject("Menu Logic");

        // The panels, built in draw order (the overlays each start hidden), placed by content/layouts/main-menu.json.
        var s = screen.Transform;
        var layout = PanelLayout.MainMenu();
        var header = MenuHeader.Build(s, layout["MenuHeader"]);
        var bars = StatusBars.Build(s, layout["StatusBars"]);
        var buttons = MenuButtons.Build(s, layout["MenuButtons"]);
        // Takes the body made by MenuButtons as its parent, not the screen, so it must come after
        // that call. The cards then move with the body and stay beneath the overlays built later.
        GarageChooserPanel.Build(buttons.Body, layout["GarageChooser"], logic);
        var redeem = RedeemPanel.Build(s, layout["RedeemPanel"]);
        var tournament = TournamentPanel.Build(s, layout["TournamentPanel"]);
        var board = TournamentBoardPanel.Build(s, layout["TournamentBoardPanel"]);
        var topTen = TopTenPanel.Build(s, layout["TopTenPanel"]);
        var wheelPanel = WheelPanel.Build(s, layout["WheelPanel"]);
        var withdraw = WithdrawPanel.Build(s, layout["WithdrawPanel"]);
        var sharePanel = SharePanel.Build(s, layout["SharePanel"]);
        var follow = FollowPanel.Build(s, layout["FollowPanel"]);
        // The text name passed here is also the key InfoPanel uses to look up the label's slot in
        // the layout section, so renaming it means renaming the layout entry too. No letter delay
        // is given, so this text appears whole.
        var earnSat = InfoPanel.Build(s, layout["EarnSatsPanel"], "Earn Sats Panel", "EARN SATS", "Earn Text",
            "Spin the wheel, follow us and join the weekly tournament to earn sats.");
        var referralPanel = ReferralPanel.Build(s, layout["ReferralPanel"]);
        var referral = referralPanel.Overlay;
        var namePanel = NamePanel.Build(s, layout["NamePanel"]);
        var tutorial = InfoPanel.Build(s, layout["TutorialPanel"], "Tournament Tutorial", "TOURNAMENTS", "Tutorial Text",
            "Pay 10 Kerit to join the weekly tournament. The top player wins 17000 sats.", M.TutorialLetterSeconds);
        // Comes after the overlays so that it covers them. The link panel and the toasts follow
        // it, which lets them show even over the loading screen.
        var loading = LoadingScreen.Build(s, layout["LoadingScreen"]);
        var links = LinkPanel.Build(s, layout["LinkPanel"]);
        var toasts = Toasts.Build(s, layout["Toasts"]);

        // ---- components ----
        var scenes = logic.AddComponent<SceneManager2>();
        buttons.Play.Clicked += scenes.Play;
        // Toast and pop-up are two ToastUI instances of the same kind, each with its own text and
        // duration; the one controller below holds both.
        var toastUI = toasts.Toast.GameObject.AddComponent<ToastUI>(t => { t._infoMessage = toasts.ToastText; t.seconds = M.ToastSeconds; });
        var popUpUI = toasts.PopUp.GameObject.AddComponent<ToastUI>(t => { t._infoMessage = toasts.PopUpText; t.seconds = M.PopUpSeconds; });
        var toastController = logic.AddComponent<ToastUIController>(c => { c.toastUI = toastUI; c.PopUpUI = popUpUI; });
        logic.AddComponent<Toast>(t => t.controller = toastController);
        // Spinner and link panel go to the same component: it holds the waiting display as well as
        // the reason and address labels that LinkPanel builds empty.
        var answers = logic.AddComponent<ActionAnswers>(a =>
        {
            a.Spinner = toasts.Waiting.GameObject;
            a.SpinnerText = toasts.WaitingText;
            a.patience = M.AnswerPatienceSeconds;
            (a.LinkPanel, a.LinkReason, a.LinkAddress) = (links.Overlay, links.Reason, links.Address);
        });
        links.Copy.Clicked += answers.CopyLink;

        var clock = logic.AddComponent<TimeManger>();
        // Holds the same REDEEM button that is wired to controller.Withdraw further down, so a
        // change to that button concerns both components.
        var cashOut = logic.AddComponent<TimeCashOutMnager>(t =>
        {
            t.timeLabel = redeem.CooldownText;
            t.timerButton = redeem.Redeem;
            t._progress = redeem.Cooldown;
            t.hours = M.CooldownHours;
        });

        // Its own object: a menu's controller object goes again when an earlier controller lives on.
        var referrals = new GameObject("Referral").AddComponent<WalletReferral>(r =>
        {
            r._codeText = sharePanel.MyCode;
            r._codeField = referralPanel.Field;
            r._notice = referralPanel.Notice;
            // This component spans two panels: its own code is written on the share panel, while
            // the entry field and the notice are on the referral panel.
            r._panels = [sharePanel.Overlay, referralPanel.Overlay];
        });
        referralPanel.Enter.Clicked += referrals.EnterCode;

        var controllerObject = new GameObject("Backend");
        // Its references come from the name, redeem, tournament, loading, share, wheel, top ten
        // and follow panels among others, so all of those must be built before this point.
        var controller = controllerObject.AddComponent<BackendGameController>(c =>
        {
            c.UserNameField = namePanel.Field;
            c.UserNoticeText = namePanel.Notice;
            c.ErrorMsg = redeem.NoticeText;
            c.NoticeMsg = redeem.Notice.GameObject;
            c.FillSlider = redeem.DailyBar;
            c.FillText = redeem.DailyText;
            c.RedeemSatsTxt = redeem.Sats;
            c.status = bars.OfflineText;
            c.lowBalanceText = tournament.LowBalanceText;
            c.entryFeeText = tournament.EntryFee;
            c.entryRewardText = tournament.EntryReward;
            c.winningPrizeText = tournament.WinningPrize;
            // The leaderboard field receives the tournament panel's card, and TournamentPanel on
            // the next line receives the whole overlay; the two are switched as separate objects.
            c.go_leaderboard = tournament.Card.GameObject;
            c.TournamentPanel = tournament.Overlay;
            c.loding_canva = loading.Screen.GameObject;
            // LoadingScreen gave this label BackendGameController.LoadingText as its first text,
            // so the line already reads correctly before the controller writes to it.
            c.loadingText = loading.Line;
            c.UserNamePanel = namePanel.Overlay;
            c.SharePanel = sharePanel.Overlay;
            c.LuckyWheelPanel = wheelPanel.Overlay;
            c.LeaderboardPanel = topTen.Overlay;
            c.EarnSatPanel = earnSat;
            c.ReferralPanel = referral;
            c.FollowAndWinPanel = follow.Overlay;
            // The names do not tell it, but this and connectionPanel both belong to the redemption
            // panel: its overlay and its view.
            c.parentPanel = redeem.Overlay;
            c.connectionPanel = redeem.View;
            c.OfflinePanel = bars.Offline.GameObject;
        });

        // Built from the same layout section as the board, so rows and board take their measures
        // from one place.
        var rowTemplate = TournamentBoardPanel.RowTemplate(layout["TournamentBoardPanel"]);
        var tournamentBoard = new GameObject("Tournament").AddComponent<MyLeaderboardManager>(m =>
        {
            m.leaderboardTutorial = tutorial;
            m.HighlightColor = M.Accent;
            // A fixed list of the loading screen, the name prompt and the overlays; the tutorial
            // itself is not in it. A new overlay that should hold the tutorial back has to be
            // added here by hand.
            m.holdTutorialWhileOpen = [loading.Screen.GameObject, namePanel.Overlay, referral, redeem.Overlay, tournament.Overlay, board.Overlay,
                topTen.Overlay, wheelPanel.Overlay, withdraw.Overlay, sharePanel.Overlay, follow.Overlay, earnSat];
            m.leaderboardContainer = board.Rows.Transform;
            m.leaderboardScoreUI = rowTemplate;
            m.URankTxt = board.OwnRank;
            m.UNameTxt = board.OwnName;
            m.UScoreTxt = board.OwnScore;
            (m.daysText, m.HoursText, m.MinutesText, m.SecondsText) = board.Countdown;
            m.LeaderboardPanel = board.Overlay;
            // This is the entry view, whereas the backend controller's entryFeeText got
            // tournament.EntryFee. The two similar names point at different members.
            m.EntryFee = tournament.EntryView;
            m.LowBalance = tournament.LowBalance;
            m.WinnerTxt = board.Prize;
        });
        var topBoard = logic.AddComponent<LeaderboardManager>(m =>
        {
            m.WinnerTxt = topTen.Winner;
            m.RankTxt = topTen.Ranks;
            m.NameTxt = topTen.Names;
            m.ScoreTxt = topTen.Scores;
            m.URankTxt = topTen.MyRank;
            m.UNameTxt = topTen.MyName;
            m.UScoreTxt = topTen.MyScore;
            m.HighlightColor = M.Accent;
        });
        // The top ten reads the board afresh each time its panel opens, however it was opened.
        topTen.Overlay.AddComponent<LeaderboardPanelEvents>().InvokeFunc += topBoard.GetTopPlayers;
        // Besides the header's figures, this component supplies the handlers for most menu buttons
        // below, such as LuckyPanel, SharePanel and LeaderboardPanel.
        var headerBalance = header.Card.GameObject.AddComponent<fetchBalance>(f =>
        {
            f.MenuSatValueTxt = header.Sats;
            f.keritText = header.Kerit;
            // MenuHeader leaves this button inactive and the countdown labels are its children, so
            // the countdown is invisible until the button is activated.
            f.LeaderboardTimerBtn = header.TimerButton.GameObject;
            (f._menudaysText, f._menuHoursText, f._menuMinutesText, f._menuSecondsText) = header.Countdown;
        });
        var profile = header.Card.GameObject.AddComponent<MainMenuLeaderboard>(p =>
        {
            p.userProfileName = header.ProfileName;
            p.txt_kerit = header.ProfileKerit;
            p.txt_sats = header.ProfileSats;
        });

        var pieceTemplate = WheelPanel.PieceTemplate(layout["WheelPanel"]);
        var wheel = logic.AddComponent<GameController>(g =>
        {
            // One piece per entry of M.WheelColours, so the length of that palette sets how many
            // pieces the wheel has; adding a colour adds a piece.
            g.PiecesOfWheel = M.WheelColours.Select(colour => new PieceFeatures { backgroundColor = colour, backgroundSprite = "Circle" }).ToArray();
            // A coin for sats, a ring for Kerit, a note for the garage's cash.
            g.categoryIcons = Enum.GetValues<RewardEnum>().Select(c => new CategoryIcons
            {
                category = c,
                rewardIcon = c switch { RewardEnum.Money => "Circle", RewardEnum.Kerit => "Ring", _ => "Rounded" },
            }).ToArray();
            g.wheelParent = wheelPanel.Wheel.Transform;
            g.pieceTemplate = pieceTemplate;
            g.popupPanel = wheelPanel.Popup.GameObject;
            g.turnButton = wheelPanel.Spin;
            // The wheel overlay starts hidden, so the search must include inactive objects;
            // without that the button's label would not be found.
            g.turnButtonText = wheelPanel.Spin.GetComponentInChildren<Text>(includeInactive: true);
            g.claimButton = wheelPanel.Claim;
            g.claimAdButton = wheelPanel.ClaimAd;
            g.rewardImageHeader = wheelPanel.HeaderIcon;
            g.rewardTextHeader = wheelPanel.HeaderText;
            g.rewardImagePopup = wheelPanel.PopupIcon;
            g.rewardTextPopup = wheelPanel.PopupText;
            g.turnCostText = wheelPanel.TurnCost;
            g.WheelPanel = wheelPanel.Overlay;
            // Stays last in this block: the pieces, icons, parent and template it draws with are
            // assigned above.
            g.ShowPieces(Pitlane.Contracts.WheelTable.Default);
        });
        // Sits on the wheel object itself and needs the GameController, so it can only be added
        // once that exists.
        wheelPanel.Wheel.GameObject.AddComponent<WheelView>(v => { v._wheel = wheel; v._pieces = wheelPanel.Wheel.Transform; v._radius = M.WheelRadius; });

        var form = withdraw.Overlay.AddComponent<MainScriptKeritWallet>(w =>
        {
            w.messagePanel = withdraw.Message.GameObject;
            w.errorMessage = withdraw.AmountError;
            w.withdrawlAmountInput = withdraw.Amount;
            w.dropDownCurrencyText = withdraw.Currency;
        });
        // The inner AddComponent runs while the outer component is being set up, so the validator
        // ends up on the same logic object.
        var walletChecks = logic.AddComponent<CryptoKeritManager>(m => m.validator = logic.AddComponent<WalletValidator>());
        var withdrawal = logic.AddComponent<mithdraw>(w =>
        {
            w.cryptoKeritManager = walletChecks;
            w.ConnectionPanel = withdraw.ConnectView;
            w.WithdrawPanel = withdraw.AmountView;
            w.MessagePanel = withdraw.Message.GameObject;
            w.MessageHeaderText = withdraw.MessageHeader;
            w.MessageBodyText = withdraw.MessageBody;
            w.LoadingPanel = withdraw.Sending.GameObject;
            w.Email_Text = withdraw.Email;
            w.mainScriptKeritWallet = form;
        });
        // The form and the withdrawal refer to each other. The form is made first and passed to
        // the withdrawal, and this line closes the circle; until it runs the form has no
        // withdrawal to call.
        form.withdrawlObject = withdrawal;
        withdraw.OpenWallet.Clicked += withdrawal.OpenWalletOnLastSent;
        var connectivity = logic.AddComponent<InternetChecking>(c => c.InternetConnectionPanel = bars.NoInternet.GameObject);
        var bar = loading.BarRoot.AddComponent<ImageFillController>(f => { f.fillSlider = loading.Bar; f.fillingTime = M.LoadingSeconds; });
        // The bar listens to its own event, so ShowBanner runs when AfterLoading is raised and not
        // during the build.
        bar.AfterLoading += bar.ShowBanner;
        var share = logic.AddComponent<ShareManager>();
        // Only the first follow link is used, and the list must not be empty or the build of the
        // menu throws here. The check image is the Granted object that FollowPanel hides at the
        // start.
        var followUrl = logic.AddComponent<OpenUrl>(o => { o.url = Pitlane.Contracts.FollowReward.Links[0]; o.isRewarding = true; o.checkImage = follow.Granted; });
        var rate = logic.AddComponent<RateUS>();

        // ---- wiring the controls ----
        buttons.Redeem.Clicked += () => { headerBalance.RedeemPanel(); controller.OnOpenWithdrawPanel(); };
        buttons.Tournament.Clicked += () =>
        {
            // While the tutorial is due the press shows only the tutorial: the panel would wait behind it
            // on an entry check that this press does not make.
            if (runtime.Preferences.GetInt(MyLeaderboardManager.TutorialKey, 0) != 1)
            {
                tournament.Overlay.SetActive(true);
                tournament.ShowIntro();
            }
            headerBalance.OpenTournament();
        };
        header.TimerButton.Clicked += headerBalance.TournamentBtn;
        buttons.Wheel.Clicked += () => { headerBalance.LuckyPanel(); };
        buttons.TopTen.Clicked += headerBalance.LeaderboardPanel;
        // The view is chosen anew at each press: without a connection ConnectView is on and
        // AmountView off, with one the reverse. This handler does not react to a connection made
        // while the panel is already open.
        buttons.Withdraw.Clicked += () =>
        {
            withdraw.Overlay.SetActive(true);
            withdraw.ConnectView.SetActive(!withdrawal.IsConnected);
            withdraw.AmountView.SetActive(withdrawal.IsConnected);
        };
        buttons.Share.Clicked += headerBalance.SharePanel;
        buttons.Rate.Clicked += rate.RateUsButton_Clicked;
        buttons.Follow.Clicked += headerBalance.FollowAndWinPanel;
        redeem.Redeem.Clicked += () => controller.Withdraw(0);
        tournament.Pay.Clicked += tournamentBoard.EnrollTournament;
        wheelPanel.Spin.Clicked += wheel.TurnWheel;
        wheelPanel.Claim.Clicked += wheel.ClaimReward;
        wheelPanel.ClaimAd.Clicked += wheel.CallRewardedAd;
        // Its X and Escape close it the same way: through the wheel, which gives SPIN back.
        wheelPanel.Closing.Closed += wheel.ClosePanel;
        withdraw.Connect.Clicked += withdrawal.OpenURLKeritWallet;
        // A null from AmountValidate is the go-ahead; any other result ends the press here, and
        // WithdrawClicked is not called.
        withdraw.Send.Clicked += () =>
        {
            if (form.AmountValidate() is null) withdrawal.WithdrawClicked();
        };
        namePanel.Confirm.Clicked += controller.SetName;
        sharePanel.ShareCode.Clicked += () =>
        {
            // The code is the server's; before it is known there is nothing to share.
            if (referrals.Code.Length == 0)
            {
                ActionAnswers.Say(ShareManager.ShareAction + ": " + ShareManager.NoCodeText);
                return;
            }
            // Copied at the press and not at build time, because the code may become known only
            // after the menu was built.
            share.ReferralCode = referrals.Code;
            share.ShareCode();
        };
        sharePanel.ShareLink.Clicked += share.ShareBtn;
        follow.Follow.Clicked += followUrl.VisitUrl;
        // Read once, during the build: without a platform there is no Os to hand over and the
        // component is left out, and a platform set later does not add it.
        if (OnlinePlatform.Current is { } platform)
            logic.AddComponent<ShareConfirmation>(s => s._os = platform.Os);

        // Sounds, rewards and the settings gear, top right where the menu leaves room.
        var gear = layout["Settings"]["Gear"];
        // The gear's place comes from the menu layout's Settings section and is passed in, since
        // GameFeel builds the gear and not this method.
        Pitlane.Game.Feel.GameFeel.Build(runtime, screen, settingsAnchor: gear.Anchor, settingsPosition: gear.At);

        // These are the same instances wired above. Note the pairs: RedeemButton is the menu tile
        // that opens the panel, Redeem the button inside it; WheelButton and Spin differ in the
        // same way.
        return new MainMenu
        {
            Controller = controller, Header = headerBalance, Profile = profile, Clock = clock, CashOut = cashOut, TopTen = topBoard,
            Tournament = tournamentBoard, Wheel = wheel, Withdrawal = withdrawal, WithdrawForm = form, Connectivity = connectivity,
            LoadingBar = bar, Share = share, Follow = followUrl, Play = buttons.Play,
            RedeemButton = buttons.Redeem, TournamentButton = buttons.Tournament, WheelButton = buttons.Wheel, TopTenButton = buttons.TopTen,
            WithdrawButton = buttons.Withdraw, ShareButton = buttons.Share, RateButton = buttons.Rate, FollowButton = buttons.Follow,
            NameConfirm = namePanel.Confirm, NameField = namePanel.Field, Redeem = redeem.Redeem, PayEntry = tournament.Pay, Spin = wheelPanel.Spin,
            Claim = wheelPanel.Claim, Connect = withdraw.Connect, SendWithdrawal = withdraw.Send, WithdrawAmount = withdraw.Amount,
            WithdrawCurrency = withdraw.Currency, StatusText = bars.OfflineText, BoardRows = board.Rows.Transform, TopNames = topTen.Names,
            TopScores = topTen.Scores,
        };
    }

    /// <summary>
    /// A small "MENU" control for the garage's screen, back to the main menu: in the top corner, level
    /// with the cash panel, where it covers no pad of the floor.
    /// </summary>
    public static void AddBackButton(Runtime runtime)
    {
        using var scope = runtime.BeginBuild();
        // Sorting order 10 draws this canvas over those with a lower order, so the control stays
        // visible above them.
        var canvas = CanvasFit.ScreenCanvas(new GameObject("Back Canvas"), M.ReferenceResolution, sortingOrder: 10);
        // Has a SceneManager2 of its own, since it cannot rely on the one on the menu's logic
        // object while another scene is showing.
        var scenes = canvas.GameObject.AddComponent<SceneManager2>();
        // The slot is read from the main menu's layout, so moving this garage control means
        // editing that layout's BackButton section.
        var back = Button(canvas.Transform, "MENU", PanelLayout.MainMenu()["BackButton"]["MENU Button"], M.ButtonColor);
        back.Clicked += scenes.Back;
    }
}
