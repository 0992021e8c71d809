namespace Pitlane.Platform.Backend;

/// <summary>The log-in answer: the player and the virtual currency balances by code ("PT", "SR").</summary>
public sealed record LoginResult(string PlayerId, bool NewlyCreated, IReadOnlyDictionary<string, long> Currencies);
