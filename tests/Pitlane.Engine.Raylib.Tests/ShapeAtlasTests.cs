using System.Numerics;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.Raylib.UI;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>A round shape drawn from its mask covers the pixels the shape itself covers, in its tint.</summary>
[Collection(WindowCollection.Name)]
public class ShapeAtlasTests
{
    private const int Shift = 270;

    [SkippableFact]
    public void Shapes_from_the_atlas_equal_the_shapes_drawn_directly_pixel_for_pixel()
    {
        TestDisplay.Require();
        // Boxes at fractions of a pixel, of sizes that round differently, tints opaque and half clear.
        (ShapeAtlas.Kind Kind, Rectangle Box, float Roundness, Raylib_cs.Color Tint)[] cases =
        [
            (ShapeAtlas.Kind.Circle, new Rectangle(10.25f, 12.5f, 61f, 61f), 0f, new Raylib_cs.Color(230, 120, 20, 255)),
            (ShapeAtlas.Kind.Circle, new Rectangle(90.7f, 20.1f, 17.3f, 17.3f), 0f, new Raylib_cs.Color(20, 200, 90, 128)),
            (ShapeAtlas.Kind.Ring, new Rectangle(130.5f, 8.75f, 64.5f, 64.5f), 0f, new Raylib_cs.Color(250, 190, 40, 255)),
            (ShapeAtlas.Kind.Rounded, new Rectangle(12.4f, 100.6f, 160.3f, 65.2f), 0.37f, new Raylib_cs.Color(60, 90, 140, 255)),
            (ShapeAtlas.Kind.Rounded, new Rectangle(20.9f, 190.3f, 230.1f, 40.4f), 0.6f, new Raylib_cs.Color(255, 255, 255, 100)),
            (ShapeAtlas.Kind.Rounded, new Rectangle(30f, 260f, 200f, 120f), 0.3f, new Raylib_cs.Color(200, 40, 40, 255)),
        ];
        var images = new Raylib_cs.Image[2];
        var drawn = 0;
        RaylibWindow.Run(new Runtime(), new WindowOptions { Frames = 1, Uncapped = true }, _ =>
        {
            using var atlas = new ShapeAtlas();
            // Twice: the first frame draws the masks, the second only reads them.
            for (var frame = 0; frame < 2; frame++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 40, 255));
                foreach (var (kind, box, roundness, tint) in cases)
                {
                    // The atlas's copy on the right first: what is drawn after a new mask must still land in its place.
                    Assert.True(atlas.TryDraw(kind, new Rectangle(box.X + Shift, box.Y, box.Width, box.Height), roundness, tint));
                    var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
                    var radius = MathF.Min(box.Width, box.Height) / 2f;
                    switch (kind)
                    {
                        case ShapeAtlas.Kind.Circle: Raylib_cs.Raylib.DrawCircleV(centre, radius, tint); break;
                        case ShapeAtlas.Kind.Ring: Raylib_cs.Raylib.DrawRing(centre, radius * UiShapes.RingInner, radius, 0f, 360f, UiShapes.RingSegments, tint); break;
                        default: Raylib_cs.Raylib.DrawRectangleRounded(box, roundness, UiShapes.CornerSegments, tint); break;
                    }
                }
                Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(5.5f, 400.25f, 100.5f, 30.5f), new Raylib_cs.Color(90, 200, 255, 255));
                atlas.DrawBox(new Rectangle(5.5f + Shift, 400.25f, 100.5f, 30.5f), new Raylib_cs.Color(90, 200, 255, 255));
                Rlgl.DrawRenderBatchActive();
                images[frame] = Raylib_cs.Raylib.LoadImageFromScreen();
                Raylib_cs.Raylib.EndDrawing();
            }
            drawn = atlas.MasksDrawn;
        });
        Assert.Equal(cases.Length, drawn);
        try
        {
            foreach (var image in images) AssertHalvesEqual(image);
        }
        finally
        {
            foreach (var image in images) Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    [SkippableFact]
    public void A_frame_with_more_shapes_than_fit_hands_the_rest_back_instead_of_redrawing_every_mask_each_frame()
    {
        TestDisplay.Require();
        var refused = new int[3];
        var masks = new int[3];
        RaylibWindow.Run(new Runtime(), new WindowOptions { Frames = 1, Uncapped = true }, _ =>
        {
            using var atlas = new ShapeAtlas();
            for (var frame = 0; frame < 3; frame++)
            {
                Raylib_cs.Raylib.BeginDrawing();
                // Twelve boxes of 300x300 and more: about six fit in the texture.
                for (var k = 0; k < 12; k++)
                    if (!atlas.TryDraw(ShapeAtlas.Kind.Rounded, new Rectangle(10f, 10f, 300f + k, 300f), 0.2f, Raylib_cs.Color.White)) refused[frame]++;
                Raylib_cs.Raylib.EndDrawing();
                masks[frame] = atlas.MasksDrawn;
            }
        });
        Assert.True(refused[0] > 0 && refused[0] < 12, $"{refused[0]} of 12 refused on the first frame");
        // Later frames draw what the atlas holds from it and hand back the same rest: no mask is drawn again.
        Assert.Equal(12 - refused[0], masks[0]);
        Assert.Equal([masks[0], masks[0]], masks[1..]);
        Assert.Equal([refused[0], refused[0]], refused[1..]);
    }

    private static void AssertHalvesEqual(Raylib_cs.Image image)
    {
        var differ = 0;
        var covered = 0;
        for (var y = 0; y < 440; y++)
            for (var x = 0; x < Shift; x++)
            {
                var direct = Raylib_cs.Raylib.GetImageColor(image, x, y);
                var masked = Raylib_cs.Raylib.GetImageColor(image, x + Shift, y);
                if (direct.R != 30 || direct.G != 34 || direct.B != 40) covered++;
                if (direct.R != masked.R || direct.G != masked.G || direct.B != masked.B) differ++;
            }
        Assert.True(covered > 20000, $"only {covered} pixels drawn: the shapes are missing");
        // And where they were asked to go: a new mask leaves the screen's projection as the frame had it.
        foreach (var (x, y, r, g, b) in new[] { (40, 43, 230, 120, 20), (55, 415, 90, 200, 255), (130, 320, 200, 40, 40), (40 + Shift, 43, 230, 120, 20) })
        {
            var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
            Assert.True((c.R, c.G, c.B) == (r, g, b), $"({x}, {y}) is {c.R},{c.G},{c.B}, not {r},{g},{b}");
        }
        Assert.Equal(0, differ);
    }
}
