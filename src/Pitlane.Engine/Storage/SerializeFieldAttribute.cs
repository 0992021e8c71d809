namespace Pitlane.Engine;

/// <summary>
/// Marks a private (or protected/internal) instance field as stored by <see cref="JsonRecord"/>
/// under its own name. Public fields are stored without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeFieldAttribute : Attribute
{
}
