namespace Pitlane.Game.Content.Levels;

/// <summary>A member of a level entry that the file may leave out.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class OptionalAttribute : Attribute;

/// <summary>A number list of fixed length: a floor point [x, z] (2) or a position or size [x, y, z] (3).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class VectorAttribute(int length) : Attribute
{
    public int Length { get; } = length;
}

/// <summary>A look number that is a share, 0 to 1 (a shade, a part of a size). Look numbers without a rule must be more than 0.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ShareAttribute : Attribute;

/// <summary>A look number that may be as low as <see cref="Value"/> (0 for a time or swing that may be off).</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class AtLeastAttribute(float value) : Attribute
{
    public float Value { get; } = value;
}

/// <summary>A look member that is a text to show, not a colour.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class ShownTextAttribute : Attribute;

/// <summary>A look vector that is a place, not a size: any numbers, 0 and below as well.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class PlaceAttribute : Attribute;
