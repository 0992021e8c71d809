/*
 * Static pass-throughs that look up the current runtime on each call, so switching runtimes
 * redirects them at once.
 */
using System.Numerics;

namespace Pitlane.Engine;

/// <summary>The current runtime's input, for game code. Button 0 is the primary pointer.</summary>
public static class Input
{
    private static InputState State => Runtime.Current.Input;

    public static Vector2 MousePosition => State.PointerPosition;
    /// <summary>
    /// Valid buttons are 0 to 2; another index throws.
    /// </summary>
    public static bool GetMouseButton(int button) => State.GetPointerButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetPointerButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetPointerButtonUp(button);
    public static bool GetKey(Key key) => State.GetKey(key);
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);
    public static float GetAxis(string axis) => State.GetAxis(axis);
    /// <summary>
    /// Without an override this reads the host's live keys, not the frame's sample, so it can
    /// change mid-frame.
    /// </summary>
    public static float GetAxisRaw(string axis) => State.GetAxisRaw(axis);
    /// <summary>
    /// Still filled while a text field holds the keyboard, when GetKey returns false.
    /// </summary>
    public static string InputString => State.TypedText;
}

/// <summary>Screen size of the current runtime in pixels.</summary>
public static class Screen
{
    /// <summary>
    /// The cast drops any fraction: 1279.6 gives 1279.
    /// </summary>
    public static int Width => (int)Runtime.Current.ScreenSize.X;
    public static int Height => (int)Runtime.Current.ScreenSize.Y;
}
