/*
 * Exercises the rules of the online components in a headless runtime with no server: time texts,
 * the wheel's draw and spin, countdown labels, withdrawal checks and toasts. A typical test builds
 * the component with its fields wired in the AddComponent callback, calls one method and reads the
 * result from the component or its labels. Only the spin and the menu toast need frames to be run,
 * since they play out over game time. Tests whose objects would outlast them in static state
 * destroy them before ending.
 */
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Tests.Online;

/// <summary>The online pieces' own rules, without a server: texts, thresholds, angles and amount checks.</summary>
[Collection(OnlineCollection.Name)]
public sealed class OnlineRulesTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every data row starts with an
    /// empty runtime.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Under a day, 18,189,000 ms is 5 h 3 min 9 s. From a day up the fields shift: 93,780,000 ms
    /// is 1 day 2 h 3 min, read as 01:02:03 with the seconds dropped. Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(5 * 3600_000 + 3 * 60_000 + 9_000, "05:03:09")]
    [InlineData(86_400_000 + 2 * 3600_000 + 3 * 60_000, "01:02:03")]
    [InlineData(0, "00:00:00")]
    [InlineData(-500, "00:00:00")]
    public void The_cooldown_reads_hours_minutes_seconds_under_a_day_and_days_hours_minutes_beyond(double ms, string expected)
    {
        TimeCashOutMnager cash = null!;
        _host.Build(_ => cash = new GameObject("cash").AddComponent<TimeCashOutMnager>());
        Assert.Equal(expected, cash.GetRemainingTime(ms));
        // The same text is also kept in Timeformat, so both the return value and the property are
        // checked.
        Assert.Equal(expected, cash.Timeformat);
    }

    /// <summary>
    /// Thresholds are 10, 30, 60 and 100, upper bounds in ascending order and inclusive. A roll of
    /// 45 passes 10 and 30 and stops at 60, index 2; a roll of exactly 30 still belongs to index 1.
    /// </summary>
    [Theory]
    [InlineData(45, 2)]
    [InlineData(5, 0)]
    [InlineData(100, 3)]
    [InlineData(30, 1)]
    public void The_controlled_draw_takes_the_first_piece_whose_threshold_reaches_the_roll(int roll, int piece)
    {
        GameController wheel = null!;
        _host.Build(_ => wheel = new GameObject("wheel").AddComponent<GameController>(g =>
            g.PiecesOfWheel = new[] { 10, 30, 60, 100 }.Select(c => new PieceFeatures { rewardChance = c }).ToArray()));
        Assert.Equal(piece, wheel.GetRewardIndex(roll));
    }

    [Fact]
    public void A_roll_above_every_threshold_repeats_the_previous_draw()
    {
        GameController wheel = null!;
        _host.Build(_ => wheel = new GameObject("wheel").AddComponent<GameController>(g =>
            g.PiecesOfWheel = new[] { 10, 30 }.Select(c => new PieceFeatures { rewardChance = c }).ToArray()));
        Assert.Equal(0, wheel.GetRewardIndex(90)); // none drawn yet: 0
        // A successful draw is remembered: 20 is above 10 but within 30, so index 1 is stored and
        // the next roll of 90 returns it again.
        Assert.Equal(1, wheel.GetRewardIndex(20));
        Assert.Equal(1, wheel.GetRewardIndex(90));
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(6, 5)]
    [InlineData(6, 7)]
    [InlineData(4, 6)]
    [InlineData(7, 7)]
    public void The_wheel_stops_on_the_drawn_piece_whatever_the_number_of_turns(int index, int turnsSeed)
    {
        GameController wheel = null!;
        var popup = new List<bool>();
        _host.Build(_ =>
        {
            var panel = new GameObject("popup");
            // The panel starts hidden, so finding it active at the end proves that the finished
            // spin opened it.
            panel.SetActive(false);
            wheel = new GameObject("wheel").AddComponent<GameController>(g =>
            {
                g.PiecesOfWheel = Enumerable.Range(0, 8).Select(i => new PieceFeatures { rewardCategory = RewardEnum.Money, rewardAmount = 5 }).ToArray();
                g.popupPanel = panel;
                // A seeded generator makes the number of turns repeatable for each data row.
                g.Random = new Random(turnsSeed);
            });
        });
        wheel.StartTurning(index, "spin", 5, RewardEnum.Money);
        // The wheel turns towards negative angles, five to seven full turns past the piece's own
        // angle, that is 1800 to 2520 degrees below it.
        Assert.True(wheel.finalAngle <= wheel.sectorsAngles[index] - 360f * 5 && wheel.finalAngle >= wheel.sectorsAngles[index] - 360f * 7);
        // Six seconds of game time at 60 frames per second, enough for the spin to end and
        // isStarted to drop.
        _host.Run(6 * 60);
        Assert.False(wheel.isStarted);
        // After stopping, the start angle is brought back to the piece's own angle without the
        // extra turns, so the next spin begins from there.
        Assert.Equal(index, wheel.rewardIndex);
        // Piece 6 ends on a whole multiple of 360, which is angle 0.
        Assert.Equal(index == 6 ? 0f : wheel.sectorsAngles[index], wheel.startAngle);
        Assert.True(wheel.popupPanel!.ActiveSelf);
    }

    /// <summary>
    /// The midpoint tells the curves apart: at 0.5 choice 0 has already reached 0.75, while choice
    /// 1 is at exactly 0.5. Results are compared to four decimal places.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(0, 1f, 1f)]
    [InlineData(0, 0.5f, 0.75f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(2, 1f, 1f)]
    public void The_easing_curves_run_from_zero_to_one(int choice, float t, float expected) =>
        Assert.Equal(expected, GameController.Ease(choice, t), 4);

    [Fact]
    public void The_countdown_texts_read_days_hours_minutes_and_seconds_with_their_separators()
    {
        MyLeaderboardManager board = null!;
        fetchBalance header = null!;
        Text T(string n) => new GameObject(n).AddComponent<Text>();
        _host.Build(_ =>
        {
            board = new GameObject("board").AddComponent<MyLeaderboardManager>(m => (m.daysText, m.HoursText, m.MinutesText, m.SecondsText) = (T("d"), T("h"), T("m"), T("s")));
            header = new GameObject("header").AddComponent<fetchBalance>(f => (f._menudaysText, f._menuHoursText, f._menuMinutesText, f._menuSecondsText) = (T("d2"), T("h2"), T("m2"), T("s2")));
        });
        // Only the board is called, yet the header's labels must change too, so one call updates
        // both. The arguments are days, hours, minutes and seconds; each part is padded to two
        // digits and all but the last carry a colon.
        board.ShowCountdown(new TimeSpan(1, 2, 3, 4));
        Assert.Equal(("01 :", "02 :", "03 :", "04"), (board.daysText!.Value, board.HoursText!.Value, board.MinutesText!.Value, board.SecondsText!.Value));
        Assert.Equal(("01 :", "04"), (header._menudaysText!.Value, header._menuSecondsText!.Value));
        EngineObject.DestroyImmediate(board.GameObject);
        EngineObject.DestroyImmediate(header.GameObject);
    }

    /// <summary>
    /// The balances are 30 SAT and 3 KRT. Text that is no usable number is refused before the
    /// balance is considered, NaN included. A fraction such as 2.5 passes for KRT, but 0.5 is
    /// refused for SAT. The whole balance may be withdrawn: 30 passes and 31 does not. Null means
    /// the amount is accepted.
    /// </summary>
    [Theory]
    [InlineData("0.5", "SAT", "Invalid Input")]
    [InlineData("-3", "SAT", "Invalid Input")]
    [InlineData("", "SAT", "Invalid Input")]
    [InlineData("abc", "KRT", "Invalid Input")]
    [InlineData("NaN", "SAT", "Invalid Input")]
    [InlineData("31", "SAT", "Insuffiecient Balance")]
    [InlineData("30", "SAT", null)]
    [InlineData("2.5", "KRT", null)]
    [InlineData("3.5", "KRT", "Insuffiecient Balance")]
    public void The_withdraw_amount_check_refuses_what_cannot_be_sent(string text, string currency, string? error)
    {
        MainScriptKeritWallet form = null!;
        _host.Build(_ =>
        {
            new GameObject("backend").AddComponent<BackendGameController>(c => { c.Totalsats = 30; c.TotalKerit = 3f; });
            form = new GameObject("form").AddComponent<MainScriptKeritWallet>(w =>
            {
                w.withdrawlAmountInput = new GameObject("amount").AddComponent<InputField>();
                w.dropDownCurrencyText = new GameObject("currency").AddComponent<Text>(t => t.Value = currency);
                w.errorMessage = new GameObject("error").AddComponent<Text>();
            });
        });
        form.withdrawlAmountInput!.Text = text;
        try
        {
            Assert.Equal(error, form.AmountValidate());
            // An accepted amount also records the chosen currency in a static flag, so it is read
            // only when there was no error.
            if (error is null) Assert.Equal(currency == "SAT", MainScriptKeritWallet.isSatSelected);
        }
        finally
        {
            // In a finally block so that a failed assertion does not leave this controller as the
            // process-wide instance for the next test.
            foreach (var go in _host.Runtime.RootObjects.ToArray()) EngineObject.DestroyImmediate(go);
        }
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    public void A_toast_of_type_0_shows_the_toast_panel_type_1_the_pop_up_and_others_nothing(int type, bool toast, bool popUp)
    {
        ToastUIController controller = null!;
        _host.Build(_ =>
        {
            ToastUI Panel(string n)
            {
                var go = new GameObject(n);
                var ui = go.AddComponent<ToastUI>(t => t._infoMessage = go.AddComponent<Text>());
                // Hidden only after its component and message text are in place, so a panel seen
                // active later was opened by ShowPopup.
                go.SetActive(false);
                return ui;
            }
            controller = new GameObject("toasts").AddComponent<ToastUIController>(c => { c.toastUI = Panel("toast"); c.PopUpUI = Panel("popup"); });
        });
        controller.ShowPopup("Withdraw Success", type);
        Assert.Equal((toast, popUp), (controller.toastUI!.GameObject.ActiveSelf, controller.PopUpUI!.GameObject.ActiveSelf));
        // Type 2 opens neither panel, so there is no message to check.
        if (toast || popUp) Assert.Equal("Withdraw Success", (toast ? controller.toastUI : controller.PopUpUI).infoMessage);
    }

    [Fact]
    public void A_menu_toast_closes_by_itself_a_new_message_gets_the_full_time_and_a_tap_closes_it_at_once()
    {
        _host.Runtime.RegisterScene(0, "menu", r => Pitlane.Game.Scenes.MainMenuScene.BuildScene(r));
        _host.Runtime.LoadSceneNow(0);
        _host.Run(2);
        // Read from the layout, so the frame counts below follow the configured duration.
        var seconds = Pitlane.Game.Content.MainMenuLayout.ToastSeconds;
        var toasts = _host.Runtime.Services.TryGet<Toast>()!;
        var toast = toasts.controller!.toastUI!.GameObject;
        Assert.Equal("Toast", toast.Name);

        toasts.ShowAndroidToastMessage("Too soon: next spin in 276 s", 0);
        // Stops 30 frames, half a second, short of the full time, when the toast must still be
        // open.
        _host.Run((int)(seconds * 60) - 30);
        Assert.True(toast.ActiveSelf);
        toasts.ShowAndroidToastMessage("Credited 10 BTC", 0); // the second message stays its own full time
        // Counted from the first message this is well past its time, so a toast still open shows
        // that the second message restarted the wait.
        _host.Run((int)(seconds * 60) - 30);
        Assert.True(toast.ActiveSelf);
        // Goes from 30 frames before the second message's end to 30 frames after it.
        _host.Run(60);
        Assert.False(toast.ActiveSelf);

        toasts.ShowAndroidToastMessage("Withdraw Success", 0);
        _host.Run(1);
        // No frame is run after the press, so the tap itself must hide the toast.
        toast.GetComponent<Button>()!.Press();
        Assert.False(toast.ActiveSelf);
    }
}
