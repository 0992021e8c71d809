/*
 * Holds references to the controllers, controls and texts of one built menu, so that a caller can
 * press buttons and read results without searching the object tree. MainMenuScene.BuildScene fills
 * it in its return statement, after the wiring is done. Its properties are required and init-only,
 * so an initializer that leaves one out does not compile and the references stay fixed afterwards.
 */
using FortuneWheel;
using Pitlane.Engine;
using Pitlane.Engine.UI;

namespace Pitlane.Game.Scenes;

/// <summary>The pieces of a built main menu, for tests and tools.</summary>
public sealed class MainMenu
{
    public required BackendGameController Controller { get; init; }
    public required fetchBalance Header { get; init; }
    public required MainMenuLeaderboard Profile { get; init; }
    public required TimeManger Clock { get; init; }
    public required TimeCashOutMnager CashOut { get; init; }
    public required LeaderboardManager TopTen { get; init; }
    public required MyLeaderboardManager Tournament { get; init; }
    public required GameController Wheel { get; init; }
    public required mithdraw Withdrawal { get; init; }
    public required MainScriptKeritWallet WithdrawForm { get; init; }
    public required InternetChecking Connectivity { get; init; }
    public required ImageFillController LoadingBar { get; init; }
    public required ShareManager Share { get; init; }
    public required OpenUrl Follow { get; init; }
    public required Button Play { get; init; }
    /// <summary>
    /// Opens the redemption panel from the menu grid; Redeem further down is the control inside
    /// that panel that asks for the payout.
    /// </summary>
    public required Button RedeemButton { get; init; }
    public required Button TournamentButton { get; init; }
    public required Button WheelButton { get; init; }
    public required Button TopTenButton { get; init; }
    public required Button WithdrawButton { get; init; }
    public required Button ShareButton { get; init; }
    public required Button RateButton { get; init; }
    public required Button FollowButton { get; init; }
    public required Button NameConfirm { get; init; }
    public required InputField NameField { get; init; }
    public required Button Redeem { get; init; }
    public required Button PayEntry { get; init; }
    public required Button Spin { get; init; }
    public required Button Claim { get; init; }
    public required Button Connect { get; init; }
    public required Button SendWithdrawal { get; init; }
    public required InputField WithdrawAmount { get; init; }
    /// <summary>
    /// The currency button's own label, which doubles as the chosen currency: "SAT" at first, "KRT"
    /// after one press.
    /// </summary>
    public required Text WithdrawCurrency { get; init; }
    public required Text StatusText { get; init; }
    /// <summary>
    /// Parent of the tournament board's rows, which are made from a template at run time.
    /// </summary>
    public required Transform BoardRows { get; init; }
    /// <summary>
    /// Ten entries in rank order, parallel to TopScores: index 0 is rank 1.
    /// </summary>
    public required Text[] TopNames { get; init; }
    public required Text[] TopScores { get; init; }
}
