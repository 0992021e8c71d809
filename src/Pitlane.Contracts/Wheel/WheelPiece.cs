using System.Text.Json.Serialization;

namespace Pitlane.Contracts;

/// <summary>
/// One piece of the fortune wheel: what it gives and how much. Every category pays something in this
/// game: <see cref="Money"/> sats and <see cref="Kerit"/> Kerit on the server's ledger, <see cref="Cash"/>
/// cash in the player's garage, and <see cref="Boost"/> an earnings boost: for <c>Amount</c> minutes of
/// play the garage's cars pay the wheel's boost factor (<see cref="ResponseWheel.BoostFactor"/>) times their price.
/// </summary>
public sealed record WheelPiece(string Category, long Amount)
{
    public const string Money = "Money";
    public const string Kerit = "Kerit";
    public const string Cash = "Cash";
    public const string Boost = "Boost";

    /// <summary>The categories a piece may have: the rewards this game has.</summary>
    public static readonly IReadOnlyList<string> Categories = [Money, Kerit, Cash, Boost];

    /// <summary>Only a Money piece with an amount credits sats.</summary>
    [JsonIgnore]
    public bool PaysSats => string.Equals(Category, Money, StringComparison.Ordinal) && Amount > 0;

    /// <summary>True when claiming the piece gives something: a known category and an amount above 0.</summary>
    [JsonIgnore]
    public bool Pays => Amount > 0 && Categories.Contains(Category, StringComparer.Ordinal);
}
