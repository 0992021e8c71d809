using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// How a UI element's layout coordinates map onto its canvas's drawing plane: a per-axis scale and an
/// offset (element scales compose down the hierarchy, each about its own pivot). Rotation of UI
/// elements is not modelled.
/// </summary>
internal readonly record struct RectMap(Vector2 Offset, Vector2 Scale)
{
    public static readonly RectMap Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + p * Scale;

    public Vector2 Inverse(Vector2 p) => new(Scale.X == 0f ? 0f : (p.X - Offset.X) / Scale.X, Scale.Y == 0f ? 0f : (p.Y - Offset.Y) / Scale.Y);

    public Rect Apply(Rect r)
    {
        var a = Apply(r.Min);
        var b = Apply(r.Max);
        return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>This map followed by a scale of <paramref name="scale"/> about <paramref name="pivot"/> (layout space).</summary>
    public RectMap ScaledAbout(Vector2 pivot, Vector2 scale) =>
        scale == Vector2.One ? this : new RectMap(Offset + Scale * pivot * (Vector2.One - scale), Scale * scale);
}
