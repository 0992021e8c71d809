namespace Pitlane.Engine;

public enum NavPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    Complete,
    /// <summary>The destination can't be reached; the path ends at the reachable point closest to it.</summary>
    Partial,
    /// <summary>No path (start or destination off the mesh for the mask).</summary>
    Invalid,
}
