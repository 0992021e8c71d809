namespace Pitlane.Contracts;

/// <summary>"withdrawKerit": an amount of Kerit to an address on a market.</summary>
public sealed record WithdrawKeritArgs(string Address, decimal AmountInKerit, string Symbol, string Market, long? Timestamp = null);
