using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.Options;
using Pitlane.Contracts;
using Pitlane.Server.Balances;
using Pitlane.Server.Functions;
using Pitlane.Server.Options;
using Pitlane.Server.Redemption;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;

namespace Pitlane.Server.Referrals;

/// <summary>
/// Referral codes and rewards, decided here and nowhere else. Each player has one code of their own
/// (random, made on first ask). An account enters one code, once, never its own. The referrer is paid
/// only when claiming, for referred accounts that have played for real (verified earnings or a
/// tournament entry) and are old enough to pay out, once per referred account, within a per-referrer
/// day count and inside the day's payout budget, all in one transaction.
/// </summary>
public sealed class ReferralService(Database db, Clock clock, IOptions<ReferralOptions> options, IOptions<RedemptionOptions> redemption)
{
    public const string Reason = "Referral";
    public const int CodeLength = 8;

    // No 0/O, 1/I/L: a code is read aloud and typed from a message.
    private const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    /// <summary>The reasons of earnings the server decided itself, counted by the rule.</summary>
    private static readonly string[] VerifiedReasons = [EarnPolicyOptions.AdWatched, EarnPolicyOptions.Follow];

    public async Task<object> CodeAsync(string playerId)
    {
        var code = await db.WriteAsync(async s =>
        {
            if (await s.StringAsync("SELECT code FROM referral_codes WHERE player_id = @p", ("@p", playerId)) is { } existing) return existing;
            // A clash with another player's code is astronomically rare; try again rather than fail.
            for (var attempt = 0; attempt < 5; attempt++)
            {
                var fresh = NewCode();
                if (await s.ExecAsync("INSERT INTO referral_codes (player_id, code, created_at) VALUES (@p, @c, @now) ON CONFLICT DO NOTHING",
                        ("@p", playerId), ("@c", fresh), ("@now", clock.NowMs)) == 1)
                    return fresh;
            }
            throw new InvalidOperationException("no free referral code");
        });
        return new ResponseData(FunctionNames.GetReferralCode, true, code);
    }

    public async Task<object> EnterAsync(string playerId, string rawCode)
    {
        const string type = FunctionNames.EnterReferralCode;
        var code = Normalise(rawCode);
        if (code is null) return new ResponseData(type, false, "A referral code has 8 letters and digits.");
        return await db.WriteAsync<object>(async s =>
        {
            if (await s.StringAsync("SELECT referrer_id FROM referrals WHERE referred_id = @p", ("@p", playerId)) is not null)
                return new ResponseData(type, false, "A referral code was already entered for this account.");
            var referrer = await s.StringAsync("SELECT player_id FROM referral_codes WHERE code = @c", ("@c", code));
            if (referrer is null) return new ResponseData(type, false, "No player has this referral code.");
            if (referrer == playerId) return new ResponseData(type, false, "This is your own referral code.");
            // The key on the referred account makes a second entry fail even when two race.
            var added = await s.ExecAsync("INSERT INTO referrals (referred_id, referrer_id, entered_at) VALUES (@p, @r, @now) ON CONFLICT DO NOTHING",
                ("@p", playerId), ("@r", referrer), ("@now", clock.NowMs));
            return added == 1
                ? new ResponseData(type, true, "Referral code accepted: your friend is rewarded once you have played a little.")
                : new ResponseData(type, false, "A referral code was already entered for this account.");
        });
    }

    /// <summary>Pays the caller for every referred account that qualifies now, as far as the limits allow.</summary>
    public async Task<object> ClaimAsync(string playerId)
    {
        const string type = FunctionNames.ClaimReferrals;
        var o = options.Value;
        var r = redemption.Value;
        var now = clock.NowMs;
        var today = Periods.Day(now);
        return await db.WriteAsync<object>(async s =>
        {
            var open = await s.ListAsync("SELECT referred_id FROM referrals WHERE referrer_id = @p AND paid_at IS NULL ORDER BY entered_at, referred_id",
                x => x.GetString(0), ("@p", playerId));
            int paid = 0, waiting = 0;
            string? stop = null;
            var paidToday = await s.LongAsync("SELECT COUNT(*) FROM referrals WHERE referrer_id = @p AND paid_day = @d", ("@p", playerId), ("@d", today)) ?? 0;
            foreach (var referred in open)
            {
                if (!await QualifiesAsync(s, referred, now))
                {
                    waiting++;
                    continue;
                }
                if (paidToday + paid >= o.RewardsPerReferrerPerDay)
                {
                    stop = "the day's referral rewards for you are reached";
                    break;
                }
                // The same service budget as every payout, or the referrals' own when the service has none.
                var budgetPassed = r.ServiceDailyBudget > 0
                    ? await PayoutBudget.TakeServiceAsync(s, today, o.RewardSats, r.ServiceDailyBudget)
                    : await TakeReferralBudgetAsync(s, today, o.RewardSats, o.DailyBudget);
                if (!budgetPassed)
                {
                    stop = "today's reward budget is spent";
                    break;
                }
                // Conditional on the row: of two claims at once, one pays.
                if (await s.ExecAsync("UPDATE referrals SET paid_at = @now, paid_day = @d WHERE referred_id = @r AND paid_at IS NULL",
                        ("@now", now), ("@d", today), ("@r", referred)) != 1)
                {
                    s.Rollback();
                    return new ResponseData(type, false, "Another claim is under way; try again.");
                }
                await Ledger.ChangeAsync(s, playerId, Currency.Sats, o.RewardSats, Reason, referred, now);
                paid++;
            }
            var text = string.Create(CultureInfo.InvariantCulture, $"Paid {paid * o.RewardSats} sats for {paid} referral{(paid == 1 ? "" : "s")}; {waiting} still need to play.");
            if (stop is not null) text += " The rest waits: " + stop + ".";
            return new ResponseData(type, paid > 0, text);
        });
    }

    private async Task<bool> QualifiesAsync(DbSession s, string referred, long now)
    {
        var o = options.Value;
        var hours = redemption.Value.WithdrawableAfterHours;
        if (hours > 0)
        {
            var created = await s.LongAsync("SELECT created_at FROM players WHERE id = @id", ("@id", referred)) ?? now;
            if (created + (long)(hours * 3_600_000) > now) return false;
        }
        if (o.TournamentEntryQualifies && (await s.LongAsync("SELECT COUNT(*) FROM tournament_entries WHERE player_id = @p", ("@p", referred)) ?? 0) > 0)
            return true;
        if (o.QualifyingEarnings <= 0) return true;
        // A follow reward is counted per link: the first in the reason's own row, the others in rows of their own.
        var credits = await s.LongAsync($"SELECT COALESCE(SUM(count), 0) FROM earn_state WHERE player_id = @p AND (reason IN ('{VerifiedReasons[0]}', '{VerifiedReasons[1]}') OR reason LIKE @links)",
            ("@p", referred), ("@links", Earning.EarnPolicy.FollowLinkKeyPrefix + "%")) ?? 0;
        var spins = await s.LongAsync("SELECT COUNT(*) FROM wheel_spins WHERE player_id = @p AND claimed_at IS NOT NULL", ("@p", referred)) ?? 0;
        return credits + spins >= o.QualifyingEarnings;
    }

    private static async Task<bool> TakeReferralBudgetAsync(DbSession s, long day, long amount, long budget) =>
        amount <= budget && await s.ExecAsync(
            "INSERT INTO referral_day_totals (day, amount) VALUES (@day, @x) " +
            "ON CONFLICT (day) DO UPDATE SET amount = referral_day_totals.amount + @x WHERE referral_day_totals.amount + @x <= @cap",
            ("@day", day), ("@x", amount), ("@cap", budget)) == 1;

    /// <summary>The code in its stored form, or null when it cannot be one.</summary>
    public static string? Normalise(string raw)
    {
        var code = raw.Trim().ToUpperInvariant();
        if (code.Length != CodeLength) return null;
        foreach (var c in code)
            if (Alphabet.IndexOf(c) < 0) return null;
        return code;
    }

    private static string NewCode()
    {
        Span<char> code = stackalloc char[CodeLength];
        for (var i = 0; i < CodeLength; i++) code[i] = Alphabet[RandomNumberGenerator.GetInt32(Alphabet.Length)];
        return new string(code);
    }
}
