/*
 * Checks which UI object a pointer press, move or release reaches, and whether the game may still
 * use that press. Tests arrange overlapping elements in a UIScene, play pointer actions that each
 * advance a frame, and compare the names gathered in _clicks, the events of a handler or the
 * capture state with what is expected. Later tests call Raycast directly, or change the scene
 * under a resting pointer, to show that hit testing follows changes made after an earlier answer.
 * Positions are given in canvas units, which equal screen pixels at the scene's default size.
 */
using System.Numerics;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

public class PointerRoutingTests
{
    private readonly UIScene _scene = new();
    /// <summary>
    /// Names of clicked buttons, in click order. xUnit makes a new instance of the class for each
    /// test case, so the list starts out empty.
    /// </summary>
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Adds a button that records its own name when clicked, so one comparison of _clicks shows
    /// both who was hit and in what order.
    /// </summary>
    private Button Button(string name, Transform parent, float x, float y, float w, float h) =>
        _scene.Button(name, parent, x, y, w, h, () => _clicks.Add(name));

    [Fact]
    public void The_topmost_element_gets_the_click_later_siblings_and_children_on_top()
    {
        var root = _scene.Canvas.Transform;
        var a = Button("a", root, 100, 100, 300, 300);
        // Covers 200 to 500 both ways and shares the square from 200 to 400 with a.
        Button("b", root, 200, 200, 300, 300);           // later sibling, overlaps a
        Button("a-child", a.Transform, 0, 0, 50, 50);   // child of a, at (100, 100)

        _scene.Click(250, 250);   // a and b overlap: b is on top
        _scene.Click(300, 150);   // only a
        _scene.Click(120, 120);   // a's child over a
        // A click that hits nothing adds no entry, so the three names below must account for the
        // first three clicks.
        _scene.Click(50, 50);     // nothing
        Assert.Equal(["b", "a", "a-child"], _clicks);
    }

    [Fact]
    public void A_higher_sorting_order_canvas_is_on_top_whatever_the_creation_order()
    {
        var top = _scene.NewCanvas("top", 5);
        var low = _scene.NewCanvas("low", -1);
        // The buttons are added in an order that does not match the sorting orders: the one on the
        // scene's own canvas comes last, yet "top" must win.
        Button("low", low.Transform, 0, 0, 500, 500);
        Button("top", top.Transform, 0, 0, 500, 500);
        Button("base", _scene.Canvas.Transform, 0, 0, 500, 500);
        _scene.Click(10, 10);
        Assert.Equal(["top"], _clicks);
    }

    [Fact]
    public void A_plain_panel_on_top_blocks_the_button_but_does_not_capture_the_pointer()
    {
        Button("under", _scene.Canvas.Transform, 0, 0, 500, 500);
        // Added after the button and of the same size, so it covers the button completely.
        var panel = _scene.Panel("panel", _scene.Canvas.Transform, 0, 0, 500, 500);

        _scene.Press(10, 10);
        // Two separate questions: the pointer is over UI because the panel is hit, but the press
        // is not captured because nothing there handles it.
        Assert.True(_scene.UI.IsPointerOverUI);
        Assert.False(_scene.UI.PointerCapturedByUI);   // the touch stick may take this press
        _scene.Release();
        Assert.Empty(_clicks);

        // With the target flag off, the hit test passes through the panel to the button below.
        panel.RaycastTarget = false;
        _scene.Click(10, 10);
        Assert.Equal(["under"], _clicks);
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_through()
    {
        Button("under", _scene.Canvas.Transform, 0, 0, 500, 500);
        var overlay = _scene.Element("overlay", _scene.Canvas.Transform, 0, 0, 500, 500);
        overlay.GameObject.AddComponent<Image>();
        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        Button("over", overlay.Transform, 0, 0, 500, 500);

        // The flag covers the whole subtree: neither the overlay's own image nor the "over" button
        // inside it is hit, so the click reaches "under".
        group.BlocksRaycasts = false;
        _scene.Click(10, 10);
        group.BlocksRaycasts = true;
        _scene.Click(10, 10);
        Assert.Equal(["under", "over"], _clicks);
    }

    [Fact]
    public void A_non_interactable_group_blocks_its_buttons_clicks_and_the_press_is_not_captured()
    {
        var panel = _scene.Element("panel", _scene.Canvas.Transform, 0, 0, 500, 500);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var inner = _scene.Element("inner", panel.Transform, 0, 0, 500, 500); // groups reach grandchildren
        var button = Button("button", inner.Transform, 0, 0, 100, 100);
        group.Interactable = false;

        // The button is hit but cannot be pressed, so the press is left uncaptured and no click
        // follows.
        _scene.Press(10, 10);
        Assert.False(_scene.UI.PointerCapturedByUI);
        _scene.Release();
        Assert.Empty(_clicks);
        // The button's own flag has not been touched; the answer comes from the group two levels
        // up.
        Assert.False(button.IsInteractable());

        // The reverse case: the group allows interaction and the button's own flag refuses. Both
        // must be on for a click.
        group.Interactable = true;
        button.Interactable = false;
        _scene.Click(10, 10);
        Assert.Empty(_clicks);

        button.Interactable = true;
        _scene.Click(10, 10);
        Assert.Equal(["button"], _clicks);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_button()
    {
        Button("button", _scene.Canvas.Transform, 100, 100, 100, 100);

        _scene.Press(150, 150);
        _scene.MoveTo(400, 400);
        _scene.Release();                // left the button before releasing
        // The button covers 100 to 200, so this press starts outside it, and releasing over it
        // later must not count as a click.
        _scene.Press(400, 400);
        _scene.MoveTo(150, 150);
        _scene.Release();                // pressed elsewhere, released on it
        Assert.Empty(_clicks);

        _scene.Press(150, 150);
        _scene.MoveTo(180, 120);         // wandering inside is fine
        _scene.Release();
        Assert.Equal(["button"], _clicks);
    }

    [Fact]
    public void The_capture_lasts_from_the_press_through_the_release_frame()
    {
        var seen = new List<bool>();
        var probe = new GameObject("probe").AddComponent<CaptureProbe>();
        // Must be set before the first frame runs, since the probe's Update adds to this list.
        probe.Seen = seen;
        Button("button", _scene.Canvas.Transform, 100, 100, 100, 100);

        // Each of the six calls below runs one frame and adds one entry. The first entry is
        // already true, so the UI has handled the press before the probe's Update in the same
        // frame.
        _scene.Press(150, 150);
        _scene.MoveTo(600, 600);         // dragged off the button: still captured
        // Still true in the release frame, so game code that reacts to the release can tell that
        // it belonged to the UI. The Step after it gives the first false.
        _scene.Release();
        _scene.Step();
        _scene.Press(600, 600);          // a press on empty screen is the game's
        _scene.Release();
        Assert.Equal([true, true, true, false, false, false], seen);
    }

    /// <summary>
    /// Samples the capture state from Update, at the point in the frame where game scripts would
    /// read it.
    /// </summary>
    private sealed class CaptureProbe : Behaviour
    {
        public List<bool> Seen = null!;
        protected override void Update() => Seen.Add(UISystem.Current.PointerCapturedByUI);
    }

    [Fact]
    public void Hidden_and_disabled_elements_do_not_catch_the_pointer()
    {
        var under = Button("under", _scene.Canvas.Transform, 0, 0, 500, 500);
        var over = Button("over", _scene.Canvas.Transform, 0, 0, 500, 500);
        // First way of taking the button out: its whole object is inactive.
        over.GameObject.SetActive(false);
        _scene.Click(10, 10);
        over.GameObject.SetActive(true);
        // Second way: the object stays active while its image and its button component are both
        // switched off.
        over.GetComponent<Image>()!.Enabled = false;
        over.Enabled = false;
        _scene.Click(10, 10);
        Assert.Equal(["under", "under"], _clicks);
        GC.KeepAlive(under);
    }

    [Fact]
    public void Scaled_elements_are_hit_where_they_are_drawn()
    {
        var b = Button("b", _scene.Canvas.Transform, 100, 100, 100, 100);
        // With the pivot at the lower-left corner, scaling grows the button up and to the right
        // from (100, 100).
        b.RectTransform.Pivot = Vector2.Zero;
        b.Transform.LocalScale = new Vector3(2, 2, 1); // now covers (100..300)
        // Outside the unscaled button, which ends at 200, so a hit here proves that the scale is
        // applied.
        _scene.Click(250, 250);
        b.Transform.LocalScale = Vector3.Zero;          // scaled away: not hit
        // Clicks the very point the button has shrunk to, where an empty rectangle could still
        // pass a test of its edges.
        _scene.Click(100, 100);
        Assert.Equal(["b"], _clicks);
    }

    [Fact]
    public void Custom_handlers_get_down_up_click_and_drag_in_order()
    {
        var target = _scene.Panel("target", _scene.Canvas.Transform, 0, 0, 500, 500);
        // A custom component in place of a button: implementing the handler interfaces is enough
        // to receive events.
        var handler = target.GameObject.AddComponent<RecordingHandler>();

        _scene.Press(100, 100);
        _scene.MoveTo(102, 100);   // under the drag threshold
        // Passes the threshold, so begin-drag and the first drag arrive in the same frame. The
        // delta is 130 - 102 = 28, measured from the previous frame's position and not from the
        // press at 100.
        _scene.MoveTo(130, 100);
        _scene.MoveTo(160, 110);
        // The object is still under the pointer, so a click is sent even after a drag, between up
        // and end-drag.
        _scene.Release();
        Assert.Equal(["down", "begin-drag", "drag (28, 0)", "drag (30, 10)", "up", "click", "end-drag"], handler.Events);
        // No frame has run since the release, so the capture taken by the custom handler still
        // holds.
        Assert.True(_scene.UI.PointerCapturedByUI);
    }

    /// <summary>
    /// Logs each callback as text, so one list comparison checks the order and the drag deltas
    /// together.
    /// </summary>
    private sealed class RecordingHandler : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin-drag");
        /// <summary>
        /// Delta is the movement since the previous frame, not since the press.
        /// </summary>
        public void OnDrag(PointerEventData e) => Events.Add($"drag ({e.Delta.X}, {e.Delta.Y})");
        public void OnEndDrag(PointerEventData e) => Events.Add("end-drag");
    }

    [Fact]
    public void A_world_space_button_is_hit_through_the_main_camera()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10); // looks along +Z at the origin
        var world = _scene.NewCanvas("world", 0);
        world.RenderMode = RenderMode.WorldSpace;
        world.RectTransform.SizeDelta = new Vector2(400, 400); // 4 m square centred on the origin
        Button("world", world.Transform, 0, 0, 200, 400);       // left half: world x in [-2, 0]

        // Screen positions come from the camera's own projection, so the test does not depend on
        // the screen size or the field of view.
        var leftOfCentre = cam.WorldToScreenPoint(new Vector3(-1, 0, 0));
        var rightOfCentre = cam.WorldToScreenPoint(new Vector3(1, 0, 0));
        // The right half of the canvas is empty and must give no click, so the single entry comes
        // from the left one.
        _scene.Click(rightOfCentre.X, rightOfCentre.Y);
        _scene.Click(leftOfCentre.X, leftOfCentre.Y);
        Assert.Equal(["world"], _clicks);
    }

    [Fact]
    public void A_world_canvas_that_receives_no_pointer_lets_the_press_through()
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var world = _scene.NewCanvas("sign", 0);
        world.RenderMode = RenderMode.WorldSpace;
        world.RectTransform.SizeDelta = new Vector2(400, 400);
        Button("sign", world.Transform, 0, 0, 400, 400);
        world.ReceivesPointer = false;

        // The origin is the centre of the canvas, and the button fills the canvas, so this point
        // hits it once the canvas receives pointers.
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        _scene.Click(centre.X, centre.Y);
        Assert.Empty(_clicks);
        // The direct query agrees with the click: it finds no object at all, not merely one that
        // ignores the press.
        Assert.Null(Runtime.Current.GetSystem<UISystem>().Raycast(new Vector2(centre.X, centre.Y)));

        world.ReceivesPointer = true;
        _scene.Click(centre.X, centre.Y);
        Assert.Equal(["sign"], _clicks);
    }

    [Fact]
    public void Canvas_order_and_roots_follow_changes_made_after_a_raycast()
    {
        var ui = _scene.UI;
        var other = _scene.NewCanvas("other", 1);
        var under = Button("under", _scene.Canvas.Transform, 0, 0, 500, 500);
        var over = Button("over", other.Transform, 0, 0, 50, 50);
        // This first answer comes before any change, so a canvas order remembered from it would
        // show up as a wrong result in the checks below.
        Assert.Same(over.GameObject, ui.Raycast(new Vector2(10, 10)));

        other.SortingOrder = -1;   // now below the first canvas
        Assert.Same(under.GameObject, ui.Raycast(new Vector2(10, 10)));

        // Under a plain object holding a switched-off canvas, "other" is a nested canvas of no live
        // root: not hit at all. Once that canvas is destroyed it is a root again.
        var holder = new GameObject("holder");
        var holderCanvas = holder.AddComponent<Canvas>();
        holderCanvas.Enabled = false;
        // Puts "other" back on top first, so the next miss can be blamed on the new parent and not
        // on the sorting order.
        other.SortingOrder = 5;
        Assert.Same(over.GameObject, ui.Raycast(new Vector2(10, 10)));
        other.Transform.SetParent(holder.Transform, false);
        Assert.Same(under.GameObject, ui.Raycast(new Vector2(10, 10)));
        // Takes effect at once. No frame runs between these raycasts, so each one must notice the
        // change by itself.
        EngineObject.DestroyImmediate(holderCanvas);
        Assert.Same(over.GameObject, ui.Raycast(new Vector2(10, 10)));

        // Moved under the first canvas, it is laid out as an element of it: a 100-unit square at its centre.
        other.Transform.SetParent(_scene.Canvas.Transform, false);
        Assert.Same(under.GameObject, ui.Raycast(new Vector2(10, 10)));
        // The square's lower-left corner is at (540 - 50, 960 - 50) = (490, 910), so the 50-unit
        // button covers 490 to 540 by 910 to 960 and contains this point.
        Assert.Same(over.GameObject, ui.Raycast(new Vector2(500, 920)));
    }

    /// <summary>
    /// The pointer rests at (10, 10) over nothing it can press; then one change puts the button
    /// "target" under it without the pointer moving. The next frame must hover it and a press there
    /// must click it (the hit test may not answer from before the change).
    /// </summary>
    [Theory]
    [InlineData("moved")]
    [InlineData("grown")]
    [InlineData("scaled")]
    [InlineData("switched on")]
    [InlineData("parent switched on")]
    [InlineData("reparented")]
    [InlineData("holder moved in")]
    [InlineData("graphic enabled")]
    [InlineData("raycast target")]
    [InlineData("graphic added")]
    [InlineData("blocker destroyed")]
    [InlineData("group blocks again")]
    [InlineData("sibling order")]
    [InlineData("screen resized")]
    [InlineData("canvas scale")]
    public void A_change_under_a_still_pointer_reaches_the_hover_and_the_next_press(string change)
    {
        var root = _scene.Canvas.Transform;
        var ui = _scene.UI;
        // Starts at 100 to 150, away from the pointer at (10, 10). Most cases first move it to the
        // origin and block it in some other way.
        var target = Button("target", root, 100, 100, 50, 50);
        // Holds the one change under test. Each case does its setup at once and leaves this for
        // after the first hover check.
        Action apply;
        switch (change)
        {
            case "moved":
                apply = () => target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                break;
            case "grown":
                target.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5, 5);
                target.GetComponent<RectTransform>()!.SizeDelta = new Vector2(4, 4);
                // Before the change the button covers 5 to 9 and just misses the pointer;
                // afterwards it covers 5 to 105.
                apply = () => target.GetComponent<RectTransform>()!.SizeDelta = new Vector2(100, 100);
                break;
            case "scaled":
                // Pivot at the lower-left corner (5, 5): scaled up, the button reaches the pointer.
                target.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(5, 5);
                target.GetComponent<RectTransform>()!.SizeDelta = new Vector2(4, 4);
                // 4 * 3 = 12 units, so the button then covers 5 to 17.
                apply = () => target.Transform.LocalScale = new Vector3(3, 3, 1);
                break;
            case "switched on":
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                target.GameObject.SetActive(false);
                apply = () => target.GameObject.SetActive(true);
                break;
            case "parent switched on":
            {
                var holder = UIElements.CreateElement("holder", root);
                // The holder fills the canvas, so the target's zero offset still means the canvas
                // corner.
                holder.StretchToParent();
                target.Transform.SetParent(holder.Transform, false);
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                holder.GameObject.SetActive(false);
                // The change is made on the parent; the target's own active flag is not touched.
                apply = () => holder.GameObject.SetActive(true);
                break;
            }
            case "reparented":
            {
                // A plain object with no canvas above it, so the target cannot be hit until it
                // moves back under the root.
                var away = new GameObject("away");
                target.Transform.SetParent(away.Transform, false);
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                apply = () => target.Transform.SetParent(root, false);
                break;
            }
            case "holder moved in":
            {
                // Plain objects (no RectTransform) on both sides: the canvas is further up.
                var plain = new GameObject("plain", root);
                var holder = new GameObject("holder");
                target.Transform.SetParent(holder.Transform, false);
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                // The object that moves is the target's parent, and neither it nor its new parent
                // is a UI element, so the change has to be noticed through plain objects.
                apply = () => holder.Transform.SetParent(plain.Transform, false);
                break;
            }
            case "graphic enabled":
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                target.GetComponent<Image>()!.Enabled = false;
                apply = () => target.GetComponent<Image>()!.Enabled = true;
                break;
            case "raycast target":
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                target.GetComponent<Image>()!.RaycastTarget = false;
                apply = () => target.GetComponent<Image>()!.RaycastTarget = true;
                break;
            case "graphic added":
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                // The button component stays, but without a graphic there is nothing for the
                // pointer to hit.
                EngineObject.DestroyImmediate(target.GetComponent<Image>());
                apply = () => target.GameObject.AddComponent<Image>();
                break;
            case "blocker destroyed":
            {
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                var blocker = _scene.Panel("blocker", root, 0, 0, 500, 500);
                // Destroys the panel's graphic component at once, which uncovers the target
                // without changing the target itself.
                apply = () => EngineObject.DestroyImmediate(blocker);
                break;
            }
            case "group blocks again":
            {
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                var under = Button("under", root, 0, 0, 500, 500);
                // Places "under" behind the target, so it is hit while the group lets the pointer
                // through and covered again afterwards.
                under.Transform.SetAsFirstSibling();
                var group = target.GameObject.AddComponent<CanvasGroup>();
                group.BlocksRaycasts = false;   // the pointer reaches "under" through the target
                apply = () => group.BlocksRaycasts = true;
                break;
            }
            case "sibling order":
            {
                target.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
                var over = Button("over", root, 0, 0, 500, 500);
                // "over" was added last and covers the target. Moving it to the front of the
                // sibling list draws it first, and so beneath.
                apply = () => over.Transform.SetAsFirstSibling();
                break;
            }
            case "screen resized":
                // One canvas unit per pixel on the reference-sized screen; a tenth of a pixel on a
                // screen ten times smaller, where the element at (90, 90) units covers (9, 9) to (14, 14).
                target.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(90, 90);
                // The pointer stays at pixel (10, 10); what moves is the area the button covers on
                // the screen.
                apply = () => _scene.Runtime.ScreenSize = new Vector2(108, 192);
                break;
            case "canvas scale":
                target.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(90, 90);
                // The mode is switched during setup, so the scale factor is the single thing that
                // changes later. At 0.1, 90 units land on pixel 9 and the 50-unit button ends at
                // 14.
                _scene.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
                apply = () => _scene.Canvas.ConstantScaleFactor = 0.1f;
                break;
            default:
                // Makes a case name without a matching branch fail at once instead of running with
                // no change.
                throw new ArgumentOutOfRangeException(nameof(change));
        }

        _scene.MoveTo(10, 10);
        // A second frame with the pointer at rest, so any hit result kept for a still pointer is
        // in place before the change.
        _scene.Step();
        // Compares against the target and not against null, because in some cases another object
        // is hovered at this point.
        Assert.NotSame(target.GameObject, ui.HoveredObject);

        apply();
        // One frame with no pointer input: the hover has to change because of the scene alone.
        _scene.Step();
        Assert.Same(target.GameObject, ui.HoveredObject);
        // Pressed at the same position, so the press must find the target without the help of a
        // move.
        _scene.Press(10, 10);
        _scene.Release();
        // Exactly one entry: neither "under" nor "over" may have received a click in the cases
        // that add them.
        Assert.Equal(["target"], _clicks);
    }
}
