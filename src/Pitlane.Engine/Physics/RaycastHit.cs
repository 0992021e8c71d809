using System.Numerics;

namespace Pitlane.Engine;

/// <summary>Where a ray met a shape.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
