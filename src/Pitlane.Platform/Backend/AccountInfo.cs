namespace Pitlane.Platform.Backend;

/// <summary>The account as the server keeps it; <see cref="DisplayName"/> is null until one is set.</summary>
public sealed record AccountInfo(string PlayerId, string? DisplayName, bool WalletLinked);
