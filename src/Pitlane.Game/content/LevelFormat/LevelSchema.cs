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
