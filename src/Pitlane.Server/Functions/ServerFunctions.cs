/*
 * Runs the game's named calls for one player. RunAsync finds the name in a static table, whose
 * entry binds the JSON arguments if the function takes any and calls a private method on the
 * current instance. Those methods check lengths and ranges, then hand the work to a domain service
 * or run a short database transaction themselves, and shape the outcome into a contract record.
 * Malformed arguments leave as a thrown ApiException, while a refusal by the game's rules is
 * returned as an ordinary answer, so callers must look at the success value too.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using System.Text.RegularExpressions;
using Pitlane.Contracts;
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
/// The catalogue of server functions, by the names of the contract; each binds its argument record of the
/// contract. Bad arguments are refused with 400; a function that runs and declines answers its record
/// with success false.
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
    /// <summary>
    /// Largest sats amount UserWithdrawAsync accepts, inclusive; it is compared after parsing to
    /// long, so text beyond the range of long has already failed there.
    /// </summary>
    private const long MaxSats = 1_000_000_000_000;

    /// <summary>
    /// The instance is a parameter because the table is static: one set of handlers serves all
    /// instances, and the injected services are reached through the argument.
    /// </summary>
    private delegate Task<object> Handler(ServerFunctions functions, string playerId, JsonElement body);

    /// <summary>
    /// Adapts a typed method to Handler. Bind runs before the method is called, so a missing or
    /// mistyped argument throws before any service or database work starts.
    /// </summary>
    private static Handler With<T>(JsonTypeInfo<T> info, Func<ServerFunctions, string, T, Task<object>> run) =>
        (f, p, body) => run(f, p, FunctionArguments.Bind(body, info));

    /// <summary>
    /// Must stay above Catalogue: static fields are initialised in textual order, and the table's
    /// initialiser reads this one's properties while it is being built.
    /// </summary>
    private static readonly ContractJson Json = ContractJson.Default;

    /// <summary>The catalogue: every name the game sends, with the handler that runs it.</summary>
    private static readonly Dictionary<string, Handler> Catalogue = new(StringComparer.Ordinal)
    {
        [FunctionNames.CreateUser] = (f, p, _) => f.CreateUserAsync(p),
        [FunctionNames.HasDayPassed] = (f, p, _) => f.HasDayPassedAsync(p),
        [FunctionNames.UpdateHighScore] = With(Json.AmountArgs, (f, p, a) => f.UpdateHighScoreAsync(p, a)),
        [FunctionNames.AddPoint] = With(Json.AmountArgs, (f, p, a) => f.AddPointAsync(p, a)),
        [FunctionNames.SubtractPoint] = With(Json.AmountArgs, (f, p, a) => f.SubtractPointAsync(p, a)),
        [FunctionNames.GetPoints] = (f, p, _) => f.GetPointsAsync(p),
        [FunctionNames.GetSatRedeemed] = (f, p, _) => f.GetSatRedeemedAsync(p),
        [FunctionNames.Withdraw] = With(Json.AmountArgs, (f, p, a) => f.WithdrawAsync(p, a)),
        [FunctionNames.SetSatRedeemed] = (f, p, _) => f.SetSatRedeemedAsync(p),
        [FunctionNames.GetKerit] = (f, p, _) => f.GetKeritAsync(p),
        [FunctionNames.AddKerit] = With(Json.KeritCreditArgs, (f, p, a) => f.AddKeritAsync(p, a)),
        [FunctionNames.WithdrawKerit] = With(Json.WithdrawKeritArgs, (f, p, a) => f.WithdrawKeritAsync(p, a)),
        [FunctionNames.GetBalance] = With(Json.SymbolArgs, (f, p, a) => f.GetBalanceAsync(p, a)),
        [FunctionNames.UpdateBalance] = With(Json.UpdateBalanceArgs, (f, p, a) => f.UpdateBalanceAsync(p, a)),
        [FunctionNames.SubtractKeritForTournament] = With(Json.TournamentFeeArgs, (f, p, a) => f.EnrolAsync(p, a)),
        [FunctionNames.IsEnrolledInTournament] = With(Json.TournamentArgs, (f, p, a) => f.IsEnrolledAsync(p, a)),
        [FunctionNames.UserWithdraw] = With(Json.UserWithdrawArgs, (f, p, a) => f.UserWithdrawAsync(p, a)),
        [FunctionNames.SpinWheel] = With(Json.SpinArgs, (f, p, a) => f.SpinAsync(p, a)),
        [FunctionNames.GetWheel] = (f, _, _) => f.WheelAsync(),
        [FunctionNames.ClaimSpin] = With(Json.ClaimSpinArgs, (f, p, a) => f.ClaimSpinAsync(p, a)),
        [FunctionNames.GetReferralCode] = (f, p, _) => f.ReferralCodeAsync(p),
        [FunctionNames.EnterReferralCode] = With(Json.ReferralCodeArgs, (f, p, a) => f.EnterReferralCodeAsync(p, a)),
        [FunctionNames.ClaimReferrals] = (f, p, _) => f.ClaimReferralsAsync(p),
    };

    /// <summary>
    /// Taken from the table's own keys, so the route's name filter and RunAsync accept the same
    /// names. It has to follow Catalogue, which would still be null if this were initialised first.
    /// </summary>
    public static readonly IReadOnlySet<string> Names = Catalogue.Keys.ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// The route filter already refuses unknown names; the lookup here repeats the 404 for callers
    /// that come by another way. Matching is ordinal, so letter case counts.
    /// </summary>
    public Task<object> RunAsync(string name, string playerId, JsonElement body) => Catalogue.TryGetValue(name, out var run)
        ? run(this, playerId, body)
        : throw ApiException.NotFound("unknown_function", "There is no server function of this name.");

    /// <summary>
    /// Reason and currency are fixed here, so the client supplies only the amount and an optional
    /// key. KeyOf lets null through, meaning no retry protection was asked for, and refuses an
    /// empty key or one over 128 characters.
    /// </summary>
    private Task<object> AddPointAsync(string playerId, AmountArgs a) =>
        earn.CreditAsync(FunctionNames.AddPoint, playerId, EarnPolicyOptions.AddPoint, Symbols.Sats, a.Amount, IdempotentAnswers.KeyOf(a.IdempotencyKey));

    private Task<object> SpinAsync(string playerId, SpinArgs a) => wheel.SpinAsync(playerId, IdempotentAnswers.KeyOf(a.IdempotencyKey));

    /// <summary>
    /// The table is obtained synchronously; the completed task only fits it to the Handler
    /// signature.
    /// </summary>
    private Task<object> WheelAsync() => Task.FromResult<object>(wheel.Table());

    /// <summary>
    /// The arguments are evaluated left to right before ClaimAsync is called, so an overlong spin
    /// id, token or key is refused with a 400 and no claim is attempted.
    /// </summary>
    private Task<object> ClaimSpinAsync(string playerId, ClaimSpinArgs a) => wheel.ClaimAsync(playerId,
        FunctionArguments.Text(a.SpinId, "spinId", 64),
        FunctionArguments.OptionalText(a.ImpressionToken, Ads.AdImpressions.Argument, Ads.AdImpressions.MaxTokenLength),
        IdempotentAnswers.KeyOf(a.IdempotencyKey));

    private Task<object> ReferralCodeAsync(string playerId) => referrals.CodeAsync(playerId);

    /// <summary>
    /// An absent code is passed on as empty text, leaving ReferralService to answer it instead of
    /// refusing the request here.
    /// </summary>
    private Task<object> EnterReferralCodeAsync(string playerId, ReferralCodeArgs a) => referrals.EnterAsync(playerId, a.Code ?? "");

    private Task<object> ClaimReferralsAsync(string playerId) => referrals.ClaimAsync(playerId);

    private async Task<object> CreateUserAsync(string playerId)
    {
        // The kerit_user = 0 condition makes repeats harmless: the first call changes one row, a
        // second changes none, and both answer success with only the text differing.
        var created = await db.WriteAsync(s => s.ExecAsync("UPDATE players SET kerit_user = 1 WHERE id = @id AND kerit_user = 0", ("@id", playerId)));
        return new ResponseData(FunctionNames.CreateUser, true, created == 1 ? "Kerit user created." : "Kerit user exists.");
    }

    private async Task<object> HasDayPassedAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        var today = Periods.Day(clock.NowMs);
        // Success carries the yes or no of the question, not whether the call worked: any stored
        // day other than today answers true. This only reads; the counter itself is cleared by
        // SetSatRedeemedAsync.
        return b.RedeemDay != today
            ? new ResponseData(FunctionNames.HasDayPassed, true, "A new redemption day has started.")
            : new ResponseData(FunctionNames.HasDayPassed, false,
                string.Create(CultureInfo.InvariantCulture, $"Redeemed {b.RedeemedToday} of {payouts.DailyCap} sats today; the next day starts at {Periods.DayStart(today + 1):yyyy-MM-ddTHH:mm:ssZ}."));
    }

    private async Task<object> UpdateHighScoreAsync(string playerId, AmountArgs a)
    {
        // Zero is a valid score and a negative one is a 400. The answer below repeats the
        // submitted score; it is not read back from the leaderboard.
        var score = FunctionArguments.Range(a.Amount, "amount", 0);
        await leaderboards.RaiseStatAsync(playerId, HighScoreStat, score);
        return new ResponseData(FunctionNames.UpdateHighScore, true, $"High score {score} recorded.");
    }

    private Task<object> AddKeritAsync(string playerId, KeritCreditArgs a)
    {
        // Called only for its length check, so the result is dropped: the type has no influence on
        // the credit, whose reason is always the AddKerit policy.
        FunctionArguments.OptionalText(a.Type, "type", FunctionArguments.MaxText);
        return earn.CreditAsync(FunctionNames.AddKerit, playerId, EarnPolicyOptions.AddKerit, Symbols.Kerit, a.Score, IdempotentAnswers.KeyOf(a.IdempotencyKey));
    }

    /// <summary>
    /// Unlike AddPointAsync and AddKeritAsync, the reason and the symbol come from the client here.
    /// Only text lengths and the key are checked in this method; which reasons, symbols and amounts
    /// earn a credit is left to EarnService.
    /// </summary>
    private Task<object> UpdateBalanceAsync(string playerId, UpdateBalanceArgs a)
    {
        var reason = FunctionArguments.Text(a.Type, "type", 64);
        var symbol = FunctionArguments.Text(a.Symbol, "symbol", 16);
        // A Spinner credit may name the spin it claims; without it the oldest unclaimed one of that amount is taken.
        var spinId = FunctionArguments.OptionalText(a.SpinId, "spinId", 64);
        var impressionToken = FunctionArguments.OptionalText(a.ImpressionToken, Ads.AdImpressions.Argument, Ads.AdImpressions.MaxTokenLength);
        var link = FunctionArguments.OptionalText(a.Link, "link", 512);
        return earn.CreditAsync(FunctionNames.UpdateBalance, playerId, reason, symbol, a.Amount, IdempotentAnswers.KeyOf(a.IdempotencyKey), spinId, impressionToken, link);
    }

    private async Task<object> SubtractPointAsync(string playerId, AmountArgs a)
    {
        // The minimum of 1 protects the negation below: zero would be an empty change and a
        // negative amount would turn the subtraction into a credit. A positive int can also be
        // negated without overflow.
        var amount = FunctionArguments.Range(a.Amount, "amount", 1);
        var after = await db.WriteAsync(async s =>
        {
            // Subtracting is a negative change, so an amount of 5 is passed as -5. A null result
            // means the change was declined; the transaction is then rolled back and the caller
            // gets "Not enough sats."
            var result = await Ledger.ChangeAsync(s, playerId, Currency.Sats, -amount, FunctionNames.SubtractPoint, null, clock.NowMs);
            if (result is null) s.Rollback();
            return result;
        });
        return after is null
            ? new ResponseData(FunctionNames.SubtractPoint, false, "Not enough sats.")
            : new ResponseData(FunctionNames.SubtractPoint, true, after.Value.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> GetPointsAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseData(FunctionNames.GetPoints, true, b.Sats.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> GetSatRedeemedAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        // Asks for today's figure because the stored counter belongs to the stored redeem day,
        // which may be an earlier one until something moves it on.
        return new ResponseData(FunctionNames.GetSatRedeemed, true, b.RedeemedOn(Periods.Day(clock.NowMs)).ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> SetSatRedeemedAsync(string playerId)
    {
        // Only a new day clears the counter; within a day the client cannot reset it.
        var today = Periods.Day(clock.NowMs);
        var value = await db.WriteAsync(async s =>
        {
            // Day and counter change together, so the counter always belongs to the day beside it.
            // The read shares the transaction: after a day change it returns 0, otherwise the
            // day's running total, for instance 40 if 40 sats were redeemed today.
            await s.ExecAsync("UPDATE players SET redeemed_today = 0, redeem_day = @day WHERE id = @id AND redeem_day <> @day", ("@day", today), ("@id", playerId));
            return await s.LongAsync("SELECT redeemed_today FROM players WHERE id = @id", ("@id", playerId)) ?? 0;
        });
        return new ResponseData(FunctionNames.SetSatRedeemed, true, value.ToString(CultureInfo.InvariantCulture));
    }

    private async Task<object> WithdrawAsync(string playerId, AmountArgs a)
    {
        // Only a negative amount is refused here; zero goes on to PayoutService, which supplies
        // the answer's type as well as its success and text.
        var amount = FunctionArguments.Range(a.Amount, "amount", 0);
        var o = await payouts.RedeemAsync(playerId, amount);
        return new ResponseData(o.Type, o.Success, o.Text);
    }

    private async Task<object> GetKeritAsync(string playerId)
    {
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        // Balances are held as whole hundredths and converted only for the answer: 370 units are
        // shown as 3.7 Kerit.
        return new ResponseGetKerit(FunctionNames.GetKerit, true, Kerit.FromUnits(b.KeritUnits));
    }

    private async Task<object> GetBalanceAsync(string playerId, SymbolArgs a)
    {
        var symbol = FunctionArguments.Text(a.Symbol, "symbol", 16);
        var currency = Symbols.Parse(symbol);
        // An unknown symbol is a declined answer with amount 0, whereas one longer than 16
        // characters has already been refused with a 400. Callers must check success to tell this
        // from an empty balance.
        if (currency is null) return new ResponseGetKerit(FunctionNames.GetBalance, false, 0);
        var b = await db.ReadAsync(s => AccountService.BalancesAsync(s, playerId));
        return new ResponseGetKerit(FunctionNames.GetBalance, true, currency == Currency.Sats ? b.Sats : Kerit.FromUnits(b.KeritUnits));
    }

    private async Task<object> WithdrawKeritAsync(string playerId, WithdrawKeritArgs a)
    {
        var address = FunctionArguments.Text(a.Address, "address", 64);
        var amount = a.AmountInKerit;
        var symbol = FunctionArguments.Text(a.Symbol, "symbol", 16);
        var market = FunctionArguments.Text(a.Market, "market", 32);
        // Both comparisons are exact, including letter case, and come before the address check, so
        // a wrong market is reported ahead of a bad address.
        if (symbol != CurrencySymbols.KeritToken || market != CurrencySymbols.KeritMarket)
            return new ResponseDataWithdraw(FunctionNames.WithdrawKerit, false, "Kerit is withdrawn as symbol KERIT on the ethereum market only.");
        if (!EthereumAddress().IsMatch(address))
            return new ResponseDataWithdraw(FunctionNames.WithdrawKerit, false, "The address is not a valid ethereum address.");
        // The game sends the absolute value, so a negative one never comes from it. A float such as
        // 3.7000000476837 arrives as sent; Kerit moves in hundredths, never more than asked.
        if (amount <= 0) return new ResponseDataWithdraw(FunctionNames.WithdrawKerit, false, "Enter an amount above 0.");
        // The cap is applied before multiplying, so a huge decimal can overflow neither the
        // product nor the cast to long. Truncating rounds down: 3.7000000476837 becomes
        // 370.00000476837 and then 370 units. Anything above a billion Kerit is treated as a
        // billion, not refused.
        var units = (long)decimal.Truncate(Math.Min(amount, 1_000_000_000m) * Kerit.UnitsPerKerit);
        // Catches positive amounts that truncate to nothing: 0.005 Kerit is 0.5 units, which
        // becomes 0.
        if (units <= 0) return new ResponseDataWithdraw(FunctionNames.WithdrawKerit, false, "Enter an amount of at least 0.01 Kerit.");
        var o = await keritWithdrawals.WithdrawAsync(playerId, address, market, symbol, units);
        return new ResponseDataWithdraw(FunctionNames.WithdrawKerit, o.Success, o.Text);
    }

    private async Task<object> EnrolAsync(string playerId, TournamentFeeArgs a)
    {
        var amount = a.Amount;
        // An overlong name is a 400, but a name that matches no board is a declined answer. The
        // fee goes to TournamentService as the client sent it.
        var board = boards.Find(FunctionArguments.Text(a.LeaderBoard, "leaderBoard", 32));
        if (board is null) return new ResponseData(FunctionNames.SubtractKeritForTournament, false, "There is no tournament of this name.");
        var (ok, text) = await tournaments.EnrolAsync(playerId, board, amount);
        return new ResponseData(FunctionNames.SubtractKeritForTournament, ok, text);
    }

    private async Task<object> IsEnrolledAsync(string playerId, TournamentArgs a)
    {
        var board = boards.Find(FunctionArguments.Text(a.LeaderBoard, "leaderBoard", 32));
        if (board is null) return new ResponseData(FunctionNames.IsEnrolledInTournament, false, "There is no tournament of this name.");
        var (ok, text) = await tournaments.IsEnrolledAsync(playerId, board);
        return new ResponseData(FunctionNames.IsEnrolledInTournament, ok, text);
    }

    private async Task<object> UserWithdrawAsync(string playerId, UserWithdrawArgs a)
    {
        var token = FunctionArguments.Text(a.Token, "token", 128);
        // The amount arrives as text and is parsed below by the rules of its currency. The
        // 32-character limit applies before trimming, so surrounding spaces count towards it.
        var amountText = FunctionArguments.Text(a.Amount, "amount", 32).Trim();
        var symbol = FunctionArguments.Text(a.Symbol, "symbol", 16);
        var currency = Symbols.Parse(symbol);
        if (currency is null) return new ResponseData(FunctionNames.UserWithdraw, false, "Choose BTC (sats) or KRT (Kerit).");
        long units;
        if (currency == Currency.Sats)
        {
            // NumberStyles.None takes digits alone: "1500" passes, while "+5", "1,000" and "10.0"
            // are declined.
            if (!long.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out units) || units <= 0 || units > MaxSats)
                return new ResponseData(FunctionNames.UserWithdraw, false, "Enter a whole number of sats above 0.");
        }
        else
        {
            // Signs, exponents and thousands separators are not accepted. The size limit is tested
            // before ToUnits, whose null result also declines: "2.50" gives 250 units, but "2.505"
            // is turned down, unlike in WithdrawKeritAsync, which truncates.
            if (!decimal.TryParse(amountText, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var kerit) || kerit <= 0
                || kerit > 1_000_000_000m || Kerit.ToUnits(kerit) is not { } k)
                return new ResponseData(FunctionNames.UserWithdraw, false, "Enter a Kerit amount above 0 with at most two decimals.");
            units = k;
        }
        // The receiving account comes from the verified token, never from an argument of its own.
        // Verification follows the amount checks, so mistyped input is answered without it, and it
        // must precede the payout, which needs the account.
        var account = await wallet.VerifyTokenAsync(token);
        if (account is null) return new ResponseData(FunctionNames.UserWithdraw, false, "Your wallet connection has expired or is not valid; please connect your wallet again.");
        var o = await payouts.WithdrawAsync(playerId, account, currency.Value, units);
        return new ResponseData(o.Type, o.Success, o.Text);
    }

    // \z, not $: "$" also matches before a final line break, which would let "0x…\n" through.
    [GeneratedRegex(@"\A0x[0-9a-fA-F]{40}\z")]
    private static partial Regex EthereumAddress();
}
