/*
 * Drives the main menu without a window against a live local server, and compares what the labels
 * and panels show with the saved preferences and the server's own balance. A test typically takes
 * a menu from Rig(), waits for the log-in, presses controls through rig.Menu, then waits with
 * Until for an answer or with Frames for game time to pass. All the rigs of one test use the same
 * server and data directory, so a second rig given the same preferences plays the part of a
 * restarted game. Some tests stop and start the server midway to check the offline paths.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Pitlane.Engine;
using Pitlane.Engine.UI;
using Pitlane.Game.Scenes;
using Pitlane.Online.Testing;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

namespace Pitlane.Game.Tests.Online;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other. That matters here
/// because Toast.Instance, ActionAnswers.Instance and BackendGameController.Instance are static, so
/// two menus running at once would see each other's state.
/// </summary>
[Collection(OnlineCollection.Name)]
public sealed class MenuFlowTests : IDisposable
{
    /// <summary>
    /// Static, because xUnit makes a new object of this class for each test case: the arguments are
    /// built once, while the server that takes them is new for each case, so no balance or name
    /// carries over.
    /// </summary>
    private static readonly string[] ServerArgs = BuildArgs();

    private readonly LiveServer _server = new(ServerArgs);
    /// <summary>
    /// The rigs Dispose still has to end. A test that disposes one itself must also take it out of
    /// this list, as the redemption test does, or it would be disposed twice.
    /// </summary>
    private readonly List<MenuRig> _rigs = new();
    private readonly string _dataDir;

    public MenuFlowTests() => _dataDir = _server.NewDataDirectory();

    public void Dispose()
    {
        // The rigs are clients of the server, so they end before it does.
        foreach (var rig in _rigs) rig.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Builds the server's settings as command-line arguments. The addPoint amounts 150, 80 and 10
    /// are those the tests pass to AddPoint, and 20 is the one they pass to AddKerit, so keep both
    /// sides in step. The withdrawal tests send sats credited moments earlier, which is why the
    /// waiting hours are 0.
    /// </summary>
    private static string[] BuildArgs()
    {
        // The server's wheel is the menu's, and only piece 4 (Money 20) can be drawn, so the test knows the prize.
        var args = new List<string>
        {
            "--Redemption:WithdrawableAfterHours=0",
            "--EarnPolicy:Rules:addPoint:Symbol=BTC",
            "--EarnPolicy:Rules:addPoint:Amounts:0=150",
            "--EarnPolicy:Rules:addPoint:Amounts:1=80",
            "--EarnPolicy:Rules:addPoint:Amounts:2=10",
            "--EarnPolicy:Rules:addKerit:Symbol=KRT",
            "--EarnPolicy:Rules:addKerit:Amounts:0=20",
        };
        var pieces = Pitlane.Contracts.WheelTable.Default;
        // The index counts from 0, so piece 4 is the fifth. Its category and amount still come
        // from the shared table: reordering that table changes the prize and the angle the wheel
        // test expects.
        for (var i = 0; i < pieces.Count; i++)
        {
            args.Add($"--Wheel:Pieces:{i}:Category={pieces[i].Category}");
            args.Add($"--Wheel:Pieces:{i}:Amount={pieces[i].Amount}");
            args.Add($"--Wheel:Pieces:{i}:Weight={(i == 4 ? 1 : 0)}");
        }
        return args.ToArray();
    }

    /// <summary>
    /// Makes a menu on this test's server and records it for Dispose. Pass the same preferences
    /// object to two calls to model a restart; with null the choice is left to MenuRig.
    /// </summary>
    private MenuRig Rig(IPreferences? prefs = null)
    {
        var rig = new MenuRig(_server, _dataDir, prefs);
        _rigs.Add(rig);
        return rig;
    }

    /// <summary>
    /// Asks the server for the balance instead of trusting the controller's Totalsats, so a test
    /// can compare the two. The rig keeps running while it waits, so a call here also moves the
    /// game on. The number arrives as a JSON string under "data", for example "20", and is parsed
    /// to 20; a failed call or a missing field throws and fails the test.
    /// </summary>
    private static long ServerSats(MenuRig rig)
    {
        var call = rig.Platform.Backend.ExecuteFunctionAsync("getPoints", "{}");
        rig.Until(() => call.IsCompleted, "getPoints");
        using var doc = JsonDocument.Parse(call.Result.Value!);
        return long.Parse(doc.RootElement.GetProperty("data").GetString()!);
    }

    /// <summary>
    /// Goes through a first run's naming: three refusals leave the prompt open and nothing saved,
    /// then an accepted name closes it, opens the referral panel and reaches both the preferences
    /// and the profile strip.
    /// </summary>
    [Fact]
    public void First_run_asks_for_a_name_refuses_a_taken_one_and_keeps_the_accepted_one()
    {
        var rig = Rig();
        // A second player with a data directory of its own takes the name first, which makes the
        // later refusal a real one. It shares the rig's main thread, so waiting on the rig also
        // delivers this player's answers, and it is gone before the rig's own log-in is awaited.
        using (var other = new OnlinePlatform(new OnlineSettings { BackendAddress = _server.Address }, _server.NewDataDirectory(), rig.Host.MainThread, new RecordingOs()))
        {
            var login = other.Backend.LoginWithCustomIdAsync(other.DeviceId, true);
            rig.Until(() => login.IsCompleted, "the other log-in");
            var taken = other.Backend.UpdateDisplayNameAsync("Taken");
            rig.Until(() => taken.IsCompleted, "the other name");
        }
        rig.LoggedIn();
        var c = rig.Controller;
        rig.Until(() => c.UserNamePanel!.ActiveSelf, "the name prompt");
        Assert.False(c.loding_canva!.ActiveSelf);

        // The taken name gets its own text; any other refusal shows the server's reason.
        foreach (var (name, notice) in new[]
        {
            ("Taken", BackendGameController.NameTakenText),
            ("", "*A display name has 3 to 25 characters."),
            ("R@cer", "*A display name may hold only letters, digits, spaces, '_' and '-'."),
        })
        {
            rig.Menu.NameField.Text = name;
            rig.Menu.NameConfirm.Press();
            // Each name waits for a text of its own, so the notice left by the name before it
            // cannot end the wait early.
            rig.Until(() => c.UserNoticeText!.Value == notice, "the refusal of '" + name + "'");
            Assert.True(c.UserNamePanel!.ActiveSelf);
        }
        // A name is saved once the server has accepted it, so after refusals alone the key must
        // not exist at all.
        Assert.False(rig.Prefs.HasKey(BackendGameController.DisplayNameKey));

        rig.Menu.NameField.Text = "Racer";
        rig.Menu.NameConfirm.Press();
        rig.Until(() => !c.UserNamePanel!.ActiveSelf, "the accepted name");
        Assert.True(c.ReferralPanel!.ActiveSelf);
        Assert.Equal("Racer", rig.Prefs.GetString(BackendGameController.DisplayNameKey, ""));
        rig.Until(() => rig.Menu.Profile.userProfileName!.Value == "Racer", "the profile strip");
        Assert.True(rig.Menu.Header.LeaderboardTimerBtn!.ActiveSelf);
    }

    /// <summary>
    /// Follows the queue of first-run dialogs: the name prompt, then the referral panel, then the
    /// tournament tutorial. TutorialKey must stay 0 while the tutorial is held back and become 1
    /// when it appears, so that waiting does not use up its showing.
    /// </summary>
    [Fact]
    public void On_a_first_run_the_name_prompt_comes_alone_and_the_tournament_tutorial_waits_until_the_dialogs_before_it_close()
    {
        var rig = Rig();
        rig.LoggedIn();
        var c = rig.Controller;
        var tutorial = rig.Menu.Tournament.leaderboardTutorial!;
        rig.Until(() => c.UserNamePanel!.ActiveSelf, "the name prompt");
        // Sixty frames make one second of game time, so this lets six seconds pass with the prompt
        // still open.
        rig.Frames(60 * 6); // past the tutorial's first check
        Assert.False(tutorial.ActiveSelf);
        Assert.False(c.EarnSatPanel!.ActiveSelf);
        Assert.Equal(0, rig.Prefs.GetInt(MyLeaderboardManager.TutorialKey, 0));

        rig.Menu.NameField.Text = "Racer";
        rig.Menu.NameConfirm.Press();
        rig.Until(() => !c.UserNamePanel!.ActiveSelf, "the accepted name");
        rig.Frames(60 * 2);
        Assert.True(c.ReferralPanel!.ActiveSelf);
        Assert.False(tutorial.ActiveSelf);

        // Closing the referral panel is what frees the tutorial. No call is made to show it: the
        // two seconds of frames must be enough for the menu to notice by itself.
        c.ReferralPanel.SetActive(false);
        rig.Frames(60 * 2);
        Assert.True(tutorial.ActiveSelf);
        Assert.Equal(1, rig.Prefs.GetInt(MyLeaderboardManager.TutorialKey, 0));
    }

    [Fact]
    public void Back_from_the_garage_the_menu_shows_without_its_loading_screen()
    {
        var rig = Rig();
        // The value 2 is what the tournament button's first press leaves behind, so no tutorial
        // opens over the menu here. It is set before the log-in is awaited.
        rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
        rig.LoggedIn();
        rig.Until(() => !rig.Controller.loding_canva!.ActiveSelf, "the first loading screen to go");
        rig.Menu.Play.Press();
        // LoadScene and the Play button do not promise a finished change on return, so the
        // presence of the object named Garage tells when each change of scene is done.
        rig.Until(() => rig.Host.Runtime.FindObject("Garage") is not null, "the garage");
        rig.Host.Runtime.LoadScene(MainMenuScene.BuildIndex);
        rig.Until(() => rig.Host.Runtime.FindObject("Garage") is null, "the menu again");
        rig.Frames(60 * 3);
        // Read from the controller again after the reload. The controller outlives the scene but
        // its panels do not, so a reference taken before the garage would point to a destroyed
        // object.
        var loading = rig.Controller.loding_canva;
        Assert.True(loading.IsAlive()); // the rebuilt menu's own screen
        Assert.False(loading.ActiveSelf);
    }

    /// <summary>
    /// The labels are built anew with the menu while the balance lives on in the controller.
    /// Nothing is credited after the return, so the three labels must be filled from the balance
    /// already known.
    /// </summary>
    [Fact]
    public void Back_from_the_garage_every_balance_label_of_the_new_menu_shows_the_balance()
    {
        var rig = Rig();
        rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2);
        rig.LoggedIn();
        rig.Controller.AddPoint(10);
        // The server is asked once the controller shows 10, since the && skips ServerSats until
        // then. Both must agree before the scene changes, so the credit is not still on its way.
        rig.Until(() => rig.Controller.Totalsats == 10 && ServerSats(rig) == 10, "the credit");
        rig.Menu.Play.Press();
        rig.Until(() => rig.Host.Runtime.FindObject("Garage") is not null, "the garage");
        rig.Host.Runtime.LoadScene(MainMenuScene.BuildIndex);
        rig.Until(() => rig.Host.Runtime.FindObject("Garage") is null, "the menu again");
        rig.Frames(2);
        Assert.Equal(("10 sats", "10 sats", "10 sats"),
            (rig.Menu.Header.MenuSatValueTxt!.Value, rig.Menu.Profile.txt_sats!.Value, rig.Controller.RedeemSatsTxt!.Value));
        // Equal text would not be enough: a reference to the old menu's label could still read 10
        // sats while the visible one stayed blank.
        Assert.Same(rig.Menu.Controller.RedeemSatsTxt, rig.Controller.RedeemSatsTxt); // the new menu's label
    }

    [Fact]
    public void An_offline_start_leaves_the_garage_playable_and_logs_in_in_the_background_when_the_server_is_back()
    {
        // Stopped before the rig exists, so the very first log-in is the one that fails.
        _server.Stop();
        var rig = Rig();
        var c = rig.Controller;
        // The strip is also up while the menu is still connecting, so its being visible does not
        // show that the first attempt has ended; IsConnecting must have gone false too.
        rig.Until(() => c.OfflinePanel!.ActiveSelf && !c.IsConnecting, "the offline strip");
        Assert.Equal(BackendGameController.OfflineText, c.status!.Value);
        Assert.False(c.IsOnline);
        Assert.False(c.loding_canva!.ActiveSelf); // nothing waits for the network

        // Play has to work while there is no account: one frame after the press the active scene
        // is already index 1.
        rig.Menu.Play.Press();
        rig.Frames(1);
        Assert.Equal(1, rig.Host.Runtime.ActiveSceneIndex);

        _server.Start();
        // The wait goes on to AccountChecked because the name prompt expected below depends on
        // what the account check finds, and being online comes before that.
        rig.Until(() => c.IsOnline && c.AccountChecked, "the background log-in and its account check");

        rig.Host.Runtime.LoadScene(0);
        rig.Frames(2);
        Assert.Same(c, BackendGameController.Instance); // the survivor, now showing the new menu's panels
        // The controller in c has lived through both scene changes, so it must now point to the
        // panels of the menu just built. Otherwise it would hide a strip that no longer exists and
        // leave the visible one alone.
        Assert.Same(rig.Menu.Controller.OfflinePanel, c.OfflinePanel);
        Assert.False(c.OfflinePanel!.ActiveSelf);
        // The first log-in came while in the garage: the menu the player returns to asks for the name.
        Assert.Same(rig.Menu.Controller.UserNamePanel, c.UserNamePanel);
        Assert.True(c.UserNamePanel!.ActiveSelf);
    }

    /// <summary>
    /// Starts a menu whose server address is not known yet and holds it there for half a second of
    /// frames. In one row the address then arrives and the log-in completes; in the other the task
    /// yields null and the menu settles as offline.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void While_the_servers_address_is_awaited_the_menu_says_connecting_and_a_pressed_action_says_so(bool serverStarts)
    {
        // The test completes this task by hand. The option keeps code awaiting it from running
        // inside SetResult, in the middle of the test's own statement.
        var address = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Built directly because Rig takes no late address, so it has to be added to the list by
        // hand for Dispose to find it.
        var rig = new MenuRig(_server, _dataDir, lateAddress: address.Task);
        _rigs.Add(rig);
        var c = rig.Controller;
        rig.Frames(30);

        Assert.True(c.IsConnecting);
        Assert.False(c.IsOnline);
        Assert.True(c.OfflinePanel!.ActiveSelf);
        Assert.Equal(BackendGameController.ConnectingText, c.status!.Value);
        Assert.True(c.loding_canva!.ActiveSelf); // the loading screen waits for the first answer, as it does for a slow one
        Assert.Equal(BackendGameController.LoadingConnectingText, c.loadingText!.Value);
        Assert.Equal(0, rig.Platform.Web.InFlight); // nothing is sent before there is somewhere to send it

        var toast = Toast.Instance!.controller!.toastUI!;
        // Called before there is a connection, the entry must be answered at once with a toast
        // that names the action and the reason. One frame is given for the toast to appear.
        c.subtractKeritForTournament(10, "weekly"); // what the entry's PAY control calls
        rig.Frames(1);
        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Equal(BackendGameController.TournamentEntryAction + ": " + ActionAnswers.ConnectingReason, toast.infoMessage);

        // Both rows share everything above. From here an address must clear the strip and the
        // loading screen, while null must clear the loading screen but leave the strip up with its
        // offline text.
        address.SetResult(serverStarts ? _server.Address : null);
        if (serverStarts)
        {
            rig.LoggedIn();
            Assert.False(c.OfflinePanel.ActiveSelf);
            Assert.False(c.loding_canva.ActiveSelf);
            // The two addresses may differ by a closing slash, which is trimmed from both before
            // they are compared.
            Assert.Equal(_server.Address.TrimEnd('/'), rig.Platform.Settings.BackendAddress.TrimEnd('/'));
        }
        else
        {
            // The server never came: offline, as with a server that is down, and the garage is not held up.
            rig.Until(() => !c.IsConnecting, "the end of the first log-in");
            Assert.False(c.IsOnline);
            Assert.True(c.OfflinePanel.ActiveSelf);
            Assert.Equal(BackendGameController.OfflineText, c.status.Value);
            Assert.False(c.loding_canva.ActiveSelf);
        }
    }

    /// <summary>
    /// Follows one spin from press to payment and through the wait after it. The prize is known
    /// beforehand because BuildArgs gives weight 1 to piece 4 and 0 to the others.
    /// </summary>
    [Fact]
    public void The_wheel_turns_to_the_servers_draw_and_its_claim_credits_the_drawn_sats()
    {
        var rig = Rig();
        rig.LoggedIn();
        rig.Menu.WheelButton.Press();
        rig.Menu.Spin.Press();
        // Checked with no frame in between: the press itself has to disable SPIN, or a quick
        // second press could ask for another draw.
        Assert.False(rig.Menu.Spin.Interactable);
        var wheel = rig.Menu.Wheel;
        rig.Until(() => wheel.popupPanel!.ActiveSelf, "the reward pop-up");
        // The index is the server's draw and the angle is where the wheel stops for it, so this
        // pair ties the picture to the prize that gets paid.
        Assert.Equal((4, -270f), (wheel.rewardIndex, wheel.startAngle));
        Assert.Equal("20 sats", wheel.rewardTextPopup!.Value);
        Assert.False(rig.Menu.Spin.Interactable);

        rig.Menu.Claim.Press();
        // The claim is credited by the server, so the total is awaited first; the header label
        // gets one more frame to follow.
        rig.Until(() => rig.Controller.Totalsats == 20, "the credit");
        rig.Frames(1);
        Assert.Equal("20 sats", rig.Menu.Header.MenuSatValueTxt!.Value);
        Assert.Equal(20, ServerSats(rig));

        // The server's 300 s between spins: SPIN is disabled and counts them down, then is pressable again.
        var label = wheel.turnButtonText!;
        Assert.False(rig.Menu.Spin.Interactable);
        Assert.Matches(@"^SPIN [45]:\d\d$", label.Value);
        // 60 * 150 frames are 150 seconds. At most 300 - 150 = 150 seconds remain, which is 2:30,
        // and somewhat less for the time the turn and the claim took, so the pattern takes 2:00 to
        // 2:39.
        rig.Frames(60 * 150);
        Assert.Matches(@"^SPIN 2:[0-3]\d$", label.Value);
        Assert.False(rig.Menu.Spin.Interactable);
        // Another 151 seconds make 301 in all, past the 300 however much had gone by at the first
        // reading, so the label must be plain again.
        rig.Frames(60 * 151);
        Assert.Equal(("SPIN", true), (label.Value, rig.Menu.Spin.Interactable));
    }

    /// <summary>
    /// Redeems twice against a cap of 200 sats: 150 first, then 50 of the next 80, which fills the
    /// cap and locks the cash-out. Of the 230 credited, 30 must be left on the server, and a second
    /// rig must find the lock still in place.
    /// </summary>
    [Fact]
    public void Redemption_is_cut_at_the_cap_starts_the_cooldown_on_that_payment_and_keeps_it_across_a_restart()
    {
        var prefs = new MemoryPreferences();
        var rig = Rig(prefs);
        rig.LoggedIn();
        var c = rig.Controller;
        c.AddPoint(150);
        rig.Until(() => c.Totalsats == 150, "the funding");

        var opened = rig.Os.Opened.Count;
        // Counting the opened addresses before and after shows that the call led to the browser,
        // where the wallet's log-in is.
        c.Withdraw(0);
        Assert.Equal(opened + 1, rig.Os.Opened.Count); // no wallet yet: its log-in opens instead
        rig.ConnectWallet("racer@example.com");

        rig.Menu.RedeemButton.Press();
        Assert.Equal("0/200", c.FillText!.Value);
        rig.Menu.Redeem.Press();
        rig.Until(() => c.FillText!.Value == "150/200", "the first redemption");
        // 150 of 200 leaves room, so this payment must neither count as the filling one nor start
        // the cooldown.
        Assert.False(c.FullFillBarPayment);
        Assert.False(rig.Menu.CashOut.IsLocked);

        c.AddPoint(80);
        rig.Until(() => c.Totalsats == 80, "the second funding");
        rig.Menu.Redeem.Press();
        // The amount is cut in the press itself, before an answer comes: 200 - 150 = 50 may still
        // be redeemed, though 80 are there.
        Assert.Equal((50, true), (c.satoshiToDetuct, c.FullFillBarPayment));
        rig.Until(() => c.FillText!.Value == "200/200", "the payment that fills the cap");
        rig.Until(() => rig.Menu.CashOut.timeLabel!.Value.StartsWith("Come back in ", StringComparison.Ordinal), "the cooldown");
        Assert.True(rig.Menu.CashOut.IsLocked);
        Assert.Equal(30, ServerSats(rig));

        // A restart of the game keeps the cooldown: it is decided again against the world time.
        rig.Dispose();
        _rigs.Remove(rig);
        // The same preferences and data directory with a new rig are what a restart leaves to the
        // game.
        var again = Rig(prefs);
        again.LoggedIn();
        // The prefix accepts 01:50 to 01:59, so the time the test itself has used does not matter.
        again.Until(() => again.Menu.CashOut.timeLabel!.Value.StartsWith("Come back in 01:5", StringComparison.Ordinal), "the kept cooldown");
        Assert.True(again.Menu.CashOut.IsLocked);
        Assert.Equal(200, again.Controller.satsRedeemed);
    }

    /// <summary>
    /// Uses one button for three outcomes in turn: the tutorial on the first press, the entry offer
    /// on the second, and the board once the fee is paid.
    /// </summary>
    [Fact]
    public void The_tournament_shows_the_tutorial_once_takes_the_fee_and_then_shows_the_board_with_its_countdown()
    {
        var rig = Rig();
        // With 1 the tutorial has had its showing by itself, so the next one comes from the button
        // and moves the value to 2.
        rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 1);
        rig.LoggedIn();
        var c = rig.Controller;
        rig.Menu.TournamentButton.Press();
        Assert.True(rig.Menu.Tournament.leaderboardTutorial!.ActiveSelf);
        Assert.False(c.TournamentPanel!.ActiveSelf); // one dialog at a time
        Assert.Equal(2, rig.Prefs.GetInt(MyLeaderboardManager.TutorialKey, 0));
        rig.Menu.Tournament.leaderboardTutorial.SetActive(false);

        // The fee is 10 Kerit, so 20 covers it and leaves a remainder: the later wait for 10 shows
        // that it was taken once.
        c.AddKerit(20, "test", false);
        rig.Until(() => c.TotalKerit == 20f, "the Kerit");
        rig.Menu.TournamentButton.Press();
        var entry = rig.Menu.Tournament.EntryFee!;
        rig.Until(() => entry.ActiveSelf, "the entry offer");
        Assert.Equal(("Pay 10 Kerit", "17000 Satoshi"), (c.entryFee, c.winningPrize));

        rig.Menu.PayEntry.Press();
        rig.Until(() => c.TotalKerit == 10f, "the fee");
        rig.Menu.TournamentButton.Press();
        var board = rig.Menu.Tournament;
        rig.Until(() => board.LeaderboardPanel!.ActiveSelf, "the board");
        Assert.Equal("17000 SATS", c.winningPrize);
        // The server is new for this test and has one entrant, so the board must hold a single
        // row, ranked first. The player's own rank is written with a full stop, the row's without.
        rig.Until(() => rig.Menu.BoardRows.ChildCount == 1 && board.URankTxt!.Value == "1.", "the board's rows");
        var row = rig.Menu.BoardRows.GetChild(0).GetComponent<LeaderboardPlayerContainer>()!;
        Assert.Equal(("1", rig.Platform.Backend.PlayerId), (row.rank, row.userName));
        Assert.True(row.prize!.ActiveSelf);
        Assert.Equal(Pitlane.Game.Content.MainMenuLayout.Accent, row.nameText!.Color); // the player's own row stands out
        rig.Frames(1);
        var rows = rig.Menu.BoardRows.GameObject.GetRectTransform().Rect;
        var first = row.GameObject.GetRectTransform().Rect;
        // The top edge is Y plus Height because Y grows upwards. The last argument compares the
        // two edges to one decimal place.
        Assert.Equal(rows.Y + rows.Height, first.Y + first.Height, 1); // the first row sits at the top of the board

        // A running countdown writes two bare digits here, as the pattern below demands, so any
        // text other than "00 :" shows that it has begun.
        rig.Until(() => board.SecondsText!.Value != "00 :", "the countdown");
        Assert.Matches(new Regex(@"^\d\d :$"), board.daysText!.Value);
        Assert.Matches(new Regex(@"^\d\d$"), board.SecondsText!.Value);
        Assert.Equal(board.daysText.Value, rig.Menu.Header._menudaysText!.Value);
    }

    /// <summary>
    /// Earns the reward with the server gone and checks that it waits in the outbox, is not earned
    /// again by more focus changes, and is paid once the server returns.
    /// </summary>
    [Fact]
    public void A_follow_reward_earned_while_offline_is_kept_and_paid_once_when_the_server_is_back()
    {
        var rig = Rig();
        rig.LoggedIn();
        // Stopped after the log-in, so the account is known and just the delivery of the credit
        // fails.
        _server.Stop();
        rig.Menu.FollowButton.Press();
        rig.Menu.Follow.VisitUrl();
        Assert.Equal(rig.Menu.Follow.url, rig.Os.Opened[^1]);
        // Losing focus means the player has gone to the browser, and that is the moment the reward
        // is earned, not the return.
        rig.Host.Runtime.SetApplicationFocus(false);
        rig.Frames(2);
        Assert.Single(rig.Platform.Outbox.Pending);
        rig.Host.Runtime.SetApplicationFocus(true);
        rig.Frames(2);
        Assert.Single(rig.Platform.Outbox.Pending); // the second focus change pays nothing more
        // The link is marked as followed under its own address while the credit is still unpaid,
        // which is why the outbox must not lose it.
        Assert.Equal(1, rig.Prefs.GetInt(rig.Menu.Follow.url, 0));

        _server.Start();
        // An empty outbox alone could mean a dropped credit, so the balance must have grown as
        // well. Exactly 10 shows that it was paid once.
        rig.Until(() => rig.Platform.Outbox.Pending.Count == 0 && rig.Controller.Totalsats == 10, "the kept credit");
        Assert.Equal(10, ServerSats(rig));
        Assert.True(rig.Menu.Follow.checkImage!.ActiveSelf);
        // What the panel promised is what the server credited.
        Assert.Equal("Follow us and earn 10 sats.", rig.Host.Runtime.FindObject("Follow Text")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Tries an amount that is not a number first, which the form must refuse by itself, then a
    /// real one. All 10 sats are sent, so the balance read afterwards must be 0 in the game and on
    /// the server.
    /// </summary>
    [Fact]
    public void A_withdrawal_sends_the_typed_amount_with_the_wallet_token_and_reads_the_balance_again()
    {
        var rig = Rig();
        rig.LoggedIn();
        var c = rig.Controller;
        c.AddPoint(10);
        rig.Until(() => c.Totalsats == 10, "the funding");
        rig.ConnectWallet("racer@example.com");

        rig.Menu.WithdrawAmount.Text = "abc";
        rig.Menu.SendWithdrawal.Press();
        Assert.Equal("Invalid Input", rig.Menu.WithdrawForm.errorMessage!.Value);
        Assert.False(rig.Menu.Withdrawal.LoadingPanel!.ActiveSelf); // nothing was sent

        rig.Menu.WithdrawAmount.Text = "10";
        Assert.Equal("SAT", rig.Menu.WithdrawCurrency.Value);
        rig.Menu.SendWithdrawal.Press();
        // The waiting panel must be up straight after the press, before the server has had a frame
        // to answer.
        Assert.True(rig.Menu.Withdrawal.LoadingPanel!.ActiveSelf);
        rig.Until(() => rig.Menu.Withdrawal.MessagePanel!.ActiveSelf, "the answer");
        Assert.Equal("Transaction Status", rig.Menu.Withdrawal.MessageHeaderText!.Value);
        rig.Until(() => c.Totalsats == 0, "the balance read again");
        Assert.Equal(0, ServerSats(rig));
    }
    /// <summary>A withdrawal that cannot go through says why: with nothing to withdraw before anything is sent, and with the server gone once it is sent.</summary>
    [Theory]
    [InlineData(0, false, "5", "", "You have no sats to withdraw yet.")]
    [InlineData(10, true, "10", "Error", mithdraw.ErrorBody)]
    public void A_withdrawal_that_cannot_go_through_shows_its_reason(int funded, bool serverDown, string typed, string header, string reason)
    {
        var rig = Rig();
        rig.LoggedIn();
        var c = rig.Controller;
        if (funded > 0)
        {
            c.AddPoint(funded);
            rig.Until(() => c.Totalsats == funded, "the funding");
        }
        rig.ConnectWallet("racer@example.com");
        // The server goes last because the funding and the wallet's log-in both need it.
        if (serverDown) _server.Stop();

        rig.Menu.WithdrawAmount.Text = typed;
        rig.Menu.SendWithdrawal.Press();
        var w = rig.Menu.Withdrawal;
        // A row without a header expects the form to refuse before sending, so the reason stands
        // in the form's own error label and the test ends here. The other row expects a message
        // panel.
        if (header.Length == 0)
        {
            Assert.Equal(reason, rig.Menu.WithdrawForm.errorMessage!.Value);
            Assert.True(rig.Menu.WithdrawForm.errorMessage.GameObject.ActiveSelf);
            Assert.False(w.LoadingPanel!.ActiveSelf); // nothing was sent
            return;
        }
        Assert.True(w.LoadingPanel!.ActiveSelf); // waiting is shown
        rig.Until(() => w.MessagePanel!.ActiveSelf, "the answer");
        Assert.Equal((header, reason), (w.MessageHeaderText!.Value, w.MessageBodyText!.Value));
        Assert.False(w.LoadingPanel.ActiveSelf);
    }
    /// <summary>
    /// A pressed online action shows that it waits, then an answer, when the server is gone: the redemption,
    /// the tournament entry and the wallet withdrawal.
    /// </summary>
    [Theory]
    [InlineData(BackendGameController.TournamentEntryAction, true)]
    [InlineData(BackendGameController.RedeemAction, true)]
    [InlineData(mithdraw.WithdrawAction, true)]
    public void A_pressed_online_action_shows_its_wait_and_then_its_answer(string action, bool serverDown)
    {
        var rig = Rig();
        rig.LoggedIn();
        var c = rig.Controller;
        // Gives the redemption and the withdrawal something to send; the tournament entry uses the
        // Kerit credited below instead.
        c.AddPoint(10);
        rig.Until(() => c.Totalsats == 10, "the funding");
        if (action == BackendGameController.TournamentEntryAction)
        {
            rig.Menu.TournamentButton.Press(); // the first press shows the tutorial
            rig.Menu.Tournament.leaderboardTutorial!.SetActive(false);
            c.AddKerit(20, "test", false);
            rig.Until(() => c.TotalKerit == 20f, "the Kerit");
            rig.Menu.TournamentButton.Press();
            rig.Until(() => rig.Menu.Tournament.EntryFee!.ActiveSelf, "the entry offer");
        }
        else rig.ConnectWallet("racer@example.com");
        if (action == BackendGameController.RedeemAction) rig.Menu.RedeemButton.Press();
        // The set-up has to finish with the server still up, so that what fails afterwards is the
        // pressed action and not something left over from it.
        rig.Settle();
        if (serverDown) _server.Stop();
        var toast = Toast.Instance!.controller!.toastUI!;
        // The set-up may have left a toast showing, and the wait below takes a visible toast for
        // the answer.
        toast.GameObject.SetActive(false);

        if (action == BackendGameController.TournamentEntryAction) rig.Menu.PayEntry.Press();
        else if (action == BackendGameController.RedeemAction) rig.Menu.Redeem.Press();
        else
        {
            rig.Menu.WithdrawAmount.Text = "10";
            rig.Menu.SendWithdrawal.Press();
        }
        var answers = ActionAnswers.Instance!;
        // Read before another frame runs: the press itself must register the wait, under the
        // action's own name and with no other action beside it.
        Assert.Equal([action], answers.Pending);
        Assert.True(answers.Spinner!.ActiveSelf);
        Assert.Contains(action, answers.SpinnerText!.Value, StringComparison.Ordinal);

        rig.Until(() => toast.GameObject.ActiveSelf, "the answer");
        Assert.StartsWith(action + ": ", toast.infoMessage, StringComparison.Ordinal);
        if (serverDown) Assert.EndsWith(ActionAnswers.OfflineReason, toast.infoMessage, StringComparison.Ordinal);
        // The spinner is allowed one frame after the answer to go away.
        rig.Frames(1);
        Assert.False(answers.Spinner.ActiveSelf);
    }

    /// <summary>
    /// Opens panels on top of each other and closes them with Escape, one per press and newest
    /// first, covering the ordinary panels, the wheel with its own way of closing, and the settings
    /// with the erase question over them.
    /// </summary>
    [Fact]
    public void Escape_closes_the_newest_menu_panel_first_leaves_the_name_prompt_open_and_closes_the_wheel_as_its_X_does()
    {
        var rig = Rig();
        rig.LoggedIn();
        rig.Until(() => rig.Controller.UserNamePanel!.ActiveSelf, "the name prompt");
        // Lists the names of the panels now active, in alphabetical order. The list therefore does
        // not tell which is on top; the tests learn that from the name that disappears after a
        // press.
        string[] Showing() => rig.Host.Runtime.FindObjectsOfType<ClosablePanel>().Select(p => p.Name).Order(StringComparer.Ordinal).ToArray();
        // Presses and releases the key with a step after each, so every call counts as a new press
        // and not as a key held down.
        void Escape()
        {
            rig.Host.Key(Key.Escape, true);
            rig.Host.Step();
            rig.Host.Key(Key.Escape, false);
            rig.Host.Step();
        }
        Assert.Empty(Showing()); // the prompt is not one of the panels Escape closes
        Escape();
        Assert.True(rig.Controller.UserNamePanel!.ActiveSelf); // the name must be answered
        // Closed by hand, since Escape rightly leaves it open and the rest of the test is about
        // the other panels.
        rig.Controller.UserNamePanel.SetActive(false);

        rig.Menu.WithdrawButton.Press();
        rig.Menu.ShareButton.Press(); // over the withdrawal: the newest
        Assert.Equal(["Share Panel", "Withdraw Panel"], Showing());
        Escape();
        Assert.Equal(["Withdraw Panel"], Showing());
        Escape();
        Assert.Equal([], Showing());

        // The wheel's Escape goes through the wheel's own closing, as its X does: a doubled claim left
        // unfinished is dropped there.
        rig.Menu.WheelButton.Press();
        rig.Until(() => rig.Controller.LuckyWheelPanel!.ActiveSelf, "the wheel");
        // Stands for a doubled claim left halfway. A panel merely hidden would keep the 2; the
        // value 1 afterwards shows that the wheel's own closing ran.
        rig.Menu.Wheel.rewardMultiplier = 2;
        Escape();
        Assert.Equal((false, 1), (rig.Controller.LuckyWheelPanel!.ActiveSelf, rig.Menu.Wheel.rewardMultiplier));

        // The settings (the gear stays pressable over a panel) and their erase question close first, one per press.
        rig.Menu.WithdrawButton.Press();
        // Opened while the withdrawal panel is up, with the erase question on top, which gives
        // three layers to close in three presses.
        var settings = Pitlane.Game.Feel.SettingsPanel.Open(rig.Host.Runtime);
        settings.AskToErase();
        rig.Host.Step();
        Assert.Equal(["Erase Dialog", "Settings Panel", "Withdraw Panel"], Showing());
        Escape();
        Assert.Equal(["Settings Panel", "Withdraw Panel"], Showing());
        Escape();
        Assert.Equal(["Withdraw Panel"], Showing());
        Assert.False(settings.IsOpen);
        Escape();
        Assert.Empty(Showing());
    }

    /// <summary>
    /// Looks the toast up at each use instead of keeping a reference, and throws if no menu has set
    /// one up yet.
    /// </summary>
    private static ToastUI ToastLine => Toast.Instance!.controller!.toastUI!;

    /// <summary>The account itself, past the game: what another session (or another of the player's devices) does meanwhile.</summary>
    private static void Elsewhere<T>(MenuRig rig, Task<BackendResult<T>> call)
    {
        rig.Until(() => call.IsCompleted, "the call made elsewhere");
        // The call must have succeeded, or the refusal expected later would have some other cause
        // than the one the test sets up.
        Assert.True(call.Result.Succeeded, call.Result.Error?.ToString());
    }

    /// <summary>
    /// Each pressed online action shows an answer when the server refuses it (its own reason, where the
    /// action shows answers) and when the server is gone. The set-up makes the server's refusal real: the
    /// same account already did the thing elsewhere, or spent what the press relies on.
    /// </summary>
    [Theory]
    [InlineData(BackendGameController.NameAction, false, "*A display name has 3 to 25 characters.")]
    [InlineData(BackendGameController.NameAction, true, BackendGameController.NameOfflineText)]
    [InlineData(FortuneWheel.GameController.SpinAction, false, "Spin: Too soon")]
    [InlineData(FortuneWheel.GameController.SpinAction, true, "Spin: " + ActionAnswers.OfflineReason)]
    [InlineData(FortuneWheel.GameController.ClaimAction, false, "Claim: This spin was already claimed.")]
    [InlineData(FortuneWheel.GameController.ClaimAction, true, "Claim: " + ActionAnswers.OfflineReason)]
    [InlineData(BackendGameController.FollowAction, false, "Follow: The 'Follow' reward was already granted.")]
    [InlineData(BackendGameController.FollowAction, true, "Follow: your 10 sats are kept for you")]
    [InlineData(BackendGameController.TournamentEntryAction, false, "Tournament entry: Already enrolled in PlayerScore")]
    [InlineData(BackendGameController.RedeemAction, false, "Not enough sats to redeem.")]
    [InlineData(mithdraw.WithdrawAction, false, "Insufficient balance.")]
    [InlineData(BackendGameController.TournamentAction, true, "Tournament: " + ActionAnswers.OfflineReason)]
    [InlineData(WalletReferral.EnterCodeAction, false, "No player has this referral code.")]
    [InlineData(WalletReferral.EnterCodeAction, true, ActionAnswers.OfflineReason)]
    public void An_online_action_the_server_refuses_or_cannot_hear_shows_why(string action, bool serverDown, string shown)
    {
        var rig = Rig();
        rig.LoggedIn();
        var c = rig.Controller;
        var backend = rig.Platform.Backend;
        var wheel = rig.Menu.Wheel;
        var referral = rig.Host.Runtime.FindObjectOfType<WalletReferral>()!;
        // Brings the menu to the point just before the press and, for a refusal, lets the same
        // account do the conflicting thing elsewhere. The second switch makes the press, and the
        // last one picks the place where the answer is read. A new action needs an entry in the
        // first two, and in the third if it does not answer by toast.
        switch (action)
        {
            case BackendGameController.NameAction:
                rig.Until(() => c.UserNamePanel!.ActiveSelf, "the name prompt");
                break;
            case BackendGameController.TournamentAction:
                rig.Prefs.SetInt(MyLeaderboardManager.TutorialKey, 2); // past the tutorial: the press opens the tournament
                break;
            case WalletReferral.EnterCodeAction:
                referral._codeField!.Text = "ABCD2345";
                break;
            case FortuneWheel.GameController.SpinAction:
                rig.Menu.WheelButton.Press();
                // Another spin by the same account starts the server's wait between spins, so the
                // menu's own press comes too soon.
                if (!serverDown) Elsewhere(rig, backend.SpinWheelAsync("elsewhere"));
                break;
            case FortuneWheel.GameController.ClaimAction:
                rig.Menu.WheelButton.Press();
                rig.Menu.Spin.Press();
                rig.Until(() => wheel.popupPanel!.ActiveSelf, "the prize pop-up");
                // Claims the drawn 20 sats behind the menu's back. The pop-up is still open and
                // its claim reaches the server second.
                if (!serverDown) Elsewhere(rig, backend.ExecuteFunctionAsync("UpdateBalance", "{\"amount\":20,\"type\":\"Spinner\",\"symbol\":\"BTC\"}"));
                break;
            case BackendGameController.FollowAction:
                rig.Menu.FollowButton.Press();
                // The same link is sent as the menu will send, so the server sees one reward asked
                // for twice.
                if (!serverDown)
                    Elsewhere(rig, backend.ExecuteFunctionAsync("UpdateBalance", JsonSerializer.Serialize(new { amount = 10, type = "Follow", symbol = "BTC", link = rig.Menu.Follow.url })));
                break;
            case BackendGameController.TournamentEntryAction:
                rig.Menu.TournamentButton.Press(); // the first press shows the tutorial
                rig.Menu.Tournament.leaderboardTutorial!.SetActive(false);
                c.AddKerit(20, "test", false);
                rig.Until(() => c.TotalKerit == 20f, "the Kerit");
                rig.Menu.TournamentButton.Press();
                rig.Until(() => rig.Menu.Tournament.EntryFee!.ActiveSelf, "the entry offer");
                // Pays the fee and enrols the account elsewhere after the offer is already on
                // screen, so PAY can still be pressed but the server says no.
                Elsewhere(rig, backend.SubtractKeritForTournamentAsync(new Pitlane.Contracts.TournamentFeeArgs(10, "PlayerScore", true)));
                break;
            default: // the redemption and the wallet withdrawal: 10 sats the game has seen, spent elsewhere
                c.AddPoint(10);
                rig.Until(() => c.Totalsats == 10, "the funding");
                rig.ConnectWallet("racer@example.com");
                if (action == BackendGameController.RedeemAction) rig.Menu.RedeemButton.Press();
                // Takes all 10 sats on the server while the menu still believes it has them. The
                // press thus passes the game's own check and the refusal comes from the server.
                Elsewhere(rig, backend.SubtractPointAsync(10));
                break;
        }
        rig.Settle();
        // Stopped after the set-up, since the cases above need a server that answers.
        if (serverDown) _server.Stop();
        ToastLine.GameObject.SetActive(false);
        var answers = ActionAnswers.Instance!;

        switch (action)
        {
            case BackendGameController.NameAction:
                // With the server up the name must be one it turns down; with it gone a valid name
                // is typed, so the lost connection is the one possible cause of the answer.
                rig.Menu.NameField.Text = serverDown ? "Racer" : "";
                rig.Menu.NameConfirm.Press();
                break;
            case FortuneWheel.GameController.SpinAction: rig.Menu.Spin.Press(); break;
            case FortuneWheel.GameController.ClaimAction: rig.Menu.Claim.Press(); break;
            case BackendGameController.TournamentEntryAction: rig.Menu.PayEntry.Press(); break;
            case BackendGameController.RedeemAction: rig.Menu.Redeem.Press(); break;
            case BackendGameController.TournamentAction: rig.Menu.TournamentButton.Press(); break;
            case WalletReferral.EnterCodeAction: referral.EnterCode(); break;
            case mithdraw.WithdrawAction:
                rig.Menu.WithdrawAmount.Text = "10";
                rig.Menu.SendWithdrawal.Press();
                break;
            case BackendGameController.FollowAction:
                // This action has no claiming button: visiting the link and then losing focus
                // earns the reward, so its wait is not checked under Pending like the others.
                rig.Menu.Follow.VisitUrl();
                rig.Host.Runtime.SetApplicationFocus(false); // the player is in the browser
                break;
        }
        // A press that calls the server shows that it waits, under its own name.
        if (action != BackendGameController.FollowAction) Assert.Equal([action], answers.Pending);

        // Where the action shows its answers: the name prompt's, the redemption's and the referral's notices, the withdrawal's message, else the toast.
        Func<string> answer = action switch
        {
            BackendGameController.NameAction => () => c.UserNoticeText!.Value,
            BackendGameController.RedeemAction => () => c.ErrorMsg!.Value,
            mithdraw.WithdrawAction => () => rig.Menu.Withdrawal.MessageBodyText!.Value,
            WalletReferral.EnterCodeAction => () => referral._notice!.Value,
            _ => () => ToastLine.GameObject.ActiveSelf ? ToastLine.infoMessage : "",
        };
        // Compared by its beginning, because an answer may go on after the part named in the row.
        rig.Until(() => answer().StartsWith(shown, StringComparison.Ordinal), "the answer '" + shown + "'");
        rig.Frames(1);
        Assert.Empty(answers.Pending);
        Assert.False(answers.Spinner!.ActiveSelf);
        if (action == FortuneWheel.GameController.ClaimAction)
            Assert.Equal(serverDown, wheel.popupPanel!.ActiveSelf); // unheard, the prize stays to claim; refused, the spin is over
    }

    /// <summary>
    /// A link the browser cannot open (no browser on the machine) shows its address with COPY, which puts
    /// that address on the clipboard; one a browser took says so.
    /// </summary>
    [Theory]
    [InlineData(BackendGameController.FollowAction, false)]
    [InlineData(RateUS.Action, false)]
    [InlineData(mithdraw.ConnectAction, false)]
    [InlineData(RateUS.Action, true)]
    public void A_link_no_browser_opens_shows_its_address_with_a_copy_control(string action, bool browserOpens)
    {
        var rig = Rig();
        rig.LoggedIn();
        rig.Settle();
        // Decides whether the recording system reports an opened browser. The address is recorded
        // in both cases, which is why it can be read from Opened below.
        rig.Os.BrowserOpens = browserOpens;
        var answers = ActionAnswers.Instance!;
        switch (action)
        {
            case BackendGameController.FollowAction:
                rig.Menu.FollowButton.Press();
                rig.Menu.Follow.VisitUrl();
                break;
            case RateUS.Action: rig.Menu.RateButton.Press(); break;
            default:
                rig.Menu.WithdrawButton.Press();
                rig.Menu.Connect.Press();
                break;
        }
        // The latest address opened is this action's; earlier steps may have recorded others.
        var address = rig.Os.Opened[^1];
        var expected = action switch
        {
            BackendGameController.FollowAction => Pitlane.Contracts.FollowReward.Links[0],
            RateUS.Action => rig.Platform.Settings.StorePage,
            _ => _server.Address + "/wallet/login?",
        };
        // The wallet's log-in address goes on with a query after the question mark, so just its
        // beginning is fixed here.
        Assert.StartsWith(expected, address, StringComparison.Ordinal);
        rig.Frames(2);
        if (browserOpens)
        {
            // Once a browser has taken the link there is nothing to copy, so the panel must stay
            // closed and the toast reports the opening.
            Assert.False(answers.LinkPanel!.ActiveSelf);
            Assert.Equal(action + ": " + ActionAnswers.OpenedText, ToastLine.infoMessage);
            return;
        }
        Assert.True(answers.LinkPanel!.ActiveSelf);
        Assert.Equal(address, answers.OfferedAddress);
        Assert.Equal(address, answers.LinkAddress!.Value.Replace("\n", "", StringComparison.Ordinal)); // shown whole, in lines
        Assert.StartsWith(action + ": ", answers.LinkReason!.Value, StringComparison.Ordinal);

        // Found by its object name inside the link panel; Single fails the test if there is no
        // such button or more than one.
        var copy = answers.LinkPanel.GetComponentsInChildren<Pitlane.Engine.UI.Button>().Single(b => b.GameObject.Name == "COPY Button");
        copy.Press();
        // The clipboard must get the address as it was opened, without the line breaks the label
        // adds for display.
        Assert.Equal(address, rig.Os.Clipboard);
        Assert.Equal(ActionAnswers.CopiedText, ToastLine.infoMessage);
    }
}
