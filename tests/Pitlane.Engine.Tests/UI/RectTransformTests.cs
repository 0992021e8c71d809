/*
 * Checks UI layout: anchors, pivots and offsets of nested elements must resolve to exact screen
 * rectangles, and the canvas must derive its scale from the screen size. The tests build a
 * UIScene, set layout properties and read the result straight back without stepping a frame, so
 * the layout has to be up to date when it is read. Rect is in screen pixels after scaling and
 * LayoutRect in canvas units before it; a world-space canvas is checked through its corner points
 * instead.
 */
using System.Numerics;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class RectTransformTests
{
    // Parent: a 400×200 element with its lower-left corner at (100, 300) of a 1080×1920 canvas.
    [Theory]
    // anchorMin,      anchorMax,     pivot,     anchoredPos, sizeDelta  → x, y, w, h (screen pixels)
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 375f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 30f, 40f, 110f, 320f, 30f, 40f)]               // lower-left corner
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 50f, 20f, 110f, 470f, 50f, 20f)]              // top-left, pivot top-left
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 20f, 20f, 475f, 305f, 20f, 20f)]                // lower-right corner
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 100f, 300f, 400f, 200f)]             // stretched
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 110f, 320f, 380f, 160f)]         // stretched, inset 10/20
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, 0f, 30f, 100f, 310f, 400f, 30f)]              // bottom bar
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0f, 0.5f, 0f, 0f, 0f, 10f, 200f, 395f, 200f, 10f)]     // horizontal stretch on a line
    public void Anchored_rectangles_inside_a_parent(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float posX, float posY, float sizeX, float sizeY,
        float x, float y, float w, float h)
    {
        var scene = new UIScene();
        var parent = scene.Element("parent", scene.Canvas.Transform, 100, 300, 400, 200);
        var child = UIElements.CreateElement("child", parent.Transform);
        child.AnchorMin = new Vector2(aMinX, aMinY);
        child.AnchorMax = new Vector2(aMaxX, aMaxY);
        child.Pivot = new Vector2(pX, pY);
        child.AnchoredPosition = new Vector2(posX, posY);
        child.SizeDelta = new Vector2(sizeX, sizeY);

        // With stretched anchors SizeDelta is added to the parent's size. For the inset row that
        // gives 400 - 20 = 380 and 200 - 40 = 160, and the centred pivot splits the difference: x
        // = 100 + 10, y = 300 + 20.
        Assert.Equal(new Rect(x, y, w, h), child.Rect);
    }

    [Theory]
    // screen w, h  → scale factor (reference 1080×1920, match 0.5)
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(540f, 960f, 0.5f)]
    [InlineData(2160f, 3840f, 2f)]
    [InlineData(1080f, 1080f, 0.75f)]     // sqrt(1 × 0.5625)
    [InlineData(1920f, 1080f, 1f)]        // sqrt(1.777… × 0.5625)
    public void The_canvas_scaler_fits_the_reference_resolution(float sw, float sh, float scale)
    {
        var scene = new UIScene(sw, sh);
        Assert.Equal(scale, scene.Canvas.ScaleFactor, 4);
        // At 1080×1080 the scale is 0.75, so the canvas measures 1440 units each way, while its
        // Rect still gives 1080 pixels.
        Assert.Equal(sw / scale, scene.Canvas.Size.X, 2);
        Assert.Equal(sh / scale, scene.Canvas.Size.Y, 2);
        Assert.Equal(new Rect(0, 0, sw, sh), scene.Canvas.RectTransform.Rect);
    }

    [Fact]
    public void Match_weights_width_or_height()
    {
        var scene = new UIScene(1080f, 1080f);
        // Match 0 takes the width ratio alone, 1080 / 1080 = 1; match 1 takes the height ratio
        // alone, 1080 / 1920. The setting changes on a live canvas and must count at the next
        // read.
        scene.Canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, scene.Canvas.ScaleFactor, 4);
        scene.Canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(0.5625f, scene.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void A_scaled_canvas_maps_canvas_units_to_pixels()
    {
        var scene = new UIScene(540f, 960f); // half the reference
        var e = scene.Element("e", scene.Canvas.Transform, 100, 200, 300, 400);
        Assert.Equal(new Rect(100, 200, 300, 400), e.LayoutRect);
        Assert.Equal(new Rect(50, 100, 150, 200), e.Rect);
    }

    [Fact]
    public void Transform_scale_scales_about_the_pivot_and_down_the_hierarchy()
    {
        var scene = new UIScene();
        var panel = scene.Element("panel", scene.Canvas.Transform, 100, 100, 200, 200);
        panel.Pivot = new Vector2(0.5f, 0.5f);
        // AnchoredPosition places the pivot. With the pivot moved from the corner to the middle,
        // the old (100, 100) would put the rect at (0, 0).
        panel.AnchoredPosition = new Vector2(200, 200); // centre stays at (200, 200)
        var child = scene.Element("child", panel.Transform, 0, 0, 100, 100);
        Assert.Equal(new Rect(100, 100, 200, 200), panel.Rect);
        Assert.Equal(new Rect(100, 100, 100, 100), child.Rect);

        // Doubling about (200, 200) puts the panel's corner at 200 - 2 × 100 = 0. The child sits
        // in that corner, so it moves along and its 100 units become 200 pixels.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new Rect(0, 0, 400, 400), panel.Rect);
        Assert.Equal(new Rect(0, 0, 200, 200), child.Rect);
        Assert.Equal(new Rect(100, 100, 200, 200), panel.LayoutRect); // layout ignores scale

        // Zero scale collapses the rect onto the pivot, not onto the panel's corner.
        panel.Transform.LocalScale = Vector3.Zero;
        Assert.Equal(new Rect(200, 200, 0, 0), panel.Rect);
    }

    [Fact]
    public void Offsets_and_local_position_edit_the_same_layout()
    {
        var scene = new UIScene();
        var e = UIElements.CreateElement("e", scene.Canvas.Transform).StretchToParent();
        // Both offsets count from the stretched corners: 1080 - 10 - 30 = 1040 wide and 1920 - 20
        // - 40 = 1860 high.
        e.OffsetMin = new Vector2(10, 20);
        e.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 1040, 1860), e.Rect);

        var dot = scene.Element("dot", scene.Canvas.Transform, 0, 0, 10, 10);
        dot.LocalPosition = new Vector2(-100, 50); // relative to the canvas's centre pivot
        // The canvas centre is (540, 960), so the dot's pivot lands on (440, 1010). Element puts
        // the pivot in the lower-left corner, which makes this Rect.Min too.
        Assert.Equal(new Vector2(440, 1010), dot.Rect.Min);
        Assert.Equal(new Vector2(-100, 50), dot.LocalPosition);
    }

    [Fact]
    public void A_world_space_canvas_places_its_rectangle_with_its_transform()
    {
        var scene = new UIScene();
        var world = scene.NewCanvas("world", 0);
        world.RenderMode = RenderMode.WorldSpace;
        world.MetresPerUnit = 0.01f;
        world.RectTransform.SizeDelta = new Vector2(200, 100);
        world.Transform.Position = new Vector3(5, 2, 0);
        world.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        var panel = scene.Element("panel", world.Transform, 0, 0, 100, 100); // left half

        // Corners run lower-left, upper-left, upper-right, lower-right. The panel spans local x
        // from -1 m to 0, and the quarter turn takes x = -1 to z = +1, so its left edge is at z =
        // 1 and its right edge at z = 0.
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // Canvas is 2 m × 1 m, centred on (5, 2, 0), its local +X turned to world -Z.
        Near(new Vector3(5, 1.5f, 1f), corners[0]);
        Near(new Vector3(5, 2.5f, 1f), corners[1]);
        Near(new Vector3(5, 2.5f, 0f), corners[2]);
        Near(new Vector3(5, 1.5f, 0f), corners[3]);
    }

    /// <summary>
    /// Rotation brings rounding errors, so points are compared by distance, within 0.1 mm, and not
    /// for equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
