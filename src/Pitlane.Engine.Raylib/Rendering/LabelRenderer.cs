using System.Numerics;
using Pitlane.Engine.Raylib.UI;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// World labels stand in the world facing the camera, so nearer things hide them and they shrink with
/// distance like everything else; a soft drop shadow keeps them readable on any floor. Drawn inside the
/// 3D pass.
/// </summary>
public sealed class LabelRenderer
{
    /// <summary>Layout units per letter height of a world label (the font's raster size keeps the glyphs sharp).</summary>
    private const float LabelUnits = 64f;

    private readonly FontLibrary _fonts;

    public LabelRenderer(FontLibrary fonts) => _fonts = fonts;

    public void Draw(RenderRegistry registry, Camera camera, Vector2 screenSize)
    {
        if (registry.Labels.Count == 0) return;
        var labels = registry.Labels;
        var camTransform = camera.Transform;
        var right = Space.ToRaylib(camTransform.Right);
        var down = -Space.ToRaylib(camTransform.Up);
        var tanHalf = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        var begun = false;
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Size <= 0f) continue;
            var position = label.Transform.Position;
            var depth = camera.Transform.InverseTransformPoint(position).Z;
            if (depth <= camera.NearClip || depth > camera.FarClip) continue;
            var pixels = label.Size * screenSize.Y / (2f * depth * tanHalf);
            if (pixels < 4f) continue;

            // Laid out at the font's raster size, then scaled to the label's letter height in metres.
            var size = _fonts.Measure(label.Text, LabelUnits, bold: true);
            var metres = label.Size / LabelUnits;
            var origin = Space.ToRaylib(position) - right * (size.X / 2f * metres) - down * (size.Y / 2f * metres);
            if (!begun)
            {
                PlaneDrawing.BeginPass();
                begun = true;
            }
            PlaneDrawing.Begin(origin, right * metres, down * metres);
            var outline = new Raylib_cs.Color(0, 0, 0, (int)(160 * Math.Clamp(label.Color.A, 0f, 1f)));
            var o = LabelUnits / 16f;
            _fonts.Draw(label.Text, new Vector2(o, o), LabelUnits, outline, bold: true);
            _fonts.Draw(label.Text, Vector2.Zero, LabelUnits, Space.ToRaylib(label.Color), bold: true);
            PlaneDrawing.End();
        }
        if (begun) PlaneDrawing.EndPass();
    }
}
