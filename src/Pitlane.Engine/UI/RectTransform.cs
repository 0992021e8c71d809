using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle. The anchors (fractions of the parent's
/// rectangle) give the reference area; <see cref="SizeDelta"/> is the size beyond the anchors' span
/// and <see cref="AnchoredPosition"/> the pivot's offset from the anchors' pivot point. Units are
/// canvas units: pixels of the canvas's reference resolution for a scaled screen canvas. The object's
/// <see cref="Transform.LocalScale"/> (x, y) scales the element about its pivot when it is drawn and
/// hit; its position and rotation are not used under a canvas. An element's parent rectangle is the
/// nearest ancestor with a RectTransform; the root canvas's rectangle is the whole canvas.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    private Vector2 _anchorMin = Half;
    private Vector2 _anchorMax = Half;
    private Vector2 _pivot = Half;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            _anchorMin = value;
            UIChanged();
        }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            _anchorMax = value;
            UIChanged();
        }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            UIChanged();
        }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set
        {
            if (_anchoredPosition == value) return;
            _anchoredPosition = value;
            UIChanged();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            UIChanged();
        }
    }

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        owner.Transform.IsUIElement = true;
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta -= offset;
            AnchoredPosition += offset * (Vector2.One - Pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta += offset;
            AnchoredPosition += offset * Pivot;
        }
    }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public RectTransform StretchToParent()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Places a fixed-size element: anchors and pivot at one normalized point of the parent.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 anchoredPosition = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        SizeDelta = size;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>The nearest ancestor with a RectTransform (null at a root canvas or outside any canvas).</summary>
    public RectTransform? ParentRect
    {
        get
        {
            if (IsRootCanvasRect) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    /// <summary>The canvas that draws this element (the root canvas above it), if any.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null) found = c;
            }
            return found;
        }
    }

    internal bool IsRootCanvasRect
    {
        get
        {
            if (GameObject.GetComponent<Canvas>() is null) return false;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    /// <summary>Layout rectangle in canvas space (canvas units from the canvas's lower-left corner), before scales.</summary>
    public Rect LayoutRect
    {
        get
        {
            Resolve(out var rect, out _, out _);
            return rect;
        }
    }

    /// <summary>Size in canvas units.</summary>
    public Vector2 Size => LayoutRect.Size;

    /// <summary>The rectangle relative to the pivot, in canvas units (x, y = the lower-left corner's offset).</summary>
    public Rect LocalRect
    {
        get
        {
            var r = LayoutRect;
            return new Rect(-Pivot.X * r.Width, -Pivot.Y * r.Height, r.Width, r.Height);
        }
    }

    /// <summary>
    /// The element's rectangle in screen pixels (origin bottom-left, y up), scales applied. For a
    /// world-space canvas: the screen bounds of its world corners as the main camera sees them.
    /// </summary>
    public Rect Rect
    {
        get
        {
            Resolve(out var layout, out var map, out var canvas);
            if (canvas is { RenderMode: RenderMode.WorldSpace })
            {
                Span<Vector3> corners = stackalloc Vector3[4];
                canvas.PlaneToWorld(map.Apply(layout), corners);
                return WorldCornersToScreen(corners);
            }
            return map.Apply(layout);
        }
    }

    /// <summary>
    /// The pivot's position relative to the parent's pivot in canvas units. Setting it moves the
    /// element by changing <see cref="AnchoredPosition"/>.
    /// </summary>
    public Vector2 LocalPosition
    {
        get
        {
            var parent = ParentRect;
            var own = PivotPoint();
            return parent is null ? own : own - parent.PivotPoint();
        }
        set => AnchoredPosition += value - LocalPosition;
    }

    /// <summary>The pivot in canvas space.</summary>
    internal Vector2 PivotPoint()
    {
        var r = LayoutRect;
        return r.PointAt(Pivot);
    }

    /// <summary>The four corners in world space (lower-left, upper-left, upper-right, lower-right).</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("room for four corners is needed", nameof(corners));
        Resolve(out var layout, out var map, out var canvas);
        var r = map.Apply(layout);
        if (canvas is { RenderMode: RenderMode.WorldSpace })
        {
            canvas.PlaneToWorld(r, corners);
            return;
        }
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Whether a screen point (pixels) falls on the element as drawn.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocal(screen, out var local) && LocalRect.Contains(local);

    /// <summary>
    /// Converts a screen point to a point relative to the pivot in unscaled canvas units (the space of
    /// <see cref="LocalRect"/>). False when the point can't be mapped (a world canvas seen edge-on or
    /// without a camera).
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        Resolve(out var layout, out var map, out var canvas);
        Vector2 plane;
        if (canvas is { RenderMode: RenderMode.WorldSpace })
        {
            if (!canvas.ScreenToPlane(screen, out plane))
            {
                local = default;
                return false;
            }
        }
        else
        {
            plane = screen;
        }
        var layoutPoint = map.Inverse(plane);
        local = layoutPoint - layout.PointAt(Pivot);
        return true;
    }

    /// <summary>Layout rectangle inside a parent rectangle (both canvas space).</summary>
    public Rect LayoutIn(Rect parent)
    {
        var anchorMin = parent.PointAt(AnchorMin);
        var anchorMax = parent.PointAt(AnchorMax);
        var span = anchorMax - anchorMin;
        var size = span + SizeDelta;
        var pivot = anchorMin + span * Pivot + AnchoredPosition;
        var min = pivot - size * Pivot;
        return new Rect(min.X, min.Y, size.X, size.Y);
    }

    /// <summary>Layout rectangle, plane map and drawing canvas of this element (walks up the hierarchy).</summary>
    internal void Resolve(out Rect layout, out RectMap map, out Canvas? canvas)
    {
        if (GameObject.GetComponent<Canvas>() is { } own && IsRootCanvasRect)
        {
            canvas = own;
            layout = own.RootLayoutRect(this);
            map = own.RootMap();
            return;
        }
        var parent = ParentRect;
        Rect parentRect;
        RectMap parentMap;
        if (parent is null)
        {
            // Outside any canvas: laid out against the screen, unscaled.
            canvas = null;
            parentRect = new Rect(0f, 0f, GameObject.Runtime.ScreenSize.X, GameObject.Runtime.ScreenSize.Y);
            parentMap = RectMap.Identity;
        }
        else
        {
            parent.Resolve(out parentRect, out parentMap, out canvas);
        }
        ResolveChild(parentRect, parentMap, out layout, out map);
    }

    /// <summary>Layout and map of this element given its parent's (the UI walk passes them down).</summary>
    internal void ResolveChild(in Rect parentRect, in RectMap parentMap, out Rect layout, out RectMap map)
    {
        layout = LayoutIn(parentRect);
        var s = Transform.LocalScale;
        map = parentMap.ScaledAbout(layout.PointAt(Pivot), new Vector2(s.X, s.Y));
    }

    private static Rect WorldCornersToScreen(ReadOnlySpan<Vector3> corners)
    {
        var camera = Camera.Main;
        if (camera is null) return default;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = camera.WorldToScreenPoint(corners[i]);
            var q = new Vector2(p.X, p.Y);
            min = Vector2.Min(min, q);
            max = Vector2.Max(max, q);
        }
        return Rect.FromMinMax(min, max);
    }
}
