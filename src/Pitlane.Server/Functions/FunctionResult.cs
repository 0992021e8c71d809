namespace Pitlane.Server.Functions;

/// <summary>
/// The answer records the game reads: <c>ResponseData</c> and <c>ResponseDataWithdraw</c> carry a text
/// in <c>data</c>, <c>ResponseGetKerit</c> a number.
/// </summary>
public sealed record ResponseData(string Type, bool Success, string Data);

public sealed record ResponseDataWithdraw(string Type, bool Success, string Data);

public sealed record ResponseGetKerit(string Type, bool Success, decimal Data);

/// <summary>
/// A wheel spin drawn by the server: the piece index the client turns its wheel to, what that piece
/// gives and the spin's id. A refused spin has success false, the reason in <c>data</c> and piece -1.
/// </summary>
public sealed record ResponseSpin(string Type, bool Success, string Data, int Piece, string Category, long Amount, string SpinId);

/// <summary>The body of <c>POST /v1/functions/{name}</c>.</summary>
public sealed record FunctionAnswer(object Result);
