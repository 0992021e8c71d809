using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>An axis-aligned rectangle: X, Y is the bottom-left corner (y up), like screen pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>Inside or on the edge (negative sizes count as empty).</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height && Width >= 0f && Height >= 0f;

    /// <summary>The point at normalized coordinates (0,0 = bottom-left, 1,1 = top-right).</summary>
    public Vector2 PointAt(Vector2 normalized) => new(X + Width * normalized.X, Y + Height * normalized.Y);

    /// <summary>Normalized coordinates of a point (inverse of <see cref="PointAt"/>).</summary>
    public Vector2 NormalizedOf(Vector2 p) => new(Width == 0f ? 0f : (p.X - X) / Width, Height == 0f ? 0f : (p.Y - Y) / Height);

    public override string ToString() => $"(x:{X:0.##}, y:{Y:0.##}, w:{Width:0.##}, h:{Height:0.##})";
}
