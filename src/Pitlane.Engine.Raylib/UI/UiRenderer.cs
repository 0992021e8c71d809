using System.Numerics;
using Raylib_cs;
using Pitlane.Engine.UI;
using Pitlane.Engine.Raylib.Rendering;
using Text = Pitlane.Engine.UI.Text;
using Image = Pitlane.Engine.UI.Image;

namespace Pitlane.Engine.Raylib.UI;

/// <summary>
/// Draws the runtime's UI over the scene, world-space canvases first (on their planes in the world,
/// in perspective and hidden by what stands in front), then the screen canvases, in the UI system's draw order with the canvas groups' alpha
/// already in each colour. Images draw plain, rounded, round, as rings or as a loaded icon, filled
/// horizontally, vertically or radially; texts use the shipped font with their alignment, wrapping
/// between words to their box (or shrinking to it with best fit); controls
/// show pressed and disabled tints from the model and a hover highlight from the pointer; a focused
/// input field shows a blinking caret; a drop-down shows its arrow.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private const float HoverLighten = 0.14f;

    private readonly FontLibrary _fonts;
    private readonly IconLibrary _icons;
    private readonly ShapeAtlas _shapes = new();
    private readonly List<UIDrawItem> _items = new(128);
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Text, TextLayoutCache> _layouts = new();
    private DepthIndex[] _order = new DepthIndex[64];
    // One measuring delegate for every wrap: a lambda capturing the size would be allocated on each
    // call of Layout, cache hit or not.
    private readonly Func<string, float> _measureLine;
    private float _measureSize;
    private bool _measureBold;

    // The plane of the world item being drawn (raylib space), or no camera while drawing the screen.
    private Camera? _camera;
    private Vector3 _planeOrigin, _planeRight, _planeDown;

    public UiRenderer(FontLibrary fonts, IconLibrary? icons = null)
    {
        _fonts = fonts;
        _icons = icons ?? new IconLibrary();
        _measureLine = line => _fonts.Measure(line, _measureSize, _measureBold).X;
    }

    public int ItemsDrawn { get; private set; }

    /// <summary>Round shapes drawn into the shape atlas so far (a steady UI draws each once).</summary>
    public int MasksDrawn => _shapes.MasksDrawn;

    public void Draw(Runtime runtime, Vector2 screen)
    {
        ItemsDrawn = 0;
        if (!runtime.TryGetSystem<UISystem>(out var ui)) return;
        runtime.MakeCurrent();
        var time = (float)runtime.Time.UnscaledTime;

        _items.Clear();
        ui.CollectDrawItems(_items, RenderMode.WorldSpace);
        if (_items.Count > 0 && Camera.Main is { } camera) DrawWorld(ui, camera, time);

        _items.Clear();
        ui.CollectDrawItems(_items, RenderMode.ScreenSpaceOverlay);
        foreach (var item in _items)
        {
            var r = item.Rect;
            DrawItem(ui, item, new Rectangle(r.X, screen.Y - r.YMax, r.Width, r.Height), item.FontSize, time);
        }
    }

    /// <summary>
    /// World canvases are drawn on their own planes in a 3D pass over the finished scene, so they take
    /// the camera's perspective and whatever stands in front of them hides them. Farther canvases go
    /// first, so a near panel covers a far one; within a canvas the UI order holds.
    /// </summary>
    private void DrawWorld(UISystem ui, Camera camera, float time)
    {
        var count = _items.Count;
        if (_order.Length < count) Array.Resize(ref _order, Math.Max(count, _order.Length * 2));
        var toCamera = camera.Transform.WorldToLocal;
        Canvas? canvas = null;
        var depth = 0f;
        for (var i = 0; i < count; i++)
        {
            if (!ReferenceEquals(_items[i].Canvas, canvas))
            {
                canvas = _items[i].Canvas;
                depth = Vector3.Transform(canvas.Transform.Position, toCamera).Z;
            }
            _order[i] = new DepthIndex(depth, i);
        }
        var order = _order.AsSpan(0, count);
        order.Sort(static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Index.CompareTo(b.Index));

        _camera = camera;
        ViewCamera.Begin(camera, ViewCamera.Of(camera));
        PlaneDrawing.BeginPass();
        foreach (var entry in order)
        {
            var item = _items[entry.Index];
            var w = item.Rect.Width;
            var h = item.Rect.Height;
            if (w <= 0f || h <= 0f) continue;
            var upperLeft = Space.ToRaylib(item.UpperLeft);
            _planeRight = (Space.ToRaylib(item.UpperRight) - upperLeft) / w;
            _planeDown = (Space.ToRaylib(item.LowerLeft) - upperLeft) / h;
            _planeOrigin = upperLeft;
            PlaneDrawing.Begin(upperLeft, _planeRight, _planeDown);
            DrawItem(ui, item, new Rectangle(0f, 0f, w, h), item.FontSize, time);
            PlaneDrawing.End();
        }
        PlaneDrawing.EndPass();
        ViewCamera.End();
        _camera = null;
    }

    private readonly record struct DepthIndex(float Depth, int Index);

    private void DrawItem(UISystem ui, in UIDrawItem item, Rectangle rect, float fontPixels, float time)
    {
        var color = item.Color;
        var go = item.Graphic.GameObject;
        if (go == ui.HoveredObject && go.GetComponent<Selectable>() is { } hovered && hovered.TargetGraphic == item.Graphic
            && !hovered.IsPressed && hovered.IsInteractable() && ui.PressedObject is null)
            color = Color.Lerp(color, Color.White.WithAlpha(color.A), HoverLighten);
        var c = Space.ToRaylib(color);

        switch (item.Graphic)
        {
            case Image image:
                DrawImage(image, rect, c);
                if (go.GetComponent<Dropdown>() is { } dropdown && dropdown.TargetGraphic == image) DrawDropdownArrow(rect, dropdown.IsExpanded, color.A);
                break;
            case Text text:
                DrawText(ui, text, rect, fontPixels, c, time);
                break;
        }
        ItemsDrawn++;
    }

    // ---- images -------------------------------------------------------------------------------

    private void DrawImage(Image image, Rectangle r, Raylib_cs.Color c)
    {
        var icon = image.Icon;
        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360)
        {
            if (image.FillAmount <= 0f) return;
            var (start, sweep) = image.RadialSweep();
            var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            var radius = MathF.Min(r.Width, r.Height) / 2f;
            // The engine measures angles counter-clockwise with y up; raylib clockwise with y down.
            var from = -start;
            var to = -(start + sweep);
            var segments = Math.Max(12, (int)(MathF.Abs(sweep) / 6f));
            if (icon == IconLibrary.Ring) Raylib_cs.Raylib.DrawRing(centre, radius * UiShapes.RingInner, radius, MathF.Min(from, to), MathF.Max(from, to), segments, c);
            else Raylib_cs.Raylib.DrawCircleSector(centre, radius, MathF.Min(from, to), MathF.Max(from, to), segments, c);
            return;
        }

        var area = image.FilledArea();
        if (area.Width <= 0f || area.Height <= 0f) return;
        var part = new Rectangle(r.X + area.X * r.Width, r.Y + (1f - area.YMax) * r.Height, area.Width * r.Width, area.Height * r.Height);
        var clipped = area.Width < 1f || area.Height < 1f;

        if (_icons.Texture(icon) is { } tex)
        {
            var source = new Rectangle(area.X * tex.Width, (1f - area.YMax) * tex.Height, area.Width * tex.Width, area.Height * tex.Height);
            Raylib_cs.Raylib.DrawTexturePro(tex, source, part, Vector2.Zero, 0f, c);
            return;
        }

        switch (icon)
        {
            case IconLibrary.Circle:
            case IconLibrary.Ring:
                var kind = icon == IconLibrary.Circle ? ShapeAtlas.Kind.Circle : ShapeAtlas.Kind.Ring;
                if (!clipped && _camera is null && _shapes.TryDraw(kind, r, 0f, c)) break;
                if (clipped) BeginClip(part);
                var centre = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
                var radius = MathF.Min(r.Width, r.Height) / 2f;
                if (icon == IconLibrary.Circle) Raylib_cs.Raylib.DrawCircleV(centre, radius, c);
                else Raylib_cs.Raylib.DrawRing(centre, radius * UiShapes.RingInner, radius, 0f, 360f, UiShapes.RingSegments, c);
                if (clipped) EndClip();
                break;
            case IconLibrary.Rounded:
            case IconLibrary.Panel:
                var roundness = Math.Clamp((icon == IconLibrary.Panel ? 18f : 12f) * 2f / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
                if (!clipped && _camera is null && _shapes.TryDraw(ShapeAtlas.Kind.Rounded, r, roundness, c)) break;
                if (clipped) BeginClip(part);
                Raylib_cs.Raylib.DrawRectangleRounded(r, roundness, UiShapes.CornerSegments, c);
                if (clipped) EndClip();
                break;
            default:
                if (_camera is null) _shapes.DrawBox(part, c);
                else Raylib_cs.Raylib.DrawRectangleRec(part, c);
                break;
        }
    }

    private void BeginClip(Rectangle r)
    {
        if (_camera is { } camera) r = ScreenBounds(camera, r);
        Raylib_cs.Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>Screen box (raylib pixels) around a rectangle of the current world plane: the scissor can only cut on screen.</summary>
    private Rectangle ScreenBounds(Camera camera, Rectangle r)
    {
        var screenHeight = Raylib_cs.Raylib.GetScreenHeight();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var x = (k & 1) == 0 ? r.X : r.X + r.Width;
            var y = (k & 2) == 0 ? r.Y : r.Y + r.Height;
            var p = camera.WorldToScreenPoint(Space.ToEngine(_planeOrigin + _planeRight * x + _planeDown * y));
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, screenHeight - p.Y);
            maxY = MathF.Max(maxY, screenHeight - p.Y);
        }
        return new Rectangle(minX, minY, maxX - minX, maxY - minY);
    }

    private static void EndClip() => Raylib_cs.Raylib.EndScissorMode();

    private static void DrawDropdownArrow(Rectangle r, bool open, float alpha)
    {
        var s = MathF.Min(r.Height * 0.22f, 14f);
        var cx = r.X + r.Width - r.Height * 0.45f;
        var cy = r.Y + r.Height / 2f;
        var c = new Raylib_cs.Color(40, 44, 52, (int)(255 * Math.Clamp(alpha, 0f, 1f)));
        // raylib wants the corners counter-clockwise on screen.
        if (open) Raylib_cs.Raylib.DrawTriangle(new Vector2(cx, cy - s * 0.6f), new Vector2(cx - s, cy + s * 0.6f), new Vector2(cx + s, cy + s * 0.6f), c);
        else Raylib_cs.Raylib.DrawTriangle(new Vector2(cx - s, cy - s * 0.6f), new Vector2(cx, cy + s * 0.6f), new Vector2(cx + s, cy - s * 0.6f), c);
    }

    // ---- texts --------------------------------------------------------------------------------

    private void DrawText(UISystem ui, Text text, Rectangle r, float size, Raylib_cs.Color c, float time)
    {
        var caret = ui.FocusedInputField is { } field && field.TextComponent == text;
        var value = text.Value ?? "";
        if (size < 1f || (value.Length == 0 && !caret)) return;

        var layout = Layout(text, value, r, size);
        size = layout.Size;
        var lineHeight = size * 1.18f;
        var lines = layout.Lines;
        var blockHeight = lines.Count * lineHeight - (lineHeight - size);
        var top = text.Alignment switch
        {
            TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => r.Y,
            TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => r.Y + r.Height - blockHeight,
            _ => r.Y + (r.Height - blockHeight) / 2f,
        };
        var x = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            var width = layout.Widths[i];
            x = text.Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - width,
                _ => r.X + (r.Width - width) / 2f,
            };
            if (lines[i].Length > 0) _fonts.Draw(lines[i], new Vector2(x, top + i * lineHeight), size, c, text.Bold);
            x += width;
        }
        if (caret && time % 1f < 0.55f)
        {
            var y = top + (lines.Count - 1) * lineHeight;
            Raylib_cs.Raylib.DrawRectangleRec(new Rectangle(x + size * 0.06f, y, MathF.Max(2f, size * 0.07f), size), c);
        }
    }

    /// <summary>Lines, their widths and the font size of a text in its box, worked out again only when something changed.</summary>
    private TextLayoutCache Layout(Text text, string value, Rectangle r, float size)
    {
        var cache = _layouts.GetOrCreateValue(text);
        if (cache.Matches(value, r.Width, r.Height, size, text.Bold, text.BestFit)) return cache;
        cache.Set(value, r.Width, r.Height, size, text.Bold, text.BestFit);
        var bold = text.Bold;
        if (text.BestFit)
        {
            TextLayout.SplitLines(value, cache.Lines);
            var widest = 0f;
            foreach (var line in cache.Lines) widest = MathF.Max(widest, _fonts.Measure(line, size, bold).X);
            var lineHeight = size * 1.18f;
            var fit = MathF.Min(widest > r.Width ? r.Width / widest : 1f, cache.Lines.Count * lineHeight > r.Height ? r.Height / (cache.Lines.Count * lineHeight) : 1f);
            cache.Size = size * fit;
        }
        else
        {
            _measureSize = size;
            _measureBold = bold;
            TextLayout.Wrap(value, r.Width, _measureLine, cache.Lines);
            cache.Size = size;
        }
        cache.Widths.Clear();
        foreach (var line in cache.Lines) cache.Widths.Add(line.Length == 0 ? 0f : _fonts.Measure(line, cache.Size, bold).X);
        return cache;
    }

    private sealed class TextLayoutCache
    {
        private string? _value;
        private float _width, _height, _size;
        private bool _bold, _bestFit;

        public List<string> Lines { get; } = new(2);
        public List<float> Widths { get; } = new(2);
        public float Size { get; set; }

        public bool Matches(string value, float width, float height, float size, bool bold, bool bestFit) =>
            value == _value && MathF.Abs(width - _width) < 0.5f && MathF.Abs(height - _height) < 0.5f
            && size == _size && bold == _bold && bestFit == _bestFit;

        public void Set(string value, float width, float height, float size, bool bold, bool bestFit) =>
            (_value, _width, _height, _size, _bold, _bestFit) = (value, width, height, size, bold, bestFit);
    }

    public void Dispose()
    {
        _icons.Dispose();
        _shapes.Dispose();
    }
}
