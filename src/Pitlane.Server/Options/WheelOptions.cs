namespace Pitlane.Server.Options;

/// <summary>The fortune wheel's pieces as the game shows them; only Money pieces credit sats.</summary>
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

    public IEnumerable<long> MoneyAmounts() =>
        (Pieces.Count == 0 ? (IEnumerable<WheelPieceOptions>)DefaultPieces : Pieces)
            .Where(p => string.Equals(p.Category, "Money", StringComparison.Ordinal) && p.Amount > 0)
            .Select(p => p.Amount)
            .Distinct();
}

public sealed class WheelPieceOptions
{
    public string Category { get; set; } = "None";
    public long Amount { get; set; }
}
