/*
 * Paints a 64 by 64 badge into an image in main memory and hands it to raylib as the window icon.
 * Apply needs the window to be open already and unloads the image even when setting the icon
 * throws; any other caller of Make owns the image and must unload it.
 */
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Hosting;

/// <summary>The window's icon, drawn in code: a yellow spanner-and-wheel badge on the garage's blue.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var image = Make();
        try
        {
            Raylib_cs.Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public static Image Make()
    {
        var image = Raylib_cs.Raylib.GenImageColor(Size, Size, new Raylib_cs.Color(0, 0, 0, 0));
        var blue = new Raylib_cs.Color(46, 110, 190, 255);
        var yellow = new Raylib_cs.Color(255, 200, 40, 255);
        var dark = new Raylib_cs.Color(30, 34, 44, 255);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, Size / 2 - 1, blue);
        // A tyre with its hub...
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 20, dark);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, Size / 2, Size / 2, 9, yellow);
        // ...crossed by a spanner.
        Raylib_cs.Raylib.ImageDrawLineEx(ref image, new System.Numerics.Vector2(14, 50), new System.Numerics.Vector2(50, 14), 7, yellow);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, 50, 14, 7, yellow);
        // A blue bite, offset outward from the spanner's head at (50, 14), opens its jaw, so it
        // has to be drawn after the yellow circle.
        Raylib_cs.Raylib.ImageDrawCircle(ref image, 53, 11, 3, blue);
        return image;
    }
}
