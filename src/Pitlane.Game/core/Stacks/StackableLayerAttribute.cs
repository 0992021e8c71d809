namespace Tarvo.IdleGame;

/// <summary>Marks an integer field as a layer number so authoring tools offer the layer table's names.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class StackableLayerAttribute : Attribute
{
}
