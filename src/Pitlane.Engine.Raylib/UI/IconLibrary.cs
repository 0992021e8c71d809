using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.UI;

/// <summary>
/// What an image's icon name draws. A PNG at assets/icons/NAME.png beside the program is used when
/// present; otherwise a few shapes are drawn procedurally ("Circle", "Ring", "Rounded", "Panel");
/// any other name, and no name, draw the plain rectangle.
/// </summary>
public sealed class IconLibrary : IDisposable
{
    public const string Circle = "Circle";
    public const string Ring = "Ring";
    public const string Rounded = "Rounded";
    public const string Panel = "Panel";

    private readonly string _directory;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);

    public IconLibrary(string? baseDirectory = null) =>
        _directory = Path.Combine(baseDirectory ?? AppContext.BaseDirectory, "assets", "icons");

    /// <summary>The texture for an icon name, loaded once; null when there is no such file.</summary>
    public Texture2D? Texture(string name)
    {
        if (name.Length == 0) return null;
        if (_textures.TryGetValue(name, out var cached)) return cached;
        Texture2D? texture = null;
        // Names come from game data: only plain file names, never paths.
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && !name.Contains(".."))
        {
            var path = Path.Combine(_directory, name + ".png");
            if (File.Exists(path))
            {
                // Eight bits a channel whatever the file holds, and the mipmaps made here: the driver's own
                // mipmap pass took 44 ms for one 128-pixel icon under software OpenGL, on the frame that
                // first showed it.
                var image = Raylib_cs.Raylib.LoadImage(path);
                if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib_cs.Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                Raylib_cs.Raylib.ImageMipmaps(ref image);
                var t = Raylib_cs.Raylib.LoadTextureFromImage(image);
                Raylib_cs.Raylib.UnloadImage(image);
                if (t.Id != 0)
                {
                    Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                    texture = t;
                }
            }
        }
        _textures[name] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } tex) Raylib_cs.Raylib.UnloadTexture(tex);
        _textures.Clear();
    }
}
