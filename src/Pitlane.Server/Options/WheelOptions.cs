using Pitlane.Contracts;

namespace Pitlane.Server.Options;

/// <summary>
/// The fortune wheel's pieces as the game shows them, in wheel order; only Money pieces credit sats.
/// A Boost piece's Amount is minutes of play with the garage's earnings times <see cref="BoostFactor"/>.
/// The server draws each spin by the pieces' weights (all 1 by default: every piece equally likely).
/// </summary>
public sealed class WheelOptions
{
    public const string Section = "Wheel";

    public List<WheelPieceOptions> Pieces { get; set; } = [];

    /// <summary>A boost piece's factor on the garage's earnings, for the piece's Amount minutes of play.</summary>
    public double BoostFactor { get; set; } = WheelTable.DefaultBoostFactor;

    /// <summary>The longest boost a piece may give: a day of play.</summary>
    public const long MaxBoostMinutes = 24 * 60;

    /// <summary>The contract's table, each piece with weight 1.</summary>
    public static readonly WheelPieceOptions[] DefaultPieces =
        WheelTable.Default.Select(p => new WheelPieceOptions { Category = p.Category, Amount = p.Amount }).ToArray();

    public const string Money = WheelPiece.Money;

    public IReadOnlyList<WheelPieceOptions> EffectivePieces => Pieces.Count == 0 ? DefaultPieces : Pieces;

    public IEnumerable<long> MoneyAmounts() =>
        EffectivePieces
            .Where(p => p.PaysSats)
            .Select(p => p.Amount)
            .Distinct();
}

public sealed class WheelPieceOptions
{
    public string Category { get; set; } = "None";
    public long Amount { get; set; }

    /// <summary>Relative chance of this piece; 0 takes it out of the draw.</summary>
    public int Weight { get; set; } = 1;

    public bool PaysSats => Piece.PaysSats;

    /// <summary>The piece as the game sees it (without its weight, which stays the server's).</summary>
    public WheelPiece Piece => new(Category, Amount);
}
