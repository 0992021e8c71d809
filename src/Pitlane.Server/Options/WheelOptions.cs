namespace Pitlane.Server.Options;

/// <summary>
/// The fortune wheel's pieces as the game shows them, in wheel order; only Money pieces credit sats.
/// The server draws each spin by the pieces' weights (all 1 by default: every piece equally likely).
/// </summary>
public sealed class WheelOptions
{
    public const string Section = "Wheel";

    public List<WheelPieceOptions> Pieces { get; set; } = [];

    public static readonly WheelPieceOptions[] DefaultPieces =
    [
        new() { Category = "Money", Amount = 5 },
        new() { Category = "Gold", Amount = 100 },
        new() { Category = "Money", Amount = 10 },
        new() { Category = "Gem1", Amount = 1 },
        new() { Category = "Money", Amount = 20 },
        new() { Category = "Energy", Amount = 5 },
        new() { Category = "Money", Amount = 50 },
        new() { Category = "Life", Amount = 1 },
    ];

    public const string Money = "Money";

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

    public bool PaysSats => string.Equals(Category, WheelOptions.Money, StringComparison.Ordinal) && Amount > 0;
}
