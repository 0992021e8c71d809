/*
 * Moves Kerit from a player's balance to an outside address in steps that survive a stop between
 * them. WithdrawAsync commits the debit, the budget take and a pending row together, and only then
 * does SendAsync call the wallet, outside any transaction, and record the answer.
 * RecoverPendingAsync, run repeatedly by PayoutRecoveryWorker, puts old pending rows through the
 * same SendAsync. The row's status coordinates both paths: each final update requires it to be
 * pending still, so when two callers finish one row, only the first changes it.
 */
using System.Globalization;
using Pitlane.Server.Accounts;
using Microsoft.Extensions.Options;
using Pitlane.Server.Balances;
using Pitlane.Server.Options;
using Pitlane.Server.Storage;
using Pitlane.Server.Time;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Redemption;

/// <summary>
/// Amount is in Kerit, converted from the stored units, and UpdatedAt is null for a row that has no
/// update time.
/// </summary>
public sealed record KeritWithdrawal(long Id, string Address, string Market, decimal Amount, string Status, DateTimeOffset CreatedAt, DateTimeOffset? UpdatedAt);

/// <summary>
/// Kerit sent to an outside address through the wallet stand-in, like sats: the balance is taken with
/// a pending row whose transfer key makes the transfer happen at most once; a refused transfer is
/// refunded once; an unknown outcome stays pending until recovery asks again with the same key.
/// States: pending → sent, or pending → refunded. The player reads them as a list.
/// </summary>
public sealed class KeritWithdrawalService(Database db, Clock clock, IWalletPayouts wallet, IOptions<RedemptionOptions> options, ILogger<KeritWithdrawalService> logger)
{
    public const string Pending = "pending";
    public const string Sent = "sent";
    public const string Refunded = "refunded";

    // Rows written before transfers went through the wallet; recovery gives them a key and sends them.
    private const string Requested = "requested";

    private const string Memo = "Kerit withdrawal from Pitlane";

    /// <summary>
    /// Success is false for an unknown outcome too, so false alone does not mean the Kerit is back
    /// in the balance; Text tells the cases apart.
    /// </summary>
    public sealed record Outcome(bool Success, string Text);

    /// <summary>
    /// Units are hundredths of Kerit. BudgetDay is the day whose payout totals were charged; when
    /// it is null, a refund leaves those totals alone.
    /// </summary>
    private sealed record Row(long Id, string Player, string Address, string Market, long Units, string Key, long? BudgetDay);

    public async Task<Outcome> WithdrawAsync(string playerId, string address, string market, string symbol, long units)
    {
        var nowMs = clock.NowMs;
        // Made once, before the transaction, so the ledger entry, the row, the transfer and each
        // later retry carry the same key.
        var key = "kw-" + Tokens.NewId();
        var taken = await db.WriteAsync<object>(async s =>
        {
            if (await Ledger.ChangeAsync(s, playerId, Currency.Kerit, -units, "kerit withdrawal", key, nowMs) is null)
            {
                s.Rollback();
                return (object)new Outcome(false, "Insufficient Kerit balance.");
            }
            if (await PayoutBudget.TakeKeritAsync(s, options.Value, playerId, PayoutBudget.AddressDestination(address), units, nowMs) is { } refused)
            {
                // The balance is already debited, and scopes checked before the refusing one may
                // already have been raised, so all of it has to be undone.
                s.Rollback();
                return new Outcome(false, refused);
            }
            // Uses the same nowMs as the budget take, so the stored day is the one charged even if
            // midnight passes meanwhile.
            var day = Periods.Day(nowMs);
            await s.ExecAsync(
                "INSERT INTO kerit_withdrawals (player_id, address, market, symbol, amount, status, created_at, transfer_key, updated_at, budget_day) VALUES (@p, @a, @m, @s, @x, @st, @now, @k, @now, @day)",
                ("@p", playerId), ("@a", address), ("@m", market), ("@s", symbol), ("@x", units), ("@st", Pending), ("@now", nowMs), ("@k", key), ("@day", day));
            var id = await s.LongAsync("SELECT id FROM kerit_withdrawals WHERE player_id = @p AND transfer_key = @k", ("@p", playerId), ("@k", key)) ?? 0;
            return new Row(id, playerId, address, market, units, key, day);
        });
        // Past this point the debit is committed, so the withdrawal must end as sent or refunded,
        // here or through recovery.
        if (taken is Outcome refusal) return refusal;
        var row = (Row)taken;
        var shown = string.Create(CultureInfo.InvariantCulture, $"{Kerit.FromUnits(units):0.00} Kerit");
        return await SendAsync(row) switch
        {
            Sent => new Outcome(true, $"Sent {shown} to {address}."),
            Refunded => new Outcome(false, $"The transfer of {shown} was refused; the Kerit is back in your balance."),
            _ => new Outcome(false, $"The transfer of {shown} to {address} is delayed; it completes or is refunded within a few minutes."),
        };
    }

    /// <summary>The player's withdrawals, newest first.</summary>
    public Task<List<KeritWithdrawal>> ListAsync(string playerId, int limit) => db.ReadAsync(s => s.ListAsync(
        "SELECT id, address, market, amount, status, created_at, updated_at FROM kerit_withdrawals WHERE player_id = @p ORDER BY id DESC LIMIT @n",
        r => new KeritWithdrawal(r.GetInt64(0), r.GetString(1), r.GetString(2), Kerit.FromUnits(r.GetInt64(3)),
            r.GetString(4) == Requested ? Pending : r.GetString(4), DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(5)),
            r.IsDBNull(6) ? null : DateTimeOffset.FromUnixTimeMilliseconds(r.GetInt64(6))),
        ("@p", playerId), ("@n", (long)limit)));

    /// <summary>Sends or refunds pending withdrawals older than the grace time. Safe on every node at once.</summary>
    public async Task<int> RecoverPendingAsync(TimeSpan olderThan)
    {
        var nowMs = clock.NowMs;
        // The key is built from the row's id (row 42 gets kw-legacy-42), so it comes out the same
        // whichever node writes it.
        await db.WriteAsync(s => s.ExecAsync(
            "UPDATE kerit_withdrawals SET status = @pending, transfer_key = 'kw-legacy-' || CAST(id AS TEXT), updated_at = @now WHERE status = @requested AND transfer_key IS NULL",
            ("@pending", Pending), ("@now", nowMs), ("@requested", Requested)));
        // With a grace of 2 minutes the cutoff is 120,000 ms before now, which leaves fresh rows
        // to the request still sending them.
        var before = nowMs - (long)olderThan.TotalMilliseconds;
        var pending = await db.ReadAsync(s => s.ListAsync(
            "SELECT id, player_id, address, market, amount, transfer_key, budget_day FROM kerit_withdrawals WHERE status = @pending AND created_at <= @before ORDER BY created_at LIMIT 100",
            r => new Row(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt64(4), r.GetString(5), r.IsDBNull(6) ? null : r.GetInt64(6)),
            ("@pending", Pending), ("@before", before)));
        foreach (var row in pending) await SendAsync(row);
        // Counts the rows tried, including those that stay pending.
        return pending.Count;
    }

    private async Task<string> SendAsync(Row row)
    {
        bool sent;
        try
        {
            sent = await wallet.TransferAsync(row.Key, row.Address, row.Market, row.Units, Memo);
        }
        catch (Exception e)
        {
            // No refund here: the wallet may have made the transfer before the error, and
            // refunding would then pay the player twice.
            logger.LogError(e, "Kerit transfer {Key} did not complete; it stays pending for recovery", row.Key);
            return Pending;
        }
        var nowMs = clock.NowMs;
        if (sent)
        {
            // If this write fails, the row stays pending and recovery repeats the transfer under
            // the same key.
            await db.WriteAsync(s => s.ExecAsync("UPDATE kerit_withdrawals SET status = @sent, updated_at = @now WHERE id = @id AND status = @pending",
                ("@sent", Sent), ("@now", nowMs), ("@id", row.Id), ("@pending", Pending)));
            return Sent;
        }
        // Status, balance and budget change in one transaction, so a stop midway leaves the row
        // pending with nothing given back yet.
        await db.WriteAsync(async s =>
        {
            // Only a still-pending withdrawal is refunded, so a refund can never run twice.
            if (await s.ExecAsync("UPDATE kerit_withdrawals SET status = @refunded, updated_at = @now WHERE id = @id AND status = @pending",
                    ("@refunded", Refunded), ("@now", nowMs), ("@id", row.Id), ("@pending", Pending)) == 0)
                return false;
            await Ledger.ChangeAsync(s, row.Player, Currency.Kerit, row.Units, "kerit withdrawal refund", row.Key, nowMs);
            // The room goes back to the day it was taken from: a withdrawal charged on day 100 and
            // refunded on day 101 lowers day 100's totals.
            if (row.BudgetDay is { } day)
                await PayoutBudget.ReturnKeritAsync(s, options.Value, row.Player, PayoutBudget.AddressDestination(row.Address), day, row.Units);
            return true;
        });
        return Refunded;
    }
}
