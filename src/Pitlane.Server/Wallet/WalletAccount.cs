/*
 * Immutable records passed between the wallet service and its pages; Kerit amounts are in
 * hundredths, so 1250 units are 12.50 Kerit.
 */
namespace Pitlane.Server.Wallet;

public sealed record WalletAccount(string Id, string Email);

public sealed record WalletPayout(string Key, string Symbol, long Amount, string Memo, long CreatedAtMs);

public sealed record WalletStatement(WalletAccount Account, long Sats, long KeritUnits, IReadOnlyList<WalletPayout> Payouts);
