using System.Numerics;

namespace Pitlane.Engine;

/// <summary>A point found on the walkable mesh, its area and its distance from the point asked about.</summary>
public readonly record struct NavMeshHit(Vector3 Position, int Area, float Distance);
