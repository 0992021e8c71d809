using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.UI;

/// <summary>
/// The UI font (DejaVu Sans, shipped under assets/fonts beside the program), rasterised once at a
/// large size with mipmaps so that small and large texts both stay smooth. Falls back to raylib's
/// built-in font when the file is missing.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string RegularFile = "assets/fonts/DejaVuSans.ttf";
    public const string BoldFile = "assets/fonts/DejaVuSans-Bold.ttf";
    private const int RasterSize = 64;
    // raylib's padding around each glyph in the atlas.
    private const int GlyphPadding = 4;

    private readonly bool _ownsRegular, _ownsBold;

    public FontLibrary(string? baseDirectory = null)
    {
        var dir = baseDirectory ?? AppContext.BaseDirectory;
        (Regular, _ownsRegular) = Load(Path.Combine(dir, RegularFile));
        (Bold, _ownsBold) = Load(Path.Combine(dir, BoldFile));
        if (!_ownsBold) Bold = Regular;
        IsShippedFont = _ownsRegular;
    }

    public Font Regular { get; }
    public Font Bold { get; }

    /// <summary>True when the shipped TTF loaded (false: raylib's fallback font).</summary>
    public bool IsShippedFont { get; }

    private static unsafe (Font Font, bool Owned) Load(string path)
    {
        if (!File.Exists(path)) return (Raylib_cs.Raylib.GetFontDefault(), false);
        // Latin-1 plus the few symbols the game's texts use.
        var codepoints = new List<int>();
        for (var c = 32; c < 256; c++) codepoints.Add(c);
        codepoints.AddRange(new[] { 0x20AC, 0x2026, 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2192, 0x2191, 0x2193, 0x2713, 0x2715, 0x20BF, 0x26A1, 0x2699 });
        var points = codepoints.ToArray();
        var bytes = File.ReadAllBytes(path);
        // As raylib's own loading, except that the atlas's mipmaps are made here before it goes to the
        // GPU: the driver's mipmap pass took 66-100 ms for the first atlas under software OpenGL, on the
        // way to the first frame.
        var font = new Font { BaseSize = RasterSize, GlyphCount = points.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = bytes)
        fixed (int* cps = points)
            font.Glyphs = Raylib_cs.Raylib.LoadFontData(data, bytes.Length, RasterSize, cps, points.Length, FontType.Default);
        if (font.Glyphs == null) return (Raylib_cs.Raylib.GetFontDefault(), false);
        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, RasterSize, GlyphPadding, 0);
        font.Recs = recs;
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        font.Texture = Raylib_cs.Raylib.LoadTextureFromImage(atlas);
        Raylib_cs.Raylib.UnloadImage(atlas);
        if (font.Texture.Id == 0)
        {
            Raylib_cs.Raylib.UnloadFont(font);
            return (Raylib_cs.Raylib.GetFontDefault(), false);
        }
        Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public Vector2 Measure(string text, float size, bool bold = false) =>
        Raylib_cs.Raylib.MeasureTextEx(bold ? Bold : Regular, text, size, Spacing(size));

    /// <summary>Draws text with its top-left corner at a raylib screen point.</summary>
    public void Draw(string text, Vector2 topLeft, float size, Raylib_cs.Color color, bool bold = false) =>
        Raylib_cs.Raylib.DrawTextEx(bold ? Bold : Regular, text, topLeft, size, Spacing(size), color);

    private static float Spacing(float size) => size * 0.02f;

    public void Dispose()
    {
        if (_ownsRegular) Raylib_cs.Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib_cs.Raylib.UnloadFont(Bold);
    }
}
