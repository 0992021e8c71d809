namespace Pitlane.Contracts;

/// <summary>The answer of "GetWheel": the pieces the server draws from, in wheel order.</summary>
public sealed record ResponseWheel(string Type, bool Success, IReadOnlyList<WheelPiece> Pieces);
