namespace Pitlane.Engine.UI;

public enum ImageType
{
    Simple,
    /// <summary>Only a part is drawn, given by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Origins of a horizontal fill.</summary>
public static class FillOrigins
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    /// <summary>Radial fills start at the bottom, right, top or left.</summary>
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>
/// A coloured rectangle, optionally showing a named icon. A filled image draws only part of itself:
/// horizontally (from the left or right edge), vertically (from the bottom or top) or as a radial
/// sweep around its centre starting at <see cref="FillOrigin"/> (bottom, right, top, left), clockwise
/// or not.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of the icon drawn in the rectangle (empty: a plain colour rectangle).</summary>
    public string Icon { get; set; } = "";

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    /// <summary>
    /// Where a radial fill starts, in degrees counter-clockwise from +X (y up), in place of the edge that
    /// <see cref="FillOrigin"/> names: a pie sector that turns (a wheel's piece) sets it every frame.
    /// </summary>
    public float? RadialStartDegrees { get; set; }
    public bool PreserveAspect { get; set; }

    /// <summary>The part of a horizontal or vertical fill that is drawn, in normalized rectangle coordinates.</summary>
    public Rect FilledArea()
    {
        if (Type != ImageType.Filled) return new Rect(0f, 0f, 1f, 1f);
        var a = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == FillOrigins.Right ? new Rect(1f - a, 0f, a, 1f) : new Rect(0f, 0f, a, 1f),
            FillMethod.Vertical => FillOrigin == FillOrigins.Top ? new Rect(0f, 1f - a, 1f, a) : new Rect(0f, 0f, 1f, a),
            _ => new Rect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>
    /// The radial sweep in degrees, counter-clockwise from the +X axis (y up): where it starts and how
    /// far it turns (negative = clockwise). Full circle when the image isn't radially filled.
    /// </summary>
    public (float StartDegrees, float SweepDegrees) RadialSweep()
    {
        if (Type != ImageType.Filled || FillMethod != FillMethod.Radial360) return (0f, 360f);
        var start = RadialStartDegrees ?? FillOrigin switch
        {
            FillOrigins.RadialRight => 0f,
            FillOrigins.RadialTop => 90f,
            FillOrigins.RadialLeft => 180f,
            _ => 270f,
        };
        var sweep = 360f * _fillAmount;
        return (start, FillClockwise ? -sweep : sweep);
    }
}
