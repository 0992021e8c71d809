using System.Text;
using Raylib_cs;

namespace Pitlane.Engine.Raylib.Input;

/// <summary>
/// Reads the window's input once per frame, before the runtime samples it: the left mouse button (or
/// the first touch) as the primary pointer, the right and middle buttons, the wheel, the mapped keys,
/// typed characters (with Backspace and its key repeat) and window focus. See <see cref="InputFrame"/>
/// for how it reaches the runtime.
/// </summary>
public sealed class RaylibInput
{
    private readonly InputFrame _frame = new();
    private readonly StringBuilder _scratch = new();
    private bool _focused = true;

    public void Poll(Runtime runtime)
    {
        var f = _frame;
        f.Clear();
        f.ScreenHeight = Raylib_cs.Raylib.GetScreenHeight();
        f.Focused = Raylib_cs.Raylib.IsWindowFocused();
        if (Raylib_cs.Raylib.GetTouchPointCount() > 0)
        {
            f.Pointer = Raylib_cs.Raylib.GetTouchPosition(0);
            f.PrimaryDown = true;
        }
        else
        {
            f.Pointer = Raylib_cs.Raylib.GetMousePosition();
            f.PrimaryDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        f.PrimaryPressed = Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left);
        f.SecondaryDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Right);
        f.MiddleDown = Raylib_cs.Raylib.IsMouseButtonDown(MouseButton.Middle);
        f.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        for (var i = 0; i < KeyMap.Pairs.Count; i++)
        {
            var rl = KeyMap.Pairs[i].Raylib;
            f.SetKey(i, Raylib_cs.Raylib.IsKeyDown(rl), Raylib_cs.Raylib.IsKeyPressed(rl));
        }
        f.BackspaceTyped = Raylib_cs.Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib_cs.Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace);
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) f.Codepoints.Add(c);
        f.ApplyTo(runtime, ref _focused, _scratch);
    }
}
