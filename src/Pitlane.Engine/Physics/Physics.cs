/*
 * Static front to the current runtime's physics world; it holds no state, so settings and queries
 * act on whichever runtime is current at the call.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>The current runtime's <see cref="PhysicsWorld"/> settings and queries.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up on each access, since a cached world would outlive a change of runtime.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    /// <summary>
    /// Read only while moving awake bodies, so a change leaves sleeping ones where they are.
    /// </summary>
    public static float FloorHeight
    {
        get => World.FloorHeight;
        set => World.FloorHeight = value;
    }

    /// <summary>
    /// Its length also scales contact friction, so zero gravity means no sliding brake.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere"/>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, results, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, includeTriggers);
}
