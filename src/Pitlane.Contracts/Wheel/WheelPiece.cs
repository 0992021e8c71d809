using System.Text.Json.Serialization;

namespace Pitlane.Contracts;

/// <summary>One piece of the fortune wheel: what it gives (a category such as "Money") and how much.</summary>
public sealed record WheelPiece(string Category, long Amount)
{
    public const string Money = "Money";

    /// <summary>Only a Money piece with an amount credits sats; the other categories have no effect in this game.</summary>
    [JsonIgnore]
    public bool PaysSats => string.Equals(Category, Money, StringComparison.Ordinal) && Amount > 0;
}
