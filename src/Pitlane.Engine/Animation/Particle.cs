using System.Numerics;

namespace Pitlane.Engine;

/// <summary>One live particle (world space, or local to the system with local simulation).</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public float Size;
    public Color StartColor;
    public Color Color;

    /// <summary>Age as a fraction of the lifetime (0 at birth, 1 at death).</summary>
    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
