namespace Pitlane.Contracts;

/// <summary>"UserWithdraw": a withdrawal to the linked wallet; the amount is text as the player typed it.</summary>
public sealed record UserWithdrawArgs(string Token, string Amount, string Symbol);
