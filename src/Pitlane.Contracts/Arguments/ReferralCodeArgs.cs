namespace Pitlane.Contracts;

/// <summary>"enterReferralCode": a friend's referral code, as typed (the server reads it without case).</summary>
public sealed record ReferralCodeArgs(string Code);
