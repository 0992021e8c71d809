/*
 * Checks what the UI system hands over for drawing: which graphics are listed, in what order, and
 * with which colour, corners and font size. Tests set up elements in a UIScene, call Collect to
 * gather items for one render mode, and compare them with values worked out by hand. Image fill
 * geometry and the fade tween on a CanvasGroup are checked directly on the component instead.
 */
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class DrawListTests
{
    private readonly UIScene _scene = new();
    private readonly List<UIDrawItem> _items = new();

    /// <summary>
    /// Refills and returns the one shared list, so a result is valid until the next call.
    /// </summary>
    private List<UIDrawItem> Collect(RenderMode mode = RenderMode.ScreenSpaceOverlay)
    {
        _items.Clear();
        _scene.UI.CollectDrawItems(_items, mode);
        return _items;
    }

    [Fact]
    public void Group_alphas_multiply_down_the_hierarchy_unless_a_group_ignores_its_parents()
    {
        var outer = _scene.Element("outer", _scene.Canvas.Transform, 0, 0, 100, 100);
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _scene.Element("inner", outer.Transform, 0, 0, 100, 100);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.5f;
        var image = inner.GameObject.AddComponent<Image>();
        image.Color = new Color(1, 0, 0, 0.8f);

        // 0.5 (outer) * 0.5 (inner) * 0.8 (image) = 0.2.
        Assert.Equal(0.2f, Collect().Single().Color.A, 5);
        Assert.Equal(0.2f, image.EffectiveColor.A, 5);

        // The outer group drops out: 0.5 * 0.8 = 0.4.
        innerGroup.IgnoreParentGroups = true;
        Assert.Equal(0.4f, Collect().Single().Color.A, 5);
        // The same 0.4 by another route: the inner alpha and its ignore flag both stop counting,
        // so the outer 0.5 applies again.
        innerGroup.Enabled = false;              // a disabled group does nothing
        Assert.Equal(0.4f, Collect().Single().Color.A, 5);
        innerGroup.Enabled = true;
        innerGroup.Alpha = 0f;                   // invisible graphics are left out
        Assert.Empty(Collect());
    }

    [Fact]
    public void Items_come_in_draw_order_with_their_screen_rectangles()
    {
        // Created first but with the higher sorting order, so its panel must come last.
        var front = _scene.NewCanvas("front", 10);
        _scene.Panel("front-panel", front.Transform, 0, 0, 10, 10);
        var parent = _scene.Panel("parent", _scene.Canvas.Transform, 100, 100, 200, 200);
        _scene.Panel("child", parent.Transform, 10, 10, 20, 20);
        _scene.Panel("sibling", _scene.Canvas.Transform, 0, 0, 5, 5);
        _scene.Panel("hidden", _scene.Canvas.Transform, 0, 0, 5, 5).Enabled = false;

        var items = Collect();
        Assert.Equal(["parent", "child", "sibling", "front-panel"], items.Select(i => i.Graphic.Name));
        // Child positions add to the parent's: 100 + 10 = 110, and 110 + 20 gives the upper-right
        // corner at 130.
        Assert.Equal(new Rect(110, 110, 20, 20), items[1].Rect);
        Assert.Equal(new System.Numerics.Vector3(130, 130, 0), items[1].UpperRight);
    }

    [Fact]
    public void Disabled_controls_are_tinted_and_fonts_are_scaled_to_pixels()
    {
        // Half the reference size in both directions, so a font size of 40 comes out as 20 pixels.
        var scene = new UIScene(540f, 960f);
        var button = scene.Button("b", scene.Canvas.Transform, 0, 0, 100, 100);
        var label = scene.Element("label", button.Transform, 0, 0, 100, 100).GameObject.AddComponent<Text>();
        label.FontSize = 40;
        button.Interactable = false;

        var items = new List<UIDrawItem>();
        scene.UI.CollectDrawItems(items, RenderMode.ScreenSpaceOverlay);
        Assert.Equal(button.DisabledColor, items[0].Color);
        Assert.Equal(20f, items[1].FontSize, 4);
    }

    [Fact]
    public void World_space_items_are_listed_apart_with_world_corners()
    {
        var world = _scene.NewCanvas("world", 0);
        world.RenderMode = RenderMode.WorldSpace;
        world.RectTransform.SizeDelta = new System.Numerics.Vector2(100, 100);
        _scene.Panel("sign", world.Transform, 0, 0, 100, 100);

        Assert.DoesNotContain(Collect(), i => i.Graphic.Name == "sign");
        var item = Collect(RenderMode.WorldSpace).Single();
        Assert.True(item.IsWorldSpace);
        // 100 canvas units make one world unit, and the canvas is centred on the origin, hence
        // corners at half a unit either side.
        Assert.Equal(new System.Numerics.Vector3(-0.5f, -0.5f, 0), item.LowerLeft);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0.5f, 0), item.UpperRight);
    }

    [Fact]
    public void Fill_geometry_for_horizontal_and_radial_images()
    {
        var image = _scene.Panel("img", _scene.Canvas.Transform, 0, 0, 10, 10);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.25f;
        // The area is in fractions of the image, not in pixels.
        Assert.Equal(new Rect(0, 0, 0.25f, 1), image.FilledArea());
        image.FillOrigin = FillOrigins.Right;
        // Filling from the right starts at 1 - 0.25 = 0.75.
        Assert.Equal(new Rect(0.75f, 0, 0.25f, 1), image.FilledArea());

        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigins.RadialTop;
        image.FillAmount = 0.5f;
        // The pair is start angle and sweep in degrees: the top is 90, and half a turn clockwise
        // is -180.
        Assert.Equal((90f, -180f), image.RadialSweep());
        image.FillClockwise = false;
        image.FillAmount = 2f; // clamped
        // An amount of 2 counts as 1, a full turn, and the sign is positive when
        // counter-clockwise.
        Assert.Equal((90f, 360f), image.RadialSweep());
    }

    [Fact]
    public void A_group_fade_tween_drives_alpha_and_stays_in_range()
    {
        var group = _scene.Canvas.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // OutBack overshoots its end value before settling, so without clamping alpha would rise
        // above 1 on the way.
        group.TweenFade(1f, 0.5f).SetEase(Ease.OutBack);
        for (var i = 0; i < 40; i++)
        {
            _scene.Step();
            Assert.InRange(group.Alpha, 0f, 1f);
        }
        Assert.Equal(1f, group.Alpha);
        // Completing jumps to the end value without a frame. The count of 1 also shows that the
        // earlier fade is no longer live on this target.
        Assert.Equal(1, Tweens.Complete(group.TweenFade(0f, 1f).Target!));
        Assert.Equal(0f, group.Alpha);
    }
}
