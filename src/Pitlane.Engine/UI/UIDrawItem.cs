using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// One graphic to draw, as the UI system lays it out. For a screen canvas the rectangle and corners
/// are screen pixels (origin bottom-left, y up); for a world-space canvas the corners are world
/// points and the rectangle is in the canvas plane. Corners run lower-left, upper-left, upper-right,
/// lower-right. <see cref="Color"/> already carries the canvas groups' alpha and the control tint.
/// </summary>
public readonly record struct UIDrawItem(
    Graphic Graphic,
    Canvas Canvas,
    Rect Rect,
    Vector3 LowerLeft,
    Vector3 UpperLeft,
    Vector3 UpperRight,
    Vector3 LowerRight,
    Color Color,
    float Scale)
{
    public Image? Image => Graphic as Image;
    public Text? Text => Graphic as Text;
    public bool IsWorldSpace => Canvas.RenderMode == RenderMode.WorldSpace;

    /// <summary>A text's font size in pixels (screen canvas) or canvas-plane units scaled (world canvas).</summary>
    public float FontSize => Graphic is Text t ? t.FontSize * Scale : 0f;
}
