using System.Numerics;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.UI;

/// <summary>
/// The UI's round shapes (discs, rings, rounded boxes and panels) drawn once, white, into one render
/// texture, and then drawn every frame as a single tinted quad each. Under software OpenGL a rounded box
/// or a disc costs the frame several times what a quad of the same size does, and a menu redraws the same
/// few dozen of them every frame.
/// Each mask is drawn at the fraction of a pixel where its box starts on the screen and read back with
/// nearest sampling on whole pixels, so the pixels it covers are the ones the shape itself covers: the
/// look does not change. White times the tint is the tint, and the mask's empty texels leave what lies
/// under them as it was.
/// Shapes larger than <see cref="MaxSide"/> and shapes of a world canvas are left to be drawn as shapes.
/// When the texture is full it is cleared and filled again from what is drawn next.
/// </summary>
internal sealed class ShapeAtlas : IDisposable
{
    public const int Side = 1024;
    public const int MaxSide = 384;
    private const int Pad = 1;
    private const int WhiteCorner = 4;
    // Some tens of frames of a menu's shapes.
    private const int DrawsBetweenClears = 4096;

    private readonly Dictionary<Key, Rectangle> _cells = new();
    private RenderTexture2D _texture;
    private bool _loaded;
    private int _shelfX, _shelfY, _shelfHeight;
    private int _drawsSinceClear;

    public enum Kind : byte { Circle, Ring, Rounded }

    private readonly record struct Key(Kind Kind, int Width, int Height, float FractionX, float FractionY, float ShapeWidth, float ShapeHeight, float Roundness);

    /// <summary>Masks drawn since the atlas was made (each one once, unless the texture filled up).</summary>
    public int MasksDrawn { get; private set; }

    /// <summary>
    /// Draws a plain box from the atlas's white corner, so that boxes and round shapes share one texture and
    /// one batch between the texts.
    /// </summary>
    public void DrawBox(Rectangle r, Raylib_cs.Color color)
    {
        Load();
        Raylib_cs.Raylib.DrawTexturePro(_texture.Texture, new Rectangle(1f, Side - WhiteCorner + 1f, 2f, 2f), r, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Draws the shape of <paramref name="kind"/> in <paramref name="r"/> (screen pixels) in <paramref name="color"/>
    /// from its mask, drawing the mask first if it is new. False when the shape is too large for the atlas,
    /// or the atlas is full again within <see cref="DrawsBetweenClears"/> draws of its last clear (a UI with
    /// more shapes than fit would otherwise redraw every mask every frame), and nothing was drawn.
    /// </summary>
    public bool TryDraw(Kind kind, Rectangle r, float roundness, Raylib_cs.Color color)
    {
        var left = MathF.Floor(r.X) - Pad;
        var top = MathF.Floor(r.Y) - Pad;
        var width = (int)MathF.Ceiling(r.X + r.Width) + Pad - (int)left;
        var height = (int)MathF.Ceiling(r.Y + r.Height) + Pad - (int)top;
        if (r.Width <= 0f || r.Height <= 0f || width > MaxSide || height > MaxSide) return false;
        if (_drawsSinceClear < int.MaxValue) _drawsSinceClear++;
        var key = new Key(kind, width, height, r.X - left, r.Y - top, r.Width, r.Height, kind == Kind.Rounded ? roundness : 0f);
        if (!_cells.TryGetValue(key, out var cell))
        {
            if (Add(key) is not { } added) return false;
            cell = added;
            _cells[key] = cell;
        }
        // A render texture's rows run bottom up: its cell is read flipped.
        var source = new Rectangle(cell.X, Side - cell.Y - cell.Height, cell.Width, -cell.Height);
        Raylib_cs.Raylib.DrawTexturePro(_texture.Texture, source, new Rectangle(left, top, cell.Width, cell.Height), Vector2.Zero, 0f, color);
        return true;
    }

    private Rectangle? Add(Key key)
    {
        Load();
        var (x, y, shelf) = (_shelfX, _shelfY, _shelfHeight);
        if (x + key.Width > Side) (x, y, shelf) = (0, y + shelf, 0);
        if (y + key.Height > Side)
        {
            if (_drawsSinceClear < DrawsBetweenClears) return null;
            // Full: start again. What was drawn from the old masks this frame is flushed before the clear.
            _cells.Clear();
            Clear();
        }
        else (_shelfX, _shelfY, _shelfHeight) = (x, y, shelf);
        var cell = new Rectangle(_shelfX, _shelfY, key.Width, key.Height);
        _shelfX += key.Width;
        _shelfHeight = Math.Max(_shelfHeight, key.Height);

        Raylib_cs.Raylib.BeginTextureMode(_texture);
        var shape = new Rectangle(cell.X + key.FractionX, cell.Y + key.FractionY, key.ShapeWidth, key.ShapeHeight);
        var centre = new Vector2(shape.X + shape.Width / 2f, shape.Y + shape.Height / 2f);
        var radius = MathF.Min(shape.Width, shape.Height) / 2f;
        switch (key.Kind)
        {
            case Kind.Circle:
                Raylib_cs.Raylib.DrawCircleV(centre, radius, Raylib_cs.Color.White);
                break;
            case Kind.Ring:
                Raylib_cs.Raylib.DrawRing(centre, radius * UiShapes.RingInner, radius, 0f, 360f, UiShapes.RingSegments, Raylib_cs.Color.White);
                break;
            default:
                Raylib_cs.Raylib.DrawRectangleRounded(shape, key.Roundness, UiShapes.CornerSegments, Raylib_cs.Color.White);
                break;
        }
        Raylib_cs.Raylib.EndTextureMode();
        BackToScreen();
        MasksDrawn++;
        return cell;
    }

    private void Load()
    {
        if (_loaded) return;
        _texture = Raylib_cs.Raylib.LoadRenderTexture(Side, Side);
        Raylib_cs.Raylib.SetTextureFilter(_texture.Texture, TextureFilter.Point);
        _loaded = true;
        Clear();
    }

    /// <summary>Empties the texture but for its white corner (the first shelf starts after it).</summary>
    private void Clear()
    {
        Raylib_cs.Raylib.BeginTextureMode(_texture);
        Raylib_cs.Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        Raylib_cs.Raylib.DrawRectangle(0, 0, WhiteCorner, WhiteCorner, Raylib_cs.Color.White);
        Raylib_cs.Raylib.EndTextureMode();
        BackToScreen();
        (_shelfX, _shelfY, _shelfHeight) = (WhiteCorner, 0, WhiteCorner);
        _drawsSinceClear = 0;
    }

    /// <summary>
    /// The screen's 2D state as the frame began it. Leaving a render texture mid-frame keeps the texture's
    /// size in the projection and in the framebuffer size the 3D pass reads, which drew the rest of the
    /// frame at the wrong scale and place.
    /// </summary>
    private static void BackToScreen()
    {
        var width = Raylib_cs.Raylib.GetRenderWidth();
        var height = Raylib_cs.Raylib.GetRenderHeight();
        SetFramebufferWidth(width);
        SetFramebufferHeight(height);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferWidth")]
    private static extern void SetFramebufferWidth(int width);

    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlSetFramebufferHeight")]
    private static extern void SetFramebufferHeight(int height);

    public void Dispose()
    {
        if (_loaded) Raylib_cs.Raylib.UnloadRenderTexture(_texture);
        _loaded = false;
        _cells.Clear();
    }
}

/// <summary>How the UI's round shapes are drawn, shared by the shapes drawn directly and their masks.</summary>
internal static class UiShapes
{
    public const float RingInner = 0.72f;
    public const int RingSegments = 48;
    public const int CornerSegments = 8;
}
