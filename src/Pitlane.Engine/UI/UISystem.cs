using System.Numerics;

namespace Pitlane.Engine.UI;

/// <summary>
/// Routes the primary pointer to the UI and lays the UI out for drawing. It runs at the start of each
/// frame, right after input is sampled, so every behaviour sees this frame's routing.
/// <list type="bullet">
/// <item>Hit test: screen canvases first (higher sorting order first), then world-space canvases
///   (higher sorting order, then nearer). Within a canvas the topmost raycast-target graphic wins:
///   children over parents, later siblings over earlier ones. Groups that don't block raycasts let
///   the pointer through.</item>
/// <item>A press goes to the nearest handler object at or above the topmost hit: one with a pointer
///   handler that is live, and for controls, interactable. Such a press is captured by the UI:
///   <see cref="PointerCapturedByUI"/> stays true up to and including the frame of its release.
///   A press on a plain graphic (or a disabled control) is not captured.</item>
/// <item>Release: up to the press object; a click too if the pointer is still over it.</item>
/// <item>Drags: after the pointer moved <see cref="DragThreshold"/> pixels from the press (sliders at
///   once), to the nearest drag handler at or above the pressed graphic.</item>
/// </list>
/// </summary>
public sealed class UISystem : IFrameSystem
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Canvas> _screenPointer = new();
    private readonly List<Canvas> _worldPointer = new();
    private Runtime? _runtime;
    private bool _canvasesDirty = true;
    private int _sortedHierarchyVersion;
    private bool _hitCached;
    private Vector2 _hitPoint;
    private Vector2 _hitScreenSize;
    private int _hitUIVersion;
    private GameObject? _hit;
    private readonly PointerEventData _event = new();
    private GameObject? _pressObject;
    private GameObject? _dragObject;
    private bool _dragging;
    private bool _clearCaptureNextFrame;
    private InputField? _focused;
    private Camera? _camera;

    public FramePhase Phase => FramePhase.EarlyFrame;

    /// <summary>The current runtime's UI system.</summary>
    public static UISystem Current => Runtime.Current.GetSystem<UISystem>();

    /// <summary>Pixels the pointer must move from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The pointer is over a graphic that catches it (this frame).</summary>
    public bool IsPointerOverUI { get; private set; }

    /// <summary>The current press started on an interactive UI element (true through its release frame).</summary>
    public bool PointerCapturedByUI { get; private set; }

    /// <summary>The object under the pointer that would take a press, if any.</summary>
    public GameObject? HoveredObject { get; private set; }

    /// <summary>The object that took the current press, if any.</summary>
    public GameObject? PressedObject => _pressObject;

    public InputField? FocusedInputField => _focused;

    /// <summary>Registered canvases, in draw order as of the last sort.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas canvas)
    {
        _runtime = canvas.GameObject.Runtime;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
        _canvasesDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _canvasesDirty = true;
    }

    /// <summary>A registered canvas changed its sorting order, render mode or pointer setting.</summary>
    internal void CanvasesChanged() => _canvasesDirty = true;

    internal void Focus(InputField field)
    {
        if (_focused == field) return;
        var previous = _focused;
        _focused = field;
        field.GameObject.Runtime.Input.KeyboardCaptured = true;
        previous?.DeactivateInputField();
    }

    internal void Unfocus(InputField field)
    {
        if (_focused == field) _focused = null;
    }

    public void OnSceneUnloaded()
    {
        if (!_pressObject.IsAlive()) _pressObject = null;
        if (!_dragObject.IsAlive()) _dragObject = null;
        if (_focused is not null && !_focused.IsAlive()) _focused = null;
        _hitCached = false;
        _hit = null;
    }

    // ---- routing ------------------------------------------------------------------------------

    public void Tick(float deltaTime, float unscaledDeltaTime)
    {
        var input = Runtime.Current.Input;
        if (_clearCaptureNextFrame)
        {
            PointerCapturedByUI = false;
            _clearCaptureNextFrame = false;
        }
        var position = input.PointerPosition;
        var hit = _canvases.Count == 0 ? null : Raycast(position);
        IsPointerOverUI = hit is not null;
        var handler = hit is null ? null : FindHandlerObject(hit);
        HoveredObject = handler;

        _event.Position = position;
        _event.Delta = input.PointerDelta;
        _event.PointerCurrentRaycast = hit;

        if (input.GetPointerButtonDown(0)) Press(handler, hit, position);
        else if (input.GetPointerButton(0)) Hold(position);
        if (input.GetPointerButtonUp(0)) Release(handler);

        var hadFocus = _focused is not null;
        if (_focused is { } field)
        {
            if (field.IsAlive()) field.ProcessTyping(input);
            else _focused = null;
        }
        // The frame whose Enter or Escape ends the edit still belongs to the field.
        input.KeyboardCaptured = hadFocus || _focused is not null;
    }

    private void Press(GameObject? handler, GameObject? hit, Vector2 position)
    {
        if (_focused is { } field && (handler is null || handler != field.GameObject)) field.DeactivateInputField();
        _pressObject = handler;
        _dragObject = null;
        _dragging = false;
        _event.PressPosition = position;
        _event.PointerPress = handler;
        _event.Dragging = false;
        if (handler is null) return;
        PointerCapturedByUI = true;
        _clearCaptureNextFrame = false;
        SetPressed(handler, true);
        Send<IPointerDownHandler>(handler, static (h, e) => h.OnPointerDown(e));
        _dragObject = FindUp<IDragHandler>(hit!) ?? FindUp<IBeginDragHandler>(hit!);
    }

    private void Hold(Vector2 position)
    {
        if (_dragObject is not { } drag || !drag.IsAlive()) return;
        if (!_dragging)
        {
            // Sliders follow the pointer from the first pixel; other drags wait for the threshold.
            if (drag.GetComponent<Slider>() is null && Vector2.Distance(position, _event.PressPosition) < DragThreshold) return;
            _dragging = true;
            _event.Dragging = true;
            Send<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
        }
        if (_event.Delta != Vector2.Zero) Send<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? handlerUnderPointer)
    {
        var press = _pressObject;
        _pressObject = null;
        if (press is not null && press.IsAlive())
        {
            SetPressed(press, false);
            Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
            if (handlerUnderPointer == press) Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        }
        if (_dragging && _dragObject is { } drag && drag.IsAlive()) Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));
        _dragObject = null;
        _dragging = false;
        _event.Dragging = false;
        _event.PointerPress = null;
        if (PointerCapturedByUI) _clearCaptureNextFrame = true;
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                call(handler, _event);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"{components[i].GetType().Name} on '{target.Name}'");
            }
        }
    }

    private static void SetPressed(GameObject go, bool pressed)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable s) s.IsPressed = pressed && s.IsInteractable();
    }

    /// <summary>The nearest object at or above the hit with a live handler (controls must be interactable).</summary>
    private static GameObject? FindHandlerObject(GameObject hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var components = go.Components;
            var found = false;
            var groupChecked = false;
            var groupInteractable = true;
            for (var i = 0; i < components.Count && !found; i++)
            {
                var c = components[i];
                if (c is not (IPointerDownHandler or IPointerUpHandler or IPointerClickHandler or IDragHandler or IBeginDragHandler or IEndDragHandler)) continue;
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                if (c is Selectable s)
                {
                    if (!groupChecked)
                    {
                        groupInteractable = CanvasGroup.StateOf(go).Interactable;
                        groupChecked = true;
                    }
                    if (!s.Interactable || !groupInteractable) continue;
                }
                found = true;
            }
            if (found) return go;
            if (go.GetComponent<Canvas>() is { } canvas && canvas.IsRootCanvas) return null;
        }
        return null;
    }

    private static GameObject? FindUp<T>(GameObject from) where T : class
    {
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && components[i] is not Behaviour { IsActiveAndEnabled: false }) return t.GameObject;
        }
        return null;
    }

    // ---- hit testing --------------------------------------------------------------------------

    /// <summary>
    /// The object of the topmost raycast-target graphic under a screen point, or null. Over screen
    /// canvases only, the answer is kept until the point, the screen size or anything the test reads
    /// changes (<see cref="Runtime.UIVersion"/>); world canvases move with the camera and are tested each time.
    /// </summary>
    public GameObject? Raycast(Vector2 screen)
    {
        SortCanvases();
        if (_runtime is null || _worldPointer.Count > 0) return RaycastNow(screen);
        var screenSize = _runtime.ScreenSize;
        var version = _runtime.UIVersion;
        if (_hitCached && version == _hitUIVersion && screen == _hitPoint && screenSize == _hitScreenSize && _hit is not { IsDestroyed: true }) return _hit;
        _hit = RaycastNow(screen);
        _hitCached = true;
        _hitPoint = screen;
        _hitScreenSize = screenSize;
        _hitUIVersion = version;
        return _hit;
    }

    private GameObject? RaycastNow(Vector2 screen)
    {
        for (var i = _screenPointer.Count - 1; i >= 0; i--)
        {
            var hit = RaycastCanvas(_screenPointer[i], screen);
            if (hit is not null) return hit;
        }
        if (_worldPointer.Count == 0) return null;
        GameObject? best = null;
        var camera = MainCamera();
        var bestOrder = int.MinValue;
        var bestDistance = float.PositiveInfinity;
        for (var i = _worldPointer.Count - 1; i >= 0; i--)
        {
            var canvas = _worldPointer[i];
            if (!canvas.ScreenToPlane(screen, camera, out var plane, out var distance)) continue;
            if (canvas.SortingOrder < bestOrder || (canvas.SortingOrder == bestOrder && distance >= bestDistance)) continue;
            var hit = RaycastCanvas(canvas, plane);
            if (hit is null) continue;
            best = hit;
            bestOrder = canvas.SortingOrder;
            bestDistance = distance;
        }
        return best;
    }

    /// <summary>The main camera, looked up again only when the cached one stops qualifying (the lookup allocates).</summary>
    private Camera? MainCamera()
    {
        if (_camera is { IsDestroyed: false, IsActiveAndEnabled: true, IsMain: true }) return _camera;
        _camera = Camera.Main;
        return _camera;
    }

    private static GameObject? RaycastCanvas(Canvas canvas, Vector2 planePoint)
    {
        var rect = canvas.RectTransform;
        var layout = canvas.RootLayoutRect(rect);
        var map = canvas.RootMap();
        GameObject? best = null;
        HitWalk(canvas.Transform, layout, map, GroupState.Default, planePoint, ref best);
        return best;
    }

    private static void HitWalk(Transform node, Rect layout, RectMap map, GroupState state, Vector2 planePoint, ref GameObject? best)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        state = ApplyGroups(go, state);
        if (!state.BlocksRaycasts) return; // the whole subtree lets the pointer through
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g) continue;
            var local = map.Inverse(planePoint) - layout.PointAt(g.RectTransform.Pivot);
            var localRect = new Rect(-g.RectTransform.Pivot.X * layout.Width, -g.RectTransform.Pivot.Y * layout.Height, layout.Width, layout.Height);
            if (g.HitsLocal(local, localRect))
            {
                best = go;
                break;
            }
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildLayout(child, layout, map, out var childLayout, out var childMap);
            HitWalk(child, childLayout, childMap, state, planePoint, ref best);
        }
    }

    private static void ChildLayout(Transform child, in Rect parentLayout, in RectMap parentMap, out Rect layout, out RectMap map)
    {
        var rt = child.GameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            layout = parentLayout;
            map = parentMap;
            return;
        }
        rt.ResolveChild(parentLayout, parentMap, out layout, out map);
    }

    private static GroupState ApplyGroups(GameObject go, GroupState state)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGroup { Enabled: true } g) continue;
            state = g.IgnoreParentGroups ? GroupState.Default.With(g) : state.With(g);
        }
        return state;
    }

    // ---- drawing ------------------------------------------------------------------------------

    /// <summary>
    /// Appends every visible graphic of the canvases of one render mode, in draw order (lower sorting
    /// order first; within a canvas parents before children, earlier siblings first). Graphics whose
    /// effective alpha is 0 are left out. Allocates nothing once the list has grown.
    /// </summary>
    public void CollectDrawItems(List<UIDrawItem> into, RenderMode mode)
    {
        SortCanvases();
        for (var i = 0; i < _sorted.Count; i++)
        {
            var canvas = _sorted[i];
            if (canvas.RenderMode != mode) continue;
            var rect = canvas.RectTransform;
            var layout = canvas.RootLayoutRect(rect);
            var map = canvas.RootMap();
            DrawWalk(canvas, canvas.Transform, layout, map, GroupState.Default, into);
        }
    }

    private static void DrawWalk(Canvas canvas, Transform node, Rect layout, RectMap map, GroupState state, List<UIDrawItem> into)
    {
        var go = node.GameObject;
        if (!go.ActiveInHierarchy) return;
        state = ApplyGroups(go, state);
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            var color = g.Color;
            var tint = TintFor(go, g, state.Interactable);
            color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * state.Alpha);
            if (color.A <= 0f) continue;
            var plane = map.Apply(layout);
            Vector3 ll, ul, ur, lr;
            float scale;
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                ll = canvas.PlaneToWorld(new Vector2(plane.XMin, plane.YMin));
                ul = canvas.PlaneToWorld(new Vector2(plane.XMin, plane.YMax));
                ur = canvas.PlaneToWorld(new Vector2(plane.XMax, plane.YMax));
                lr = canvas.PlaneToWorld(new Vector2(plane.XMax, plane.YMin));
                scale = MathF.Abs(map.Scale.Y);
            }
            else
            {
                ll = new Vector3(plane.XMin, plane.YMin, 0f);
                ul = new Vector3(plane.XMin, plane.YMax, 0f);
                ur = new Vector3(plane.XMax, plane.YMax, 0f);
                lr = new Vector3(plane.XMax, plane.YMin, 0f);
                scale = MathF.Abs(map.Scale.Y);
            }
            into.Add(new UIDrawItem(g, canvas, plane, ll, ul, ur, lr, color, scale));
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ChildLayout(child, layout, map, out var childLayout, out var childMap);
            DrawWalk(canvas, child, childLayout, childMap, state, into);
        }
    }

    private static Color TintFor(GameObject go, Graphic g, bool groupsInteractable)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Selectable s && s.TargetGraphic == g) return s.CurrentTint(groupsInteractable);
        return Color.White;
    }

    /// <summary>
    /// Root canvases that are live, by sorting order then creation order, and those of them that take
    /// the pointer. The registered list itself is kept in that order (insertion sort, stable), and the
    /// live roots are picked from it. Kept until a canvas registers, leaves or changes its settings,
    /// or the tree changes shape (which decides the roots).
    /// </summary>
    private void SortCanvases()
    {
        var hierarchy = _runtime?.HierarchyVersion ?? 0;
        if (!_canvasesDirty && hierarchy == _sortedHierarchyVersion) return;
        _canvasesDirty = false;
        _hitCached = false;
        _sortedHierarchyVersion = hierarchy;
        var all = _canvases;
        for (var i = 1; i < all.Count; i++)
        {
            var c = all[i];
            var j = i;
            while (j > 0 && Before(c, all[j - 1]))
            {
                all[j] = all[j - 1];
                j--;
            }
            all[j] = c;
        }
        _sorted.Clear();
        _screenPointer.Clear();
        _worldPointer.Clear();
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !NoCanvasAbove(c)) continue;
            _sorted.Add(c);
            if (!c.ReceivesPointer) continue;
            if (c.RenderMode == RenderMode.ScreenSpaceOverlay) _screenPointer.Add(c);
            else if (c.RenderMode == RenderMode.WorldSpace) _worldPointer.Add(c);
        }
    }

    /// <summary>Same as <see cref="Canvas.IsRootCanvas"/> for a live canvas, without looking itself up again.</summary>
    private static bool NoCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return false;
        return true;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder < b.SortingOrder : a.GameObject.CreationIndex < b.GameObject.CreationIndex;
}
