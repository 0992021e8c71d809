using System.Globalization;
using Pitlane.Contracts;
using Pitlane.Engine;
using Pitlane.Platform;
using Pitlane.Platform.Backend;

/// <summary>Sats redemption against the daily cap, and tournament entry: the controller's half that the menu panels drive.</summary>
public sealed partial class BackendGameController
{
    public const string NotEnoughBalanceText = "NOT ENOUGH BALANCE!";
    public const string WithdrawSuccessfulText = "WITHDRAW SUCCESSFUL!";

    // ---- Redemption ----

    /// <summary>Opening the redemption panel: the bar shows what the server says was redeemed today.</summary>
    public void OnOpenWithdrawPanel()
    {
        // Withdraw checks the cap against this copy, so the copy has to be taken before a request
        // is made.
        totalSatoshiRedeemed = satsRedeemed;
        // The cast keeps the fraction: 50 redeemed of 200 gives 0.25, where integer division would
        // give 0. A cap of zero shows an empty bar instead of dividing by it.
        if (FillSlider is not null) FillSlider.Value = satsRedeemedValue == 0 ? 0f : (float)satsRedeemed / satsRedeemedValue;
        ShowFillText();
    }

    public void WithdrawAll() => Withdraw(0);

    public void Withdraw(int amount)
    {
        if (!IsWalletConnected)
        {
            ActionAnswers.StartWalletLogin(RedeemAction);
            return;
        }
        if (Totalsats <= 0)
        {
            Notice(NotEnoughBalanceText);
            return;
        }
        currentSatoshi = Totalsats;
        var ask = Totalsats;
        if (totalSatoshiRedeemed + Totalsats > satsRedeemedValue)
        {
            FullFillBarPayment = true;
            ask = satsRedeemedValue - totalSatoshiRedeemed;
        }
        else
        {
            FullFillBarPayment = false;
        }
        satoshiToDetuct = ask;
        Run(FunctionNames.Withdraw, RedeemAction, b => b.WithdrawAsync(ask), OnRedemptionAnswer, e => Log.Warning("withdraw failed: " + e));
    }

    private void OnRedemptionAnswer(ResponseData? result)
    {
        if (result is not { } r) return;
        var loginRequired = OnlinePlatform.Current?.Settings.LoginRequiredText;
        if (loginRequired is not null && r.data == loginRequired)
        {
            _walletLinked = false;
            ActionAnswers.StartWalletLogin(RedeemAction);
        }
        else if (r.success && r.type == FunctionNames.Withdraw)
        {
            // The cooldown starts with the payment that fills the day's cap, not with a later request for 0.
            if (totalSatoshiRedeemed + satoshiToDetuct >= satsRedeemedValue) TimeCashOutMnager.instance?.rewardClicked();
            PaymentSuccessful();
        }
        else if (r.success && r.type == FunctionNames.HasDayPassed)
        {
            // The server's new day: the bar and the next press start from nothing redeemed, without a restart.
            NewRedemptionDay();
            Run(FunctionNames.SetSatRedeemed, b => b.SetSatRedeemedAsync(), _ => Log.Info("Sat Update"), _ => { });
        }
        else if (r.type == FunctionNames.HasDayPassed)
        {
            Log.Info("A day has not passed yet.");
        }
        Notice(r.data ?? "");
        GetPoint();
    }

    /// <summary>A new redemption day began on the server: nothing is redeemed today yet.</summary>
    private void NewRedemptionDay()
    {
        satsRedeemed = 0;
        totalSatoshiRedeemed = 0;
        if (FillSlider is not null) FillSlider.Value = 0f;
        ShowFillText();
    }

    public void PaymentSuccessful()
    {
        Notice(WithdrawSuccessfulText);
        // Moves the bar by this payment's share alone: 50 of a cap of 200 adds 0.25 to what it
        // already shows.
        if (FillSlider is not null && satsRedeemedValue != 0) FillSlider.Value += (float)satoshiToDetuct / satsRedeemedValue;
        totalSatoshiRedeemed += satoshiToDetuct;
        // The server's figure arrives later and lands in satsRedeemed, so the text below relies on
        // the total just raised locally.
        GetsatRedeemed();
        ShowFillText();
    }

    private void ShowFillText()
    {
        if (FillText is not null)
            FillText.Value = totalSatoshiRedeemed.ToString(CultureInfo.InvariantCulture) + "/" + satsRedeemedValue.ToString(CultureInfo.InvariantCulture);
    }

    private void Notice(string text)
    {
        SetText(ErrorMsg, text);
        NoticeMsg?.SetActive(true);
    }

    // ---- Tournaments ----

    public void ShowTournament(string value)
    {
        TournamentType? selected = value switch
        {
            "daily" => TournamentType.DAILY,
            "weekly" => TournamentType.WEEKLY,
            "monthly" => TournamentType.MONTHLY,
            _ => null,
        };
        // An unknown name leaves tournamentType as it was. The match is exact, so "Daily" is
        // refused too.
        if (selected is null)
        {
            Log.Error("There is no tournament named " + value);
            return;
        }
        tournamentType = selected.Value;
        if (MyLeaderboardManager.instance is { } board) board.GetPlayer();
        else EnrolledInTournament();
    }

    // The press that opens the tournament waits on this answer: the shared line shows the wait, and why when it fails.
    public void EnrolledInTournament() => Run(FunctionNames.IsEnrolledInTournament, TournamentAction,
        b => b.IsEnrolledInTournamentAsync(StatisticOf(tournamentType)), OnEnrolmentAnswer, _ => { });

    private void OnEnrolmentAnswer(ResponseData? result)
    {
        if (result is not { } r) return;
        Log.Info($"isEnrolledInTournament: {r.success} {r.data}");
        tournamentType = TournamentType.WEEKLY;
        var board = MyLeaderboardManager.instance;
        if (r.success)
        {
            board?.GetPlayerLeaderboardData();
            board?.LeaderboardPanel?.SetActive(true);
            TournamentPanel?.SetActive(false); // the board takes the entry offer's place
            board?.EntryFee?.SetActive(false);
            winningPrize = PrizeText(tournamentType);
            return;
        }
        var kerit = Runtime.Current.Preferences.GetFloat("kerit", 0f);
        if (go_leaderboard is not null && go_leaderboard.Transform.ChildCount >= 3)
        {
            go_leaderboard.Transform.GetChild(0).GameObject.SetActive(false);
            var low = kerit < 10f;
            go_leaderboard.Transform.GetChild(1).GameObject.SetActive(low);
            go_leaderboard.Transform.GetChild(2).GameObject.SetActive(!low);
        }
        lowBalance = "10 Kerit \nneeds to participate";
        winningPrize = "17000 Satoshi";
        entryRewardFee = "The Top Player will get 17000 satoshi at the end of tournament";
        entryFee = "Pay 10 Kerit";
    }

    public static string PrizeText(TournamentType type) => type switch
    {
        TournamentType.DAILY => "12500 SATS = 5$",
        TournamentType.WEEKLY => "17000 SATS",
        TournamentType.MONTHLY => "80000 SATS = 30$",
        _ => "",
    };

    /// <summary>Pays the entry fee; <paramref name="tournament"/> is not sent, the board comes from <see cref="tournamentType"/>.</summary>
    public void subtractKeritForTournament(int amount, string tournament) => Run(FunctionNames.SubtractKeritForTournament, TournamentEntryAction,
        b => b.SubtractKeritForTournamentAsync(new TournamentFeeArgs(amount, StatisticOf(tournamentType), IsTournamentFee: true)), result =>
    {
        Log.Info("subtractKeritForTournament: " + (result?.type ?? "?"));
        Totalsats -= amount;
        GetPoint();
        GetKerit();
    }, _ => { }, r => r is { success: false, data.Length: > 0 } ? TournamentEntryAction + ": " + r.data : null);

    /// <summary>The names the player's presses go by in <see cref="ActionAnswers"/>.</summary>
    public const string RedeemAction = "Redeem", TournamentEntryAction = "Tournament entry", WithdrawKeritAction = "Withdraw Kerit", NameAction = "Name",
        WalletStoreAction = "Wallet app", TournamentAction = "Tournament";
}
