namespace Pitlane.Contracts;

/// <summary>
/// The answer of "GetWheel": the pieces the server draws from, in wheel order, and what a boost piece
/// multiplies the garage's earnings by while it runs.
/// </summary>
public sealed record ResponseWheel(string Type, bool Success, IReadOnlyList<WheelPiece> Pieces, double BoostFactor = WheelTable.DefaultBoostFactor);
