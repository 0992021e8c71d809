/*
 * Stores a box as two opposite corners and tests overlap and containment by comparing them axis by
 * axis.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>An axis-aligned box in world space, the broad phase's view of a shape.</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// Corners are not sorted: with min above max on any axis, Contains is false for every point.
    /// </summary>
    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Center => (Min + Max) * 0.5f;
    /// <summary>
    /// Half the size, so 2..6 on an axis gives 2.
    /// </summary>
    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>
    /// Touching counts: 0..1 and 1..2 overlap.
    /// </summary>
    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public override string ToString() => $"[{Min} .. {Max}]";
}
