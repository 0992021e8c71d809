using System.Numerics;
using System.Text;

namespace Pitlane.Engine.Raylib.Input;

/// <summary>
/// One frame of raw window input in raylib's terms (pixels from the top-left corner), and how it is
/// handed to the runtime: y turned to a bottom-left origin, presses shorter than a frame kept, typed
/// characters without control characters (Backspace travels as '\b', which input fields understand),
/// focus changes reported once.
/// </summary>
public sealed class InputFrame
{
    private readonly bool[] _down = new bool[KeyMap.Pairs.Count];
    private readonly bool[] _pressed = new bool[KeyMap.Pairs.Count];

    public float ScreenHeight { get; set; }
    public bool Focused { get; set; } = true;
    public Vector2 Pointer { get; set; }
    public bool PrimaryDown { get; set; }
    public bool PrimaryPressed { get; set; }
    public bool SecondaryDown { get; set; }
    public bool MiddleDown { get; set; }
    public float Wheel { get; set; }
    public bool BackspaceTyped { get; set; }
    public List<int> Codepoints { get; } = new();

    /// <summary>Key i of <see cref="KeyMap.Pairs"/>: held now, and pressed since the last frame.</summary>
    public void SetKey(int index, bool down, bool pressed)
    {
        _down[index] = down;
        _pressed[index] = pressed;
    }

    public void Clear()
    {
        Array.Clear(_down);
        Array.Clear(_pressed);
        Codepoints.Clear();
        PrimaryDown = PrimaryPressed = SecondaryDown = MiddleDown = BackspaceTyped = false;
        Wheel = 0f;
    }

    /// <summary>Writes this frame into the runtime; <paramref name="wasFocused"/> carries the focus seen last frame.</summary>
    public void ApplyTo(Runtime runtime, ref bool wasFocused, StringBuilder scratch)
    {
        if (Focused != wasFocused)
        {
            wasFocused = Focused;
            runtime.SetApplicationFocus(Focused);
        }
        var input = runtime.Input;
        input.SetPointerPosition(new Vector2(Pointer.X, ScreenHeight - Pointer.Y));
        if (PrimaryPressed) input.SetPointerButton(0, true);
        input.SetPointerButton(0, PrimaryDown);
        input.SetPointerButton(1, SecondaryDown);
        input.SetPointerButton(2, MiddleDown);
        if (Wheel != 0f) input.AddScroll(Wheel);

        for (var i = 0; i < KeyMap.Pairs.Count; i++)
        {
            var key = KeyMap.Pairs[i].Key;
            if (_pressed[i]) input.SetKey(key, true);
            input.SetKey(key, _down[i]);
        }

        scratch.Clear();
        if (BackspaceTyped) scratch.Append('\b');
        Span<char> units = stackalloc char[2];
        foreach (var c in Codepoints)
            if (c >= 32 && c <= 0x10FFFF && c != 0x7F && !(c >= 0xD800 && c <= 0xDFFF))
                scratch.Append(units[..new Rune(c).EncodeToUtf16(units)]); // no string per character
        if (scratch.Length > 0) input.TypeText(scratch.ToString());
    }
}
