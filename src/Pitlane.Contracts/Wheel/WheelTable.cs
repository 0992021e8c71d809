namespace Pitlane.Contracts;

/// <summary>
/// The wheel's pieces when the server's options name none, in wheel order (piece 0 first). The server's
/// options are the one definition the game sees: it draws the pieces the server serves.
/// </summary>
public static class WheelTable
{
    /// <summary>What a boost piece multiplies the garage's earnings by when the server names no factor.</summary>
    public const double DefaultBoostFactor = 2;

    public static readonly IReadOnlyList<WheelPiece> Default =
    [
        new(WheelPiece.Boost, 10),
        new(WheelPiece.Cash, 500),
        new(WheelPiece.Money, 10),
        new(WheelPiece.Kerit, 1),
        new(WheelPiece.Money, 20),
        new(WheelPiece.Cash, 1500),
        new(WheelPiece.Money, 50),
        new(WheelPiece.Kerit, 3),
    ];
}
