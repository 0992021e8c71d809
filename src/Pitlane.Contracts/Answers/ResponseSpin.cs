namespace Pitlane.Contracts;

/// <summary>
/// A wheel spin drawn by the server: the piece index the client turns its wheel to, what that piece
/// gives and the spin's id. A refused spin has success false, the reason in <c>data</c> and piece -1.
/// </summary>
public sealed record ResponseSpin(string Type, bool Success, string Data, int Piece, string Category, long Amount, string SpinId);
