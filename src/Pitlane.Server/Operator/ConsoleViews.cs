/*
 * Plain immutable records that carry console data from the queries and the ledger audit to the
 * pages, with no logic of their own. Instants are already converted from stored milliseconds,
 * while amounts stay whole numbers as stored. A nullable field means the column, or the joined row
 * behind it, may be absent.
 */
namespace Pitlane.Server.Operator;

// What the console pages show, as read from the store.

public sealed record PlayerRow(string Id, string CustomId, string? DisplayName, long Sats, long KeritUnits, long RedeemedToday, string? WalletAccountId, DateTimeOffset CreatedAt);

/// <summary>
/// `RedeemedToday` repeats the player row's figure, which is already 0 when the last redemption was
/// on another day.
/// </summary>
public sealed record PlayerDetail(PlayerRow Player, string? WalletEmail, long RedeemedToday);

public sealed record LedgerRow(long Id, DateTimeOffset At, string Currency, long Delta, long BalanceAfter, string Reason, string? Reference);

public sealed record PayoutRow(string Id, string PlayerId, string? DisplayName, string Kind, string Symbol, long Amount, string WalletAccountId, string Status,
    DateTimeOffset CreatedAt, DateTimeOffset UpdatedAt);

public sealed record RedemptionRow(string PlayerId, string? DisplayName, long Redeemed, string? WalletAccountId);

public sealed record WalletDayRow(string WalletAccountId, string? Email, long Amount);

public sealed record TournamentPeriodRow(string Board, string Period, long Entrants, long TopScore, DateTimeOffset End, bool Settled);

public sealed record SettlementRow(string Board, string Period, string? WinnerId, string? WinnerName, long Prize, DateTimeOffset SettledAt);

public sealed record EntrantRow(string PlayerId, string? DisplayName, long Score, DateTimeOffset EnteredAt);

/// <summary>
/// `Day` is the count of UTC days since 1970, not a date.
/// </summary>
public sealed record AnalyticsDay(long Day, long Events, long Players);

public sealed record LedgerDifference(string PlayerId, string Currency, long Balance, long LedgerSum);

public sealed record LedgerAuditReport(long Accounts, long LedgerRows, IReadOnlyList<LedgerDifference> Differences, DateTimeOffset CheckedAt);
