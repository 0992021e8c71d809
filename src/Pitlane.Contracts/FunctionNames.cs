namespace Pitlane.Contracts;

/// <summary>The names of the server functions, as the game sends them in <c>POST /v1/functions/{name}</c>.</summary>
public static class FunctionNames
{
    public const string CreateUser = "createUser";
    public const string HasDayPassed = "hasDayPassed";
    public const string UpdateHighScore = "UpdateHighScore";
    public const string AddPoint = "addPoint";
    public const string SubtractPoint = "subtractPoint";
    public const string GetPoints = "getPoints";
    public const string GetSatRedeemed = "getsatRedeemed";
    public const string Withdraw = "withdraw";
    public const string SetSatRedeemed = "setsatRedeemed";
    public const string GetKerit = "getKerit";
    public const string AddKerit = "addKerit";
    public const string WithdrawKerit = "withdrawKerit";
    public const string GetBalance = "GetBalance";
    public const string UpdateBalance = "UpdateBalance";
    public const string SubtractKeritForTournament = "subtractKeritForTournament";
    public const string IsEnrolledInTournament = "isEnrolledInTournament";
    public const string UserWithdraw = "UserWithdraw";
    public const string SpinWheel = "SpinWheel";

    /// <summary>Pays one drawn spin's prize, once (doubled with a watched rewarded video's token).</summary>
    public const string ClaimSpin = "ClaimSpin";

    /// <summary>The wheel's pieces in wheel order, as the server draws them; the game lays its wheel out by them.</summary>
    public const string GetWheel = "GetWheel";

    /// <summary>Referrals: the player's own code; a friend's code, entered once; the rewards the player's referrals have earned.</summary>
    public const string GetReferralCode = "getReferralCode";
    public const string EnterReferralCode = "enterReferralCode";
    public const string ClaimReferrals = "claimReferrals";
}
