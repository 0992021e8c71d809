using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Raylib.Hosting;
using Pitlane.Engine.UI;
using Raylib_cs;
using EngineColor = Pitlane.Engine.Color;
using Image = Pitlane.Engine.UI.Image;
using Text = Pitlane.Engine.UI.Text;

namespace Pitlane.Engine.Raylib.Tests;

/// <summary>Opens the real window (under Xvfb when there is no screen), draws a known scene and reads the screenshot back.</summary>
[Collection(WindowCollection.Name)]
public class WindowRenderTests
{
    private const int Width = 540, Height = 960;

    /// <summary>
    /// The position is the centre, so a box of size 1 needs Y = 0.5 to stand on the floor at Y = 0.
    /// </summary>
    private static GameObject Box(string name, Vector3 at, EngineColor color, PrimitiveShape shape = PrimitiveShape.Box, float size = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size);
        go.AddComponent<ShapeRenderer>(r =>
        {
            r.Shape = shape;
            r.Color = color;
        });
        return go;
    }

    private static void BuildScene(Runtime runtime)
    {
        var cam = new GameObject("Camera");
        cam.Transform.Position = new Vector3(0f, 4f, -6f);
        cam.Transform.Rotation = VectorMath.Euler(25f, 0f, 0f);
        cam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 50f;
            c.Background = new EngineColor(0.2f, 0.3f, 0.5f);
        });
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VectorMath.Euler(60f, 0f, 0f);
        sun.AddComponent<DirectionalLight>();
        var floor = Box("Floor", Vector3.Zero, new EngineColor(0.6f, 0.6f, 0.6f), PrimitiveShape.Plane, 30f);
        floor.GetComponent<ShapeRenderer>()!.CastShadows = false;
        Box("Red", new Vector3(-1.6f, 0.5f, 2f), new EngineColor(0.9f, 0.1f, 0.1f));
        Box("Green", new Vector3(1.6f, 0.5f, 2f), new EngineColor(0.1f, 0.85f, 0.1f));
        // Its lowest point is at 1.2 - 0.3 = 0.9, well clear of the floor, so the spot beneath it
        // can be seen and sampled.
        Box("Floater", new Vector3(0f, 1.2f, 5f), new EngineColor(0.9f, 0.9f, 0.2f), PrimitiveShape.Sphere, 0.6f);

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ScaleMode = CanvasScaleMode.ConstantPixelSize);
        var panel = UIElements.CreateElement("Panel", canvas.Transform).Place(new Vector2(0.5f, 1f), new Vector2(500f, 150f), new Vector2(0f, -20f));
        panel.GameObject.AddComponent<Image>(i => i.Color = EngineColor.Black);
        // Stretched over the whole panel, so the label's rectangle holds both the white letters
        // and the black around them, which the test counts.
        var label = UIElements.CreateElement("Label", panel.Transform).StretchToParent();
        label.GameObject.AddComponent<Text>(t =>
        {
            t.Value = "HELLO";
            t.FontSize = 110f;
            t.Color = EngineColor.White;
            t.Bold = true;
        });
        _ = runtime;
    }

    /// <summary>
    /// Takes engine screen coordinates, with Y up from the bottom, and flips them to image rows
    /// counted from the top: Y = 0 reads row 959 and Y = 959 reads row 0. Fractions are cut off.
    /// </summary>
    private static (int R, int G, int B) Pixel(Raylib_cs.Image image, Vector2 engineScreen)
    {
        var c = Raylib_cs.Raylib.GetImageColor(image, (int)engineScreen.X, Height - 1 - (int)engineScreen.Y);
        return (c.R, c.G, c.B);
    }

    [SkippableFact]
    public void Shapes_shadows_and_ui_text_land_where_the_scene_puts_them()
    {
        TestDisplay.Require();
        // The random name keeps runs that share the temp folder from overwriting each other's
        // screenshot.
        var shot = Path.Combine(Path.GetTempPath(), $"pitlane-render-{Guid.NewGuid():N}.png");
        var runtime = new Runtime();
        string? clipboard = null;
        IApplicationServices? services = null;
        // Kept so that the test can check that the very same object is back once the window has
        // closed.
        var before = Application.Services;
        var result = RaylibWindow.Run(runtime, new WindowOptions
        {
            Frames = 6,
            ScreenshotPath = shot,
            Uncapped = true,
            FixedDeltaTime = 1f / 60f,
        }, r =>
        {
            // The build scope closes with this statement, before the clipboard is touched.
            using (r.BeginBuild()) BuildScene(r);
            // The window's services replace the recording default while it is open.
            Application.SystemCopyBuffer = "pitlane clipboard ✓";
            // Read back while the window is open. The tick mark is outside ASCII, so the round
            // trip also covers text encoding.
            clipboard = Application.SystemCopyBuffer;
            // Must be captured in the callback, because the earlier services are restored by the
            // time Run returns.
            services = Application.Services;
        });
        Assert.IsType<DesktopServices>(services);
        Assert.Same(before, Application.Services);
        Assert.Equal("pitlane clipboard ✓", clipboard);
        Assert.Equal(6, result.Frames);
        Assert.Equal(Path.GetFullPath(shot), result.Screenshot);

        // Camera.Main is a static lookup, so the runtime that owns the scene is made current
        // before it is read.
        runtime.MakeCurrent();
        var camera = Camera.Main!;
        Vector2 At(Vector3 world)
        {
            var p = camera.WorldToScreenPoint(world);
            return new Vector2(p.X, p.Y);
        }

        // LoadImage decodes into ordinary memory, not onto the graphics card, so it works after
        // the window has closed.
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            // The options name no size, so this also fixes the default window size, on which
            // Pixel's flip depends.
            Assert.Equal((Width, Height), (image.Width, image.Height));

            // The red box is on the left and the green one on the right (the image isn't mirrored).
            var red = Pixel(image, At(new Vector3(-1.6f, 0.6f, 1.5f)));
            var green = Pixel(image, At(new Vector3(1.6f, 0.6f, 1.5f)));
            Assert.True(red.R > red.G + 80 && red.R > red.B + 80, $"expected red at the left box, got {red}");
            Assert.True(green.G > green.R + 80 && green.G > green.B + 80, $"expected green at the right box, got {green}");
            Assert.True(At(new Vector3(-1.6f, 0.5f, 2f)).X < Width / 2f);

            // Lit: the box's top (facing the sun) is brighter than its front.
            var top = Pixel(image, At(new Vector3(-1.6f, 1f, 2f)));
            Assert.True(top.R > red.R - 5, $"top {top} should not be darker than the front {red}");

            // A blob shadow darkens the floor under the floating ball, compared with open floor.
            var underBall = Pixel(image, At(new Vector3(0f, 0f, 5f)));
            var openFloor = Pixel(image, At(new Vector3(3f, 0f, 6f)));
            Assert.True(underBall.R + 15 < openFloor.R, $"floor under the ball {underBall} should be darker than open floor {openFloor}");

            // The UI text: white letters on the black panel, inside the label's rectangle.
            var rect = runtime.FindObject("Label")!.GetComponent<RectTransform>()!.Rect;
            int white = 0, black = 0;
            // Reads every second pixel, two in from the edges. For a 500 by 150 label that is
            // about 18,000 samples, so 300 white ones are a low bar.
            for (var y = (int)rect.YMin + 2; y < (int)rect.YMax - 2; y += 2)
            for (var x = (int)rect.XMin + 2; x < (int)rect.XMax - 2; x += 2)
            {
                var (r, g, b) = Pixel(image, new Vector2(x, y));
                // The blended greys at the letters' edges fall between the two limits and count as
                // neither.
                if (r > 220 && g > 220 && b > 220) white++;
                else if (r < 30 && g < 30 && b < 30) black++;
            }
            Assert.True(white > 300, $"only {white} white text pixels in the label");
            Assert.True(black > white, "the panel behind the text should still show around the letters");
            var outside = Pixel(image, new Vector2(rect.XMin - 40f, rect.Center.Y));
            Assert.False(outside is { R: > 220, G: > 220, B: > 220 }, "text drawn outside its rectangle");
        }
        finally
        {
            // The image lives in native memory that the garbage collector does not free, so it is
            // released here even when an assertion fails.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// A box in a low sun from the left: with the shadow map its shadow lies on the floor to its right,
    /// beyond the reach of its blob disc; with blob shadows that floor stays open and the disc darkens
    /// the floor right beside the box on the side away from the sun instead.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shadow_map_casts_along_the_sun_where_a_blob_shadow_lies_under_the_caster(bool map)
    {
        TestDisplay.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"pitlane-shadow-{Guid.NewGuid():N}.png");
        var runtime = new Runtime();
        RaylibWindow.Run(runtime, new WindowOptions { Frames = 3, ScreenshotPath = shot, Uncapped = true, FixedDeltaTime = 1f / 60f, ShadowMap = map ? 1024 : null }, r =>
        {
            using var _ = r.BeginBuild();
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0f, 4f, -6f);
            cam.Transform.Rotation = VectorMath.Euler(25f, 0f, 0f);
            cam.AddComponent<Camera>(c => c.FieldOfView = 50f);
            // The light travels to +x and down at 40°.
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = VectorMath.Euler(40f, 90f, 0f);
            sun.AddComponent<DirectionalLight>();
            Box("Floor", Vector3.Zero, new EngineColor(0.6f, 0.6f, 0.6f), PrimitiveShape.Plane, 30f).GetComponent<ShapeRenderer>()!.CastShadows = false;
            Box("Caster", new Vector3(-1.6f, 0.5f, 2f), new EngineColor(0.9f, 0.1f, 0.1f));
        });

        runtime.MakeCurrent();
        var camera = Camera.Main!;
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            (int R, int G, int B) At(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return Pixel(image, new Vector2(p.X, p.Y));
            }
            var open = At(new Vector3(1f, 0f, 2f));
            // 0.4 to 0.5 m right of the box, inside the 1.19 m its shadow reaches at 40°, past its disc's fade.
            var alongSun = At(new Vector3(-0.6f, 0f, 2f));
            if (map) Assert.True(alongSun.R + 25 < open.R, $"shadow-map floor right of the box {alongSun} should be darker than open floor {open}");
            else Assert.True(Math.Abs(alongSun.R - open.R) < 12, $"blob floor right of the box {alongSun} should look like open floor {open}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>A small flat-shaded wedge, as a scene makes for a car body.</summary>
    private static ModelMesh Wedge() => new(
        [new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0f, 0.5f, 0f)],
        [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
        [0, 1, 2]);

    [SkippableFact]
    public void A_mesh_made_while_the_scene_is_built_is_uploaded_before_it_is_first_drawn()
    {
        TestDisplay.Require();
        long lateBytes = -1, earlyBytes = -1;
        RaylibWindow.Run(new Runtime(), new WindowOptions { Frames = 1, Uncapped = true }, _ =>
        {
            // The window is open here, so meshes can be uploaded.
            using var meshes = new Rendering.ShapeMeshes();
            var seenLate = Wedge();
            var before = GC.GetAllocatedBytesForCurrentThread();
            meshes.Get(seenLate);
            lateBytes = GC.GetAllocatedBytesForCurrentThread() - before;

            var made = Wedge();
            meshes.UploadNew();
            before = GC.GetAllocatedBytesForCurrentThread();
            meshes.Get(made);
            meshes.Get(seenLate);
            earlyBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // Uploading in the middle of a frame costs the builder's lists; once uploaded, a draw's look-up costs nothing.
        Assert.True(lateBytes > 0, "a mesh nobody uploaded yet is built on its first draw");
        Assert.Equal(0, earlyBytes);
    }

    /// <summary>
    /// Shared by the scene and the check, so the pixels searched stay centred on the label if it is
    /// moved.
    /// </summary>
    private static readonly Vector3 LabelSpot = new(0f, 1f, 8f);

    [SkippableFact]
    public void World_panels_and_labels_lie_in_perspective_and_hide_behind_what_stands_in_front()
    {
        TestDisplay.Require();
        var shot = Path.Combine(Path.GetTempPath(), $"pitlane-world-ui-{Guid.NewGuid():N}.png");
        var runtime = new Runtime();
        var panelColor = new EngineColor(0.1f, 0.2f, 0.95f);
        RaylibWindow.Run(runtime, new WindowOptions { Frames = 3, ScreenshotPath = shot, Uncapped = true, FixedDeltaTime = 1f / 60f }, r =>
        {
            // Unlike a using block, this scope stays open to the end of the callback and so covers
            // all the objects below.
            using var _ = r.BeginBuild();
            var cam = new GameObject("Camera");
            cam.Transform.Position = new Vector3(0f, 6f, -5f);
            cam.Transform.Rotation = VectorMath.Euler(45f, 0f, 0f);
            cam.AddComponent<Camera>(c => c.FieldOfView = 50f);
            var floor = Box("Floor", Vector3.Zero, new EngineColor(0.55f, 0.55f, 0.55f), PrimitiveShape.Plane, 30f);
            floor.GetComponent<ShapeRenderer>()!.CastShadows = false;
            // A 4 m square panel flat on the floor, a red box standing on its near half.
            var panel = new GameObject("Floor Panel");
            // Lifted 2 cm so that panel and floor do not lie at the same depth and flicker through
            // each other.
            panel.Transform.Position = new Vector3(0f, 0.02f, 2f);
            // A quarter turn about X lays the canvas flat, so its height runs along the world's Z
            // axis.
            panel.Transform.Rotation = VectorMath.Euler(90f, 0f, 0f);
            var canvas = panel.AddComponent<Canvas>(c =>
            {
                c.RenderMode = RenderMode.WorldSpace;
                c.MetresPerUnit = 0.01f;
            });
            // 400 units × 0.01 m = 4 m a side. Centred on Z = 2, the panel covers X from -2 to 2
            // and Z from 0 to 4, which the sample points below rely on.
            canvas.RectTransform.SizeDelta = new Vector2(400f, 400f);
            UIElements.CreateElement("Fill", panel.Transform).StretchToParent().GameObject.AddComponent<Image>(i => i.Color = panelColor);
            // Covers X from -0.75 to 0.75 and Z from 0.25 to 1.75, leaving panel visible on both
            // sides and beyond.
            var box = Box("Blocker", new Vector3(0f, 0.75f, 1f), new EngineColor(0.9f, 0.1f, 0.1f), size: 1.5f);
            box.GetComponent<ShapeRenderer>()!.CastShadows = false;
            // A label right behind a second box, beyond the panel.
            Box("Wall", new Vector3(0f, 1f, 6f), new EngineColor(0.1f, 0.8f, 0.1f), size: 2f).GetComponent<ShapeRenderer>()!.CastShadows = false;
            var hidden = new GameObject("Hidden Label");
            hidden.Transform.Position = LabelSpot;
            hidden.AddComponent<WorldLabel>(l => { l.Text = "MMMM"; l.Size = 0.8f; });
        });

        runtime.MakeCurrent();
        var camera = Camera.Main!;
        var image = Raylib_cs.Raylib.LoadImage(shot);
        try
        {
            (int R, int G, int B) At(Vector3 world)
            {
                var p = camera.WorldToScreenPoint(world);
                return Pixel(image, new Vector2(p.X, p.Y));
            }
            bool IsPanel((int R, int G, int B) c) => c.B > 180 && c.R < 80;

            // Open parts of the panel show; the box's front hides the panel behind it.
            Assert.True(IsPanel(At(new Vector3(-1.7f, 0.02f, 0.2f))), $"near-left of the panel: {At(new Vector3(-1.7f, 0.02f, 0.2f))}");
            Assert.True(IsPanel(At(new Vector3(1.5f, 0.02f, 3.7f))), $"far-right of the panel: {At(new Vector3(1.5f, 0.02f, 3.7f))}");
            // This panel point is just behind the box. The camera's line to it enters the box's
            // front at a height of about 1.45, below the 1.5 top, so red must win there.
            var behindBox = At(new Vector3(0f, 0.02f, 1.9f));
            Assert.True(behindBox.R > behindBox.B + 60, $"the panel shows through the box: {behindBox}");

            // Perspective: the far edge is narrower on screen than the near one, so just outside the
            // far corner, at the near corner's screen x, lies bare floor.
            var nearLeft = camera.WorldToScreenPoint(new Vector3(-2f, 0.02f, 0f));
            var farLeft = camera.WorldToScreenPoint(new Vector3(-2f, 0.02f, 4f));
            Assert.True(farLeft.X > nearLeft.X + 10f);
            // Three pixels right of the near corner and three below the far edge. The slanted side
            // has moved in by more than 10 pixels here, so a true perspective panel misses this
            // spot and an upright rectangle would cover it.
            var outside = Pixel(image, new Vector2(nearLeft.X + 3f, farLeft.Y - 3f));
            Assert.False(IsPanel(outside), $"the panel is drawn as a screen rectangle: {outside} beside its far corner");

            // The label behind the green box draws none of its white letters over the box.
            var wall = camera.WorldToScreenPoint(LabelSpot);
            var white = 0;
            for (var dy = -20; dy <= 20; dy += 2)
            for (var dx = -40; dx <= 40; dx += 2)
                if (Pixel(image, new Vector2(wall.X + dx, wall.Y + dy)) is { R: > 200, G: > 200, B: > 200 }) white++;
            // The grid takes 21 × 41 = 861 samples, and a single white one means that the label
            // ignored depth.
            Assert.Equal(0, white);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}

/// <summary>
/// Test classes in one xUnit collection run one after another, and the flag also keeps this
/// collection apart from parallel ones, so two tests do not hold a window at once.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    /// <summary>
    /// A constant because attribute arguments must be known at compile time. The window test
    /// classes name their collection through it.
    /// </summary>
    public const string Name = "window";
}
