namespace Pitlane.Engine;

/// <summary>Base of the physics shapes. Placeholder until the physics world lands.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
