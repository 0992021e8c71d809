using Pitlane.Server.Balances;

namespace Pitlane.Server.Wallet;

/// <summary>What the game server needs of a wallet service to pay players: idempotent payouts.</summary>
public interface IWalletPayouts
{
    /// <summary>
    /// Pays once per key: true when paid (now or by an earlier call with the same key), false when the
    /// wallet refuses. An exception means the outcome is unknown; the same key may be tried again.
    /// </summary>
    Task<bool> PayAsync(string idempotencyKey, string accountId, Currency currency, long amount, string memo);

    Task<WalletAccount?> AccountAsync(string accountId);

    /// <summary>
    /// Sends Kerit (hundredths) to an outside address on a market, once per key, with the same answers
    /// as <see cref="PayAsync"/>: true when sent (now or earlier with this key), false when refused.
    /// </summary>
    Task<bool> TransferAsync(string idempotencyKey, string address, string market, long units, string memo);
}
