using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Input;

/// <summary>
/// Copies the window's input into the runtime once per frame, before the runtime samples it: the left
/// mouse button (or the first touch) as the primary pointer with y turned to a bottom-left origin,
/// the right and middle buttons, the wheel, the mapped keys, typed characters and window focus.
/// </summary>
public sealed class RaylibInput
{
    private readonly StringBuilder _typed = new();
    private bool _focused = true;

    public void Poll(Runtime runtime)
    {
        var input = runtime.Input;
        var height = Raylib_cs.Raylib.GetScreenHeight();

        var focused = Raylib_cs.Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            runtime.SetApplicationFocus(focused);
        }

        Vector2 pointer;
        bool primary;
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            pointer = Raylib_cs.Raylib.GetTouchPosition(0);
            primary = true;
        }
        else
        {
            pointer = Raylib_cs.Raylib.GetMousePosition();
            primary = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.SetPointerPosition(new Vector2(pointer.X, height - pointer.Y));
        // A click shorter than a frame still registers: press then release before the sample.
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left)) input.SetPointerButton(0, true);
        input.SetPointerButton(0, primary);
        input.SetPointerButton(1, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetPointerButton(2, Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle));
        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.AddScroll(wheel);

        foreach (var (key, rl) in KeyMap.Pairs)
        {
            if (Raylib_cs.Raylib.IsKeyPressed(rl)) input.SetKey(key, true);
            input.SetKey(key, Raylib_cs.Raylib.IsKeyDown(rl));
        }

        _typed.Clear();
        // Backspace travels with the typed text, so a held key keeps deleting at the system's repeat rate.
        if (Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) _typed.Append('\b');
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF && !(c >= 0xD800 && c <= 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        if (_typed.Length > 0) input.TypeText(_typed.ToString());
    }
}
