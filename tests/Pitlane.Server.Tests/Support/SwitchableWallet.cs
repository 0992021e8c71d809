/*
 * Passes wallet calls on to the wrapped wallet unless Down is set, when payments and transfers
 * throw before they reach it; account lookups go through either way.
 */
using Pitlane.Server.Balances;
using Pitlane.Server.Wallet;

namespace Pitlane.Server.Tests.Support;

/// <summary>The wallet stand-in with a switch: while down, every payment ends with an unknown outcome (a timeout).</summary>
public sealed class SwitchableWallet(IWalletPayouts inner) : IWalletPayouts
{
    public volatile bool Down;

    /// <summary>
    /// Counts payments handed on to the wrapped wallet, whatever it answers. Transfers and payments
    /// stopped by Down are left out. Interlocked keeps the count exact when payments overlap.
    /// </summary>
    public int Payments;

    public Task<bool> PayAsync(string idempotencyKey, string accountId, Currency currency, long amount, string memo)
    {
        if (Down) throw new TimeoutException("the wallet service did not answer");
        Interlocked.Increment(ref Payments);
        return inner.PayAsync(idempotencyKey, accountId, currency, amount, memo);
    }

    public Task<WalletAccount?> AccountAsync(string accountId) => inner.AccountAsync(accountId);

    public Task<bool> TransferAsync(string idempotencyKey, string address, string market, long units, string memo) =>
        Down ? throw new TimeoutException("the wallet service did not answer") : inner.TransferAsync(idempotencyKey, address, market, units, memo);
}
