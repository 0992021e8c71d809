using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// The root of a UI hierarchy. A screen overlay canvas covers the screen: its size in canvas units is
/// the screen size divided by <see cref="ScaleFactor"/>, which fits <see cref="ReferenceResolution"/>
/// to the screen (a blend, in log space, of matching the width and matching the height, by
/// <see cref="MatchWidthOrHeight"/>: 0 = width, 1 = height). A world-space canvas is a panel of
/// <see cref="RectTransform.SizeDelta"/> canvas units placed in the world by its transform (pivot at
/// the transform's position, in its local XY plane), <see cref="MetresPerUnit"/> metres per unit.
/// Overlay canvases draw over world ones, lower <see cref="SortingOrder"/> first; a canvas inside
/// another is laid out as a plain element of the outer one.
/// </summary>
public sealed class Canvas : Behaviour
{
    private UISystem? _system;
    private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    private int _sortingOrder;
    private bool _receivesPointer = true;
    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _matchWidthOrHeight = 0.5f;
    private float _constantScaleFactor = 1f;
    private float _metresPerUnit = 0.01f;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            _system?.CanvasesChanged();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            _system?.CanvasesChanged();
        }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            if (_scaleMode == value) return;
            _scaleMode = value;
            UIChanged();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution == value) return;
            _referenceResolution = value;
            UIChanged();
        }
    }

    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            if (_matchWidthOrHeight == value) return;
            _matchWidthOrHeight = value;
            UIChanged();
        }
    }

    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set
        {
            if (_constantScaleFactor == value) return;
            _constantScaleFactor = value;
            UIChanged();
        }
    }

    public float MetresPerUnit
    {
        get => _metresPerUnit;
        set
        {
            if (_metresPerUnit == value) return;
            _metresPerUnit = value;
            UIChanged();
        }
    }

    /// <summary>
    /// Whether the pointer is tested against this canvas's elements. Signs and labels in the world that
    /// nobody clicks switch it off, so the per-frame pointer test does not walk their elements.
    /// </summary>
    public bool ReceivesPointer
    {
        get => _receivesPointer;
        set
        {
            _receivesPointer = value;
            _system?.CanvasesChanged();
        }
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>()!;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        UIElements.EnsureRectTransform(owner);
        // A canvas above another makes that one a nested canvas, enabled or not.
        owner.Runtime.HierarchyChanged();
    }

    internal override void Detached() => GameObject.Runtime.HierarchyChanged();

    /// <summary>Pixels per canvas unit of a screen canvas (1 for world-space canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (RenderMode == RenderMode.WorldSpace) return 1f;
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
            var screen = GameObject.Runtime.ScreenSize;
            if (ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f || screen.X <= 0f || screen.Y <= 0f) return 1f;
            var logWidth = MathF.Log2(screen.X / ReferenceResolution.X);
            var logHeight = MathF.Log2(screen.Y / ReferenceResolution.Y);
            var match = Mathf.Clamp01(MatchWidthOrHeight);
            return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        }
    }

    /// <summary>The canvas's size in canvas units.</summary>
    public Vector2 Size => RectTransform.LayoutRect.Size;

    public bool IsRootCanvas => RectTransform.IsRootCanvasRect;

    internal Rect RootLayoutRect(RectTransform rect)
    {
        if (RenderMode == RenderMode.WorldSpace) return new Rect(0f, 0f, rect.SizeDelta.X, rect.SizeDelta.Y);
        var screen = GameObject.Runtime.ScreenSize;
        var s = ScaleFactor;
        return new Rect(0f, 0f, screen.X / s, screen.Y / s);
    }

    internal RectMap RootMap() =>
        RenderMode == RenderMode.WorldSpace ? RectMap.Identity : new RectMap(Vector2.Zero, new Vector2(ScaleFactor));

    /// <summary>A point of the canvas plane (canvas units from its lower-left corner) in the world.</summary>
    public Vector3 PlaneToWorld(Vector2 plane)
    {
        var rect = RectTransform;
        var origin = rect.SizeDelta * rect.Pivot;
        var local = (plane - origin) * MetresPerUnit;
        return Transform.TransformPoint(new Vector3(local.X, local.Y, 0f));
    }

    /// <summary>World corners of a canvas-plane rectangle: lower-left, upper-left, upper-right, lower-right.</summary>
    internal void PlaneToWorld(Rect r, Span<Vector3> corners)
    {
        corners[0] = PlaneToWorld(new Vector2(r.XMin, r.YMin));
        corners[1] = PlaneToWorld(new Vector2(r.XMin, r.YMax));
        corners[2] = PlaneToWorld(new Vector2(r.XMax, r.YMax));
        corners[3] = PlaneToWorld(new Vector2(r.XMax, r.YMin));
    }

    /// <summary>Where the main camera's ray through a screen pixel meets the canvas plane.</summary>
    internal bool ScreenToPlane(Vector2 screen, out Vector2 plane) => ScreenToPlane(screen, Camera.Main, out plane, out _);

    internal bool ScreenToPlane(Vector2 screen, Camera? camera, out Vector2 plane, out float distance)
    {
        plane = default;
        distance = float.PositiveInfinity;
        if (RenderMode != RenderMode.WorldSpace)
        {
            plane = screen;
            distance = 0f;
            return true;
        }
        if (camera is null) return false;
        var (origin, direction) = camera.ScreenPointToRay(screen);
        var normal = Transform.Forward;
        var denom = Vector3.Dot(direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(Transform.Position - origin, normal) / denom;
        if (t < 0f) return false;
        var local = Transform.InverseTransformPoint(origin + direction * t);
        var rect = RectTransform;
        plane = new Vector2(local.X, local.Y) / MetresPerUnit + rect.SizeDelta * rect.Pivot;
        distance = t;
        return true;
    }

    protected override void OnEnable()
    {
        _system = GameObject.Runtime.GetSystem<UISystem>();
        _system.Register(this);
    }

    protected override void OnDisable() => _system?.Unregister(this);
}
