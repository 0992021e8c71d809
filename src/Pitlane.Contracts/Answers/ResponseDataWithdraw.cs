namespace Pitlane.Contracts;

/// <summary>The answer of a Kerit withdrawal.</summary>
public sealed record ResponseDataWithdraw(string type, bool success, string data);
