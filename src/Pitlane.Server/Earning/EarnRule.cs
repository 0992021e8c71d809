namespace Pitlane.Server.Earning;

/// <summary>One reason's rule in force: symbol, allowed amounts, least interval, daily cap, lifetime count.</summary>
public sealed record EarnRule(string Symbol, IReadOnlySet<long> Amounts, double MinIntervalSeconds, long DailyCap, int MaxCount);
