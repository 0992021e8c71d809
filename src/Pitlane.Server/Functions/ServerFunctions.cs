using System.Globalization;
using System.Text.RegularExpressions;
using Pitlane.Server.Accounts;
using Pitlane.Server.Balances;
using Pitlane.Server.Earning;
using Pitlane.Server.Http;
using Pitlane.Server.Leaderboards;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Tournaments;
using Pitlane.Server.Wallet;
using Pitlane.Server.Wheel;

namespace Pitlane.Server.Functions;

/// <summary>
/// The catalogue of server functions, by the names and argument keys the game sends. Bad arguments are
/// refused with 400; a function that runs and declines answers its record with success false.
/// </summary>
public sealed partial class ServerFunctions(
    Database db,
    Clock clock,
    EarnService earn,
    PayoutService payouts,
    TournamentService tournaments,
    Boards boards,
    LeaderboardService leaderboards,
    WalletService wallet,
    WheelService wheel,
    KeritWithdrawalService keritWithdrawals,
    Referrals.ReferralService referrals)
{
    public const string HighScoreStat = "HighScore";
    private const long MaxSats = 1_000_000_000_000;

    private delegate Task<object> Handler(ServerFunctions functions, string playerId, Args a);

    /// <summary>The catalogue: every name the game sends, with the handler that runs it.</summary>
    private static readonly Dictionary<string, Handler> Catalogue = new(StringComparer.Ordinal)
    {
        ["createUser"] = (f, p, _) => f.CreateUserAsync(p),
        ["hasDayPassed"] = (f, p, _) => f.HasDayPassedAsync(p),
        ["UpdateHighScore"] = (f, p, a) => f.UpdateHighScoreAsync(p, a),
        ["addPoint"] = (f, p, a) => f.AddPointAsync(p, a),
        ["subtractPoint"] = (f, p, a) => f.SubtractPointAsync(p, a),
        ["getPoints"] = (f, p, _) => f.GetPointsAsync(p),
        ["getsatRedeemed"] = (f, p, _) => f.GetSatRedeemedAsync(p),
        ["withdraw"] = (f, p, a) => f.WithdrawAsync(p, a),
        ["setsatRedeemed"] = (f, p, _) => f.SetSatRedeemedAsync(p),
        ["getKerit"] = (f, p, _) => f.GetKeritAsync(p),
        ["addKerit"] = (f, p, a) => f.AddKeritAsync(p, a),
        ["withdrawKerit"] = (f, p, a) => f.WithdrawKeritAsync(p, a),
        ["GetBalance"] = (f, p, a) => f.GetBalanceAsync(p, a),
        ["UpdateBalance"] = (f, p, a) => f.UpdateBalanceAsync(p, a),
        ["subtractKeritForTournament"] = (f, p, a) => f.EnrolAsync(p, a),
        ["isEnrolledInTournament"] = (f, p, a) => f.IsEnrolledAsync(p, a),
        ["UserWithdraw"] = (f, p, a) => f.UserWithdrawAsync(p, a),
        [WheelService.Function] = (f, p, a) => f.SpinAsync(p, a),
        ["getReferralCode"] = (f, p, _) => f.ReferralCodeAsync(p),
        ["enterReferralCode"] = (f, p, a) => f.EnterReferralCodeAsync(p, a),
        ["claimReferrals"] = (f, p, _) => f.ClaimReferralsAsync(p),
    };

    public static readonly IReadOnlySet<string> Names = Catalogue.Keys.ToHashSet(StringComparer.Ordinal);

    public Task<object> RunAsync(string name, string playerId, Args a) => Catalogue.TryGetValue(name, out var run)
        ? run(this, playerId, a)
        : throw ApiException.NotFound("unknown_function", "There is no server function of this name.");

    private Task<object> AddPointAsync(string playerId, Args a) =>
        earn.CreditAsync("addPoint", playerId, EarnPolicyOptions.AddPoint, Symbols.Sats, a.Int("amount"), IdempotentAnswers.KeyOf(a));

    private Task<object> SpinAsync(string playerId, Args a) => wheel.SpinAsync(playerId, IdempotentAnswers.KeyOf(a));

    private Task<object> ReferralCodeAsync(string playerId) => referrals.CodeAsync(playerId);

    private Task<object> EnterReferralCodeAsync(string playerId, Args a) => referrals.EnterAsync(playerId, a.String("code", 32));

    private Task<object> ClaimReferralsAsync(string playerId) => referrals.ClaimAsync(playerId);

    private async Task<object> CreateUserAsync(string playerId)
    {
        var created = await db.WriteAsync(s => s.ExecAsync("UPDATE players SET kerit_user = 1 WHERE id = @id AND kerit_user = 0", ("@id", playerId)));
        return new ResponseData("createUser", true, created == 1 ? "Kerit user created." : "Kerit user exists.");
    }

    private async Task<object> HasDayPassedAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        var today = Periods.Day(clock.NowMs);
        return b.RedeemDay != today
            ? new ResponseData("hasDayPassed", true, "A new redemption day has started.")
            : new ResponseData("hasDayPassed", false,
                string.Create(CultureInfo.InvariantCulture, $"Redeemed {b.RedeemedToday} of {payouts.DailyCap} sats today; the next day starts at {Periods.DayStart(today + 1):yyyy-MM-ddTHH:mm:ssZ}."));
    }

    private async Task<object> UpdateHighScoreAsync(string playerId, Args a)
    {
        var score = a.Int("amount", 0);
        await leaderboards.RaiseStatAsync(playerId, HighScoreStat, score);
        return new ResponseData("UpdateHighScore", true, $"High score {score} recorded.");
    }

    private Task<object> AddKeritAsync(string playerId, Args a)
    {
        var score = a.Int("score");
        a.OptionalString("type");
        a.OptionalInt("timestamp");
        a.OptionalBool("isTournamentFee");
        return earn.CreditAsync("addKerit", playerId, EarnPolicyOptions.AddKerit, Symbols.Kerit, score, IdempotentAnswers.KeyOf(a));
    }

    private Task<object> UpdateBalanceAsync(string playerId, Args a)
    {
        var amount = a.Int("amount");
        var reason = a.String("type", 64);
        var symbol = a.String("symbol", 16);
        // A Spinner credit may name the spin it claims; without it the oldest unclaimed one of that amount is taken.
        var spinId = a.OptionalString("spinId", 64);
        var impressionToken = a.OptionalString(Ads.AdImpressions.Argument, Ads.AdImpressions.MaxTokenLength);
        return earn.CreditAsync("UpdateBalance", playerId, reason, symbol, amount, IdempotentAnswers.KeyOf(a), spinId, impressionToken);
    }

    private async Task<object> SubtractPointAsync(string playerId, Args a)
    {
        var amount = a.Int("amount", 1);
        var after = await db.WriteAsync(async s =>
        {
            var result = await Ledger.ChangeAsync(s, playerId, Currency.Sats, -amount, "subtractPoint", null, clock.NowMs);
            if (result is null) s.Rollback();
            return result;
        });
        return after is null
            ? new ResponseData("subtractPoint", false, "Not enough sats.")
            : new ResponseData("subtractPoint", true, after.Value.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> GetPointsAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseData("getPoints", true, b.Sats.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> GetSatRedeemedAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseData("getsatRedeemed", true, b.RedeemedOn(Periods.Day(clock.NowMs)).ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> SetSatRedeemedAsync(string playerId)
    {
        // Only a new day clears the counter; within a day the client cannot reset it.
        var today = Periods.Day(clock.NowMs);
        var value = await db.WriteAsync(async s =>
        {
            await s.ExecAsync("UPDATE players SET redeemed_today = 0, redeem_day = @day WHERE id = @id AND redeem_day <> @day", ("@day", today), ("@id", playerId));
            return await s.LongAsync("SELECT redeemed_today FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
        });
        return new ResponseData("setsatRedeemed", true, value.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> WithdrawAsync(string playerId, Args a)
    {
        var amount = a.Int("amount", 0);
        var o = await payouts.RedeemAsync(playerId, amount);
        return new ResponseData(o.Type, o.Success, o.Text);
    }

    private async Task<object> GetKeritAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseGetKerit("getKerit", true, Kerit.FromUnits(b.KeritUnits));
    }

    private async Task<object> GetBalanceAsync(string playerId, Args a)
    {
        var symbol = a.String("symbol", 16);
        var currency = Symbols.Parse(symbol);
        if (currency is null) return new ResponseGetKerit("GetBalance", false, 0);
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseGetKerit("GetBalance", true, currency == Currency.Sats ? b.Sats : Kerit.FromUnits(b.KeritUnits));
    }

    private async Task<object> WithdrawKeritAsync(string playerId, Args a)
    {
        var address = a.String("address", 64);
        var amount = a.Number("amountInKerit");
        var symbol = a.String("symbol", 16);
        var market = a.String("market", 32);
        a.OptionalInt("timestamp");
        if (symbol != "KERIT" || market != "ethereum")
            return new ResponseDataWithdraw("withdrawKerit", false, "Kerit is withdrawn as symbol KERIT on the ethereum market only.");
        if (!EthereumAddress().IsMatch(address))
            return new ResponseDataWithdraw("withdrawKerit", false, "The address is not a valid ethereum address.");
        // The game sends the absolute value, so a negative one never comes from it. A float such as
        // 3.7000000476837 arrives as sent; Kerit moves in hundredths, never more than asked.
        if (amount <= 0) return new ResponseDataWithdraw("withdrawKerit", false, "Enter an amount above 0.");
        var units = (long)decimal.Truncate(Math.Min(amount, 1_000_000_000m) * Kerit.UnitsPerKerit);
        if (units <= 0) return new ResponseDataWithdraw("withdrawKerit", false, "Enter an amount of at least 0.01 Kerit.");
        var o = await keritWithdrawals.WithdrawAsync(playerId, address, market, symbol, units);
        return new ResponseDataWithdraw("withdrawKerit", o.Success, o.Text);
    }

    private async Task<object> EnrolAsync(string playerId, Args a)
    {
        var amount = a.Int("amount");
        a.OptionalBool("isTournamentFee");
        var board = boards.Find(a.String("leaderBoard", 32));
        if (board is null) return new ResponseData("subtractKeritForTournament", false, "There is no tournament of this name.");
        var (ok, text) = await tournaments.EnrolAsync(playerId, board, amount);
        return new ResponseData("subtractKeritForTournament", ok, text);
    }

    private async Task<object> IsEnrolledAsync(string playerId, Args a)
    {
        var board = boards.Find(a.String("leaderBoard", 32));
        if (board is null) return new ResponseData("isEnrolledInTournament", false, "There is no tournament of this name.");
        var (ok, text) = await tournaments.IsEnrolledAsync(playerId, board);
        return new ResponseData("isEnrolledInTournament", ok, text);
    }

    private async Task<object> UserWithdrawAsync(string playerId, Args a)
    {
        var token = a.String("token", 128);
        var amountText = a.String("amount", 32).Trim();
        var symbol = a.String("symbol", 16);
        var currency = Symbols.Parse(symbol);
        if (currency is null) return new ResponseData("UserWithdraw", false, "Choose BTC (sats) or KRT (Kerit).");
        long units;
        if (currency == Currency.Sats)
        {
            if (!long.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out units) || units <= 0 || units > MaxSats)
                return new ResponseData("UserWithdraw", false, "Enter a whole number of sats above 0.");
        }
        else
        {
            if (!decimal.TryParse(amountText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var kerit) || kerit <= 0
                || kerit > 1_000_000_000m || Kerit.ToUnits(kerit) is not { } k)
                return new ResponseData("UserWithdraw", false, "Enter a Kerit amount above 0 with at most two decimals.");
            units = k;
        }
        var account = await wallet.VerifyTokenAsync(token);
        if (account is null) return new ResponseData("UserWithdraw", false, "Your wallet connection has expired or is not valid; please connect your wallet again.");
        var o = await payouts.WithdrawAsync(playerId, account, currency.Value, units);
        return new ResponseData(o.Type, o.Success, o.Text);
    }

    // \z, not $: "$" also matches before a final line break, which would let "0x…\n" through.
    [GeneratedRegex(@"\A0x[0-9a-fA-F]{40}\z")]
    private static partial Regex EthereumAddress();
}
