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

    /// <summary>The badge at <paramref name="size"/> pixels square (drawn on a 64-pixel grid, scaled).</summary>
    public static Image Make(int size = Size)
    {
        var k = size / (float)Size;
        int At(float v) => (int)MathF.Round(v * k);
        var image = Raylib_cs.Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var blue = new Raylib_cs.Color(46, 110, 190, 255);
        var yellow = new Raylib_cs.Color(255, 200, 40, 255);
        var dark = new Raylib_cs.Color(30, 34, 44, 255);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, size / 2, size / 2, size / 2 - 1, blue);
        // A tyre with its hub...
        Raylib_cs.Raylib.ImageDrawCircle(ref image, size / 2, size / 2, At(20), dark);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, size / 2, size / 2, At(9), yellow);
        // ...crossed by a spanner.
        Raylib_cs.Raylib.ImageDrawLineEx(ref image, new System.Numerics.Vector2(At(14), At(50)), new System.Numerics.Vector2(At(50), At(14)), At(7), yellow);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, At(50), At(14), At(7), yellow);
        Raylib_cs.Raylib.ImageDrawCircle(ref image, At(53), At(11), At(3), blue);
        return image;
    }
}
