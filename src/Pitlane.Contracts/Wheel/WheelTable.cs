namespace Pitlane.Contracts;

/// <summary>
/// The wheel's pieces when the server's options name none, in wheel order (piece 0 first). The server's
/// options are the one definition the game sees: it draws the pieces the server serves.
/// </summary>
public static class WheelTable
{
    public static readonly IReadOnlyList<WheelPiece> Default =
    [
        new(WheelPiece.Money, 5),
        new("Gold", 100),
        new(WheelPiece.Money, 10),
        new("Gem1", 1),
        new(WheelPiece.Money, 20),
        new("Energy", 5),
        new(WheelPiece.Money, 50),
        new("Life", 1),
    ];
}
