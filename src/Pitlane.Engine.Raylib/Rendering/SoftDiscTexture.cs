using Raylib_cs;

namespace Pitlane.Engine.Raylib.Rendering;

/// <summary>
/// The blob shadow's picture: white, opaque out to <see cref="SolidFraction"/> of the radius, then
/// fading evenly to clear at the rim, on a square texture the disc fills edge to edge.
/// </summary>
public static class SoftDiscTexture
{
    public const float SolidFraction = 0.55f;
    private const int Size = 128;

    public static Texture2D Load()
    {
        var image = Raylib_cs.Raylib.GenImageGradientRadial(Size, Size, SolidFraction, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
        var texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }
}
