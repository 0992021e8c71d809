namespace Pitlane.Server.Operator;

/// <summary>A signed-in console visitor: who, the token every form of theirs must carry, and the cookie's hash.</summary>
public sealed record ConsoleSession(OperatorIdentity Who, string Csrf, string TokenHash);
