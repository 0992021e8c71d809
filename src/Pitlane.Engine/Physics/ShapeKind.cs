namespace Pitlane.Engine;

/// <summary>The three collision shape kinds.</summary>
public enum ShapeKind : byte
{
    Box,
    Sphere,
    Capsule,
}
