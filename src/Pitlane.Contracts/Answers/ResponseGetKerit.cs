namespace Pitlane.Contracts;

/// <summary>A balance answer: <see cref="data"/> is the amount (Kerit in hundredths, sats whole).</summary>
public sealed record ResponseGetKerit(string type, bool success, decimal data);
